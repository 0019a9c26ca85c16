/*
 * Tests the animator's state machine and the timeline player by stepping them and reading back
 * states and transforms. The constructor builds one controller with the states Idle, Spin and
 * Played for the animator tests; the timeline tests build their own objects. Time moves either
 * through Runner.RunFrames or through direct Step calls with exact seconds.
 */
using System.Numerics;

namespace Velto.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    private readonly Animator _animator;

    /// <summary>
    /// xUnit creates the class anew for each test, so every animator starts in Idle with its
    /// parameters unset.
    /// </summary>
    public AnimatorTests()
    {
        // The empty path addresses the animator's own object; its x scale goes from 0 to 2 in one
        // second.
        var grow = new AnimationClip("grow").SetCurve("", "localScale.x", AnimationCurve.Linear(0, 0, 1, 2));
        var controller = new AnimatorController()
            .AddParameter("Loading", AnimatorParameterType.Bool)
            .AddParameter("Play", AnimatorParameterType.Trigger)
            .AddState(new AnimatorState("Idle"))
            .AddState(new AnimatorState("Spin"))
            .AddState(new AnimatorState("Played", grow));
        // A null source state means the transition applies from any state. Played has no
        // transition leading out of it.
        controller
            .AddTransition(new AnimatorTransition("Idle", "Spin", [new AnimatorCondition("Loading", ConditionMode.If)]))
            .AddTransition(new AnimatorTransition("Spin", "Idle", [new AnimatorCondition("Loading", ConditionMode.IfNot)]))
            .AddTransition(new AnimatorTransition(null, "Played", [new AnimatorCondition("Play", ConditionMode.If)]));
        _animator = new GameObject("busy").AddComponent<Animator>();
        _animator.Controller = controller;
    }

    [Fact]
    public void A_boolean_parameter_moves_between_states_both_ways()
    {
        Assert.Equal("Idle", _animator.CurrentStateName);
        _animator.SetBool("Loading", true);
        Assert.True(_animator.GetBool("Loading"));
        Runner.RunFrames(1);
        Assert.Equal("Spin", _animator.CurrentStateName);
        _animator.SetBool("Loading", false);
        Runner.RunFrames(1);
        Assert.Equal("Idle", _animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_fires_once_and_its_state_animates_properties()
    {
        _animator.SetTrigger("Play");
        // A zero step takes the transition and uses up the trigger without advancing the clip.
        _animator.Step(0);
        Assert.Equal("Played", _animator.CurrentStateName);
        Assert.False(_animator.IsTriggerSet("Play"));
        _animator.Step(0.5f);
        Assert.Equal(1f, _animator.Transform.LocalScale.X, 3);
        // The clip is now far past its one second, so the scale holds the last key's value of 2.
        _animator.Step(5f);
        Assert.Equal(2f, _animator.Transform.LocalScale.X, 3);
        Assert.Equal("Played", _animator.CurrentStateName);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_reported_not_thrown()
    {
        var log = new MemoryLogSink();
        Engine.Log.AddSink(log);
        _animator.SetBool("Missing", true);
        // Loading exists, but as a boolean, so using it as a trigger is reported too and makes the
        // second of the three messages.
        _animator.SetTrigger("Loading");
        _animator.Play("Joystick moving");
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.Equal(3, log.Messages.Count(l => l.Contains("does not exist")));
    }

    [Fact]
    public void Play_jumps_to_a_named_state()
    {
        _animator.Play("Spin");
        Assert.True(_animator.IsInState("Spin"));
    }

    [Fact]
    public void A_timeline_plays_its_tracks_and_stops_at_the_end()
    {
        var go = new GameObject("timeline");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        var player = go.AddComponent<TimelinePlayer>();
        // The active track drops from 1 to 0 between 1.49 and 1.5 seconds, in effect a switch: on
        // at 1 second, off by the end.
        player.Clip = new AnimationClip("t")
            .SetCurve("child", "localPosition.y", AnimationCurve.Linear(0, 0, 2, 4))
            .SetCurve("child", "active", new AnimationCurve(new Keyframe(0, 1), new Keyframe(1.49f, 1), new Keyframe(1.5f, 0)));
        int stopped = 0;
        player.Stopped += _ => stopped++;
        player.Play();
        player.Step(1);
        Assert.Equal(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Assert.True(child.ActiveSelf);
        player.Pause();
        // A step while paused must not move the time, which stays at 1.
        player.Step(1);
        Assert.Equal(1, player.Time, 3);
        player.Resume();
        // This would reach 6 seconds on a 2 second clip, so the values stop at the last keys and
        // Stopped is raised once.
        player.Step(5);
        Assert.Equal(4f, child.Transform.LocalPosition.Y, 3);
        Assert.False(child.ActiveSelf);
        Assert.Equal(PlayState.Stopped, player.State);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void A_clone_of_a_playing_timeline_starts_stopped_and_plays_its_own_object()
    {
        var go = new GameObject("timeline");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        var player = go.AddComponent<TimelinePlayer>();
        player.Clip = new AnimationClip("t").SetCurve("child", "localPosition.y", AnimationCurve.Linear(0, 0, 2, 4));
        player.Play();
        player.Step(1);

        var clone = VeltoObject.Instantiate(go).GetComponent<TimelinePlayer>()!;
        Assert.Equal(PlayState.Stopped, clone.State);
        clone.Play();
        // Half a second from the start gives y = 1. Had the clone carried on from the original's 1
        // second, it would be 3.
        clone.Step(0.5f);
        Assert.Equal((1f, 2f), (clone.Transform.GetChild(0).LocalPosition.Y, child.Transform.LocalPosition.Y));
    }
}
