/*
 * Drives the panorama manager through small scene graphs and checks walking, locking, point
 * colours, the wall, playback and VR mode. Load hands Mgr a graph, which starts scene 0 and locks
 * it; Show reports the medium as shown, which unlocks the scene and lets points react. A test then
 * moves Cam.CamPos and runs frames, since the manager looks at the position once per frame. Player
 * notes the calls it receives in Player.Calls, so playback is checked by their text and order.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Velto;

namespace Orvane.Tests.Panorama;

/// <summary>
/// xUnit builds a new instance for each test case, so the rig's manager, camera and call list are
/// not shared between cases.
/// </summary>
public class ManagerTests : ViewerRig
{
    // Scene 0 leads to 1 (ahead) and 2 (behind); 1 back to 0; 2 to 0 and 1.
    static readonly string Three = Graph([(0, 1), (180, 2)], [(180, 0)], [(0, 0), (90, 1)]);

    /// <summary>
    /// The mode is first set to the opposite of the expected one, so the assertion holds only if
    /// loading the graph itself sets it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void A_new_graph_of_one_scene_walks_by_joystick_of_more_by_tracking(int scenes, bool joystick)
    {
        Mgr.IsJoystickMode = !joystick;
        Load(Graph(Enumerable.Range(0, scenes).Select(_ => Array.Empty<(float, int)>()).ToArray()));
        Assert.Equal(joystick, Mgr.IsJoystickMode);
    }

    [Fact]
    public void Walking_into_a_point_changes_scene_and_visited_targets_change_colour()
    {
        Load(Three);
        Show();
        Assert.Equal([Fresh, Fresh], ActivePoints.Select(p => p.PointColor));
        // Angle 0 lies along +Z, so 5.5 on Z is within reach of the point that leads to scene 1.
        Cam.CamPos = new Vector3(0, 0, 5.5f);
        Runner.RunFrames(1);
        Assert.Equal(1, Mgr.CurrentSceneIndex);
        Assert.True(Mgr.IsSceneLocked);
        Assert.Equal("play Photo scene1.jpg", Player.Calls[^1]);
        Show();
        // Showing the new medium puts the viewer back at the centre, so the point just walked into
        // cannot fire again from the old position.
        Assert.Equal(Vector3.Zero, Cam.CamPos);
        Assert.Equal([Walked], ActivePoints.Select(p => p.PointColor));
        Assert.Equal([0, 1], Mgr.VisitedScenes);

        // A second graph forgets the visits: only a point back to scene 0 itself counts as visited.
        Load(Graph([(0, 1), (90, 0)], [(0, 0)]));
        Show();
        Assert.Equal([Fresh, Walked], ActivePoints.Select(p => p.PointColor));
    }

    /// <summary>
    /// There is no Show call here: the medium reports itself shown while Load is still running, so
    /// scene 0 must already count as visited when its points are coloured.
    /// </summary>
    [Fact]
    public void A_medium_that_shows_at_once_colours_a_point_to_its_own_scene_as_visited()
    {
        Player.ShowsAtOnce = true;
        Load(Graph([(0, 1), (90, 0)], [(0, 0)]));
        Assert.Equal([Fresh, Walked], ActivePoints.Select(p => p.PointColor));
    }

    [Fact]
    public void An_empty_graph_clears_the_old_points_and_says_so()
    {
        Load(Three);
        Show();
        int empties = 0;
        Mgr.GraphEmpty += () => empties++;
        Load(Graph());
        Assert.Empty(ActivePoints);
        Assert.Equal(1, empties);
        // Standing where a point of the old scene stood changes nothing and logs nothing more.
        Cam.CamPos = new Vector3(0, 0, 5.5f);
        // Counted after the empty graph was loaded, so the switches logged for the old graph
        // belong to the baseline and only new ones would change the number.
        int lines = Engine.Log.Memory.Messages.Count(m => m.Contains("切換至場景"));
        Runner.RunFrames(5);
        Assert.Equal(lines, Engine.Log.Memory.Messages.Count(m => m.Contains("切換至場景")));
    }

    /// <summary>
    /// The graph has a single scene, index 0, so the point to index 5 is dropped while its
    /// neighbour, which leads back to scene 0, is still placed.
    /// </summary>
    [Fact]
    public void A_point_to_a_scene_the_graph_lacks_is_not_placed()
    {
        var scene = new PanoramaSceneData
        {
            SceneKey = "a.jpg", MediaType = PanoramicMediaType.Photo, WalkableRange = 6,
            PointsData = [new PanoramaScenePointData { ContactSceneIndex = 5, Position = new Vector3(0, 0, 6) }, new PanoramaScenePointData { ContactSceneIndex = 0, Position = new Vector3(6, 0, 0) }],
        };
        Mgr.SetPanoramaMgrData(new PanoramaMgrData { Data = [scene], Textures = new() });
        Show();
        Assert.Equal([0], ActivePoints.Select(p => p.ConnectSceneIndex));
    }

    /// <summary>
    /// The same key is tried twice: ignored while the first medium is loading, accepted after Show.
    /// The change to index 1 then follows with no Show between, so a lock does not hold it back.
    /// Index 7 is outside 0 to 2 and leaves scene 1 in place.
    /// </summary>
    [Fact]
    public void A_locked_scene_refuses_a_change_by_key_but_not_by_index()
    {
        Load(Three);
        Assert.True(Mgr.IsSceneLocked);
        Mgr.ChangeScene("scene2.jpg");
        Assert.Equal(0, Mgr.CurrentSceneIndex);
        Show();
        Mgr.ChangeScene("scene2.jpg");
        Assert.Equal(2, Mgr.CurrentSceneIndex);
        Mgr.ChangeScene(1);
        Assert.Equal(1, Mgr.CurrentSceneIndex);
        Mgr.ChangeScene(7);
        Assert.Equal(1, Mgr.CurrentSceneIndex);
        Assert.True(Engine.Log.Memory.Contains("試著換到場景scene2.jpg"));
    }

    [Fact]
    public void A_viewer_pushed_past_the_wall_stands_on_it_and_sees_the_warning()
    {
        Load(Graph(Array.Empty<(float, int)>()));
        Show();
        // The direction (0.6, 0, 0.8) has length 1, so the viewer stands at distance 8. Pulled
        // back to the wall at 6 along the same direction, X becomes 3.6, and 3.6 / 6 is 0.6 again.
        Cam.CamPos = new Vector3(8 * 0.6f, 0, 8 * 0.8f);
        Runner.RunFrames(1);
        Assert.Equal(6, Cam.CamPos.Length(), 4);
        Assert.Equal(0.6f, Cam.CamPos.X / 6, 4);
        Assert.True(Mgr.IsTouchingWall);
        Assert.True(Panel.LastWall);
        // The viewer now stands on the wall, not beyond it, so the touch lasts for the one frame
        // that moved them back.
        Runner.RunFrames(1);
        Assert.False(Mgr.IsTouchingWall);
    }

    /// <summary>
    /// Scene 0 needs five point objects and scene 1 two. The first two are reused and the other
    /// three are switched off but stay in ScenePoints, so code that walks the list has to tell
    /// active points from idle ones.
    /// </summary>
    [Fact]
    public void The_pool_only_grows_and_the_earliest_point_in_reach_wins()
    {
        // Scene 0 has five points, scene 1 two standing at the same spot.
        Load(Graph([(0, 1), (60, 1), (120, 1), (180, 1), (240, 1)], [(90, 0), (90, 2)], []), 6);
        Show();
        Assert.Equal(5, Mgr.ScenePoints.Count);
        Mgr.ChangeScene(1);
        Show();
        Assert.Equal(5, Mgr.ScenePoints.Count);
        Assert.Equal(2, ActivePoints.Length);
        Assert.Same(Mgr.ScenePoints[0], ActivePoints[0]);
        Assert.False(Mgr.ScenePoints[4].GameObject.ActiveSelf);
        // Height never matters; the first of the two wins.
        Cam.CamPos = new Vector3(5.2f, 2.5f, 0);
        Runner.RunFrames(1);
        Assert.Equal(0, Mgr.CurrentSceneIndex);
    }

    [Fact]
    public void Hidden_cross_points_lock_the_scene_and_hide_their_hints()
    {
        Load(Three);
        Show();
        Mgr.IsShowingCrossPoint = false;
        Assert.False(Mgr.IsCrossPointEnable);
        Assert.All(ActivePoints, p => Assert.False(p.Hint!.ActiveSelf));
        Cam.CamPos = new Vector3(0, 0, 5.5f);
        Runner.RunFrames(1);
        Assert.Equal(0, Mgr.CurrentSceneIndex);
        // The viewer has not moved: enabling the points is enough for the next frame to act on the
        // one already in reach.
        Mgr.IsCrossPointEnable = true;
        Runner.RunFrames(1);
        Assert.Equal(1, Mgr.CurrentSceneIndex);
    }

    [Fact]
    public void A_photo_scene_reports_a_still_medium_and_ignores_playback_controls()
    {
        Load(Three);
        Show();
        int calls = Player.Calls.Count;
        // A photo has no timeline, so fixed values stand for it: playing, length 1, position 0.
        // Code that divides position by length therefore gets 0.
        Assert.Equal((true, 1f, 0f), (Mgr.IsPlaying, Mgr.TotalMediaTime, Mgr.CurrentMediaTime));
        Mgr.IsPlaying = false;
        Mgr.SetMediaProgress(0.5f);
        Assert.Equal(calls, Player.Calls.Count);
    }

    [Fact]
    public void A_video_scene_passes_playback_to_the_player_and_syncs_when_asked()
    {
        Load("""{"MediaNodes":[{"MediaURL":"v.mp4","SyncWithLastMedia":true}]}""");
        // The order matters: the sync request has to reach the player before the play call that
        // makes use of it.
        Assert.Equal(["sync", "play Video v.mp4"], Player.Calls);
        Player.Playing = false;
        Player.Current = 50;
        Assert.Equal((false, 200f, 50f), (Mgr.IsPlaying, Mgr.TotalMediaTime, Mgr.CurrentMediaTime));
        Mgr.IsPlaying = true;
        Mgr.SetMediaProgress(0.25f);
        // The first two calls came from Load, so they are skipped.
        Assert.Equal(["resume", "progress 0.25"], Player.Calls.Skip(2));
    }

    /// <summary>
    /// Effects need two conditions at once: VR off and effects allowed. The last switch into and
    /// out of VR shows that leaving VR does not bring back effects that were disallowed meanwhile.
    /// </summary>
    [Fact]
    public void Vr_turns_joystick_mode_off_and_effects_show_only_outside_it_when_allowed()
    {
        Load(Graph(Array.Empty<(float, int)>()));
        Assert.True(Mgr.IsJoystickMode);
        Mgr.IsVRMode = true;
        Assert.False(Mgr.IsJoystickMode);
        Assert.False(Effects[0].ActiveSelf);
        Assert.False(HideInVr.ActiveSelf);
        Mgr.IsJoystickMode = true;
        Mgr.IsVRMode = false;
        Assert.True(Mgr.IsJoystickMode);
        Assert.True(Effects[0].ActiveSelf);
        Assert.True(HideInVr.ActiveSelf);
        Mgr.IsSpecialEffectsAllowed = false;
        Assert.False(Effects[0].ActiveSelf);
        Mgr.IsVRMode = true;
        Mgr.IsVRMode = false;
        Assert.False(Effects[0].ActiveSelf);
    }

    [Fact]
    public void Switching_vr_tells_the_panel_at_once()
    {
        Load(Graph(Array.Empty<(float, int)>()));
        foreach (bool on in new[] { true, false })
        {
            // No frame runs between the two readings, so the one extra update must come from the
            // IsVRMode setter itself, when entering as well as when leaving.
            int updates = Panel.MediaUpdates;
            Mgr.IsVRMode = on;
            Assert.Equal(updates + 1, Panel.MediaUpdates);
        }
    }

    [Fact]
    public void Movement_stops_once_loading_outlasts_the_movable_time_and_resumes_when_shown()
    {
        Load(Three);
        Show();
        Mgr.ChangeScene(1);
        // At 0.2 s of loading the viewer can still move and at 0.4 s no longer, so the movable
        // time must lie between the two. A changed limit outside that span breaks this test.
        Runner.RunSeconds(0.2);
        Assert.True(Cam._joystickInput!.Enabled);
        Runner.RunSeconds(0.2);
        Assert.False(Cam._joystickInput!.Enabled);
        Assert.False(Cam._arInput!.Enabled);
        Show();
        Assert.True(Cam._joystickInput!.Enabled);
    }
}
