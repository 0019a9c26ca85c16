/*
 * Builds a complete panorama viewer without a window, for tests to derive from or create. The
 * constructor makes the engine, then the fake player, camera rig, input handlers, point template
 * and recording panel, and wires them into the manager before activating it. A test then loads a
 * scene graph as JSON and calls Show, which raises the player's success event and runs a frame.
 * What the manager did is read from the fakes' call list and counters and from the active scene
 * points. Disposing the rig disposes the engine.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Brisvale.UIControl;
using Velto;

namespace Orvane.Tests.Panorama;

/// <summary>Stands in for the media player: records what it was asked and reports success when told.</summary>
public sealed class FakeMediaPlayer : Behaviour, IPanoramaMediaPlayer
{
    /// <summary>
    /// Entries are in call order with their arguments in the text, so a test can check the sequence
    /// as well as the content.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool Playing = true;
    public float Total = 200, Current;
    /// <summary>Report success inside the play call, as a photo already in memory does.</summary>
    public bool ShowsAtOnce;
    public event Action? MediaPlayedSuccess;
    public void PlayMediaByPath(string mediaPath, PanoramicMediaType playingType)
    {
        // Recorded before the event is raised, so calls made by a success listener come after this
        // entry.
        Calls.Add($"play {playingType} {mediaPath}");
        // Here the listeners run before the caller gets control back, so the caller must have its
        // state ready before it asks for the medium. Otherwise success waits for Shown.
        if (ShowsAtOnce) MediaPlayedSuccess?.Invoke();
    }
    public void PrepareForSync() => Calls.Add("sync");
    public bool IsVideoPlaying => Playing;
    public float GetVideoTotalTime() => Total;
    public float GetVideoCurrentTime() => Current;
    public void PauseMedia() => Calls.Add("pause");
    public void Resume() => Calls.Add("resume");
    public void SetVideoProgress(float percentage) => Calls.Add($"progress {percentage}");
    public void Shown() => MediaPlayedSuccess?.Invoke();
}

/// <summary>Records the manager's calls into the panel.</summary>
public sealed class RecordingPanel : PanoramaMediaControlPanel
{
    public int ControllerUpdates, CrossPointUpdates, MediaUpdates;
    public bool LastWall;
    /// <summary>
    /// Replaces the base update without calling it, so the panel needs no widgets. LastWall holds
    /// the value from the latest update.
    /// </summary>
    public override void UpdateByControllerInfo(IMovementController controller) { ControllerUpdates++; LastWall = controller.IsTouchingWall; }
    public override void UpdateByCrossPointsInfo(ICrossPointManager manager) => CrossPointUpdates++;
    public override void UpdateByMediaInfo(IPanoramaMedia media) => MediaUpdates++;
}

/// <summary>A media scene's viewer without a window: manager, fake player, camera rig, handlers, point template.</summary>
public class ViewerRig : IDisposable
{
    /// <summary>The engine's clock: its frame step is the frame rate a test runs at.</summary>
    public readonly ManualClock Clock = new();
    public readonly Engine Engine;
    public readonly HeadlessRunner Runner;
    public readonly PanoramaNewMgr Mgr;
    public readonly FakeMediaPlayer Player;
    public readonly CamController Cam;
    public readonly RecordingPanel Panel;
    public readonly GameObject[] Effects;
    public readonly GameObject HideInVr;

    public static readonly Color Fresh = new(1, 0, 0), Walked = new(0, 0, 1);

    /// <summary>
    /// Passing false leaves the manager wired but inactive, so a test can change its fields first
    /// and then activate ManagerObject and run a frame itself.
    /// </summary>
    public ViewerRig(bool start = true)
    {
        // The manual clock is handed in here so that a test can change the frame step later
        // through Clock.
        Engine = Engine.Create(EngineOptions.ForTests() with { Clock = Clock });
        Runner = new HeadlessRunner(Engine);
        var sphere = new GameObject("Sphere");
        Player = sphere.AddComponent<FakeMediaPlayer>();
        var rig = new GameObject("Rig");
        var camGo = new GameObject("Main Camera");
        camGo.Transform.SetParent(rig.Transform, false);
        var handlers = new GameObject("Handlers");
        // The handlers stay inactive until the camera controller holds its references to them, so
        // they do not start half wired.
        handlers.SetActive(false);
        var joystick = handlers.AddComponent<JoystickInputHandler>();
        var ar = handlers.AddComponent<ARInputHandler>();
        var cam = rig.AddComponent<CamController>();
        cam._camRoot = rig.Transform;
        cam._mainCamTransform = camGo.Transform;
        cam._joystickInput = joystick;
        cam._arInput = ar;
        Cam = cam;
        handlers.SetActive(true);

        var template = new GameObject("Point template");
        // The template serves as the prefab for scene points and is itself left inactive.
        template.SetActive(false);
        var point = template.AddComponent<PanoramaScenePoint>();
        var hint = new GameObject("Hint");
        hint.Transform.SetParent(template.Transform, false);
        point.Hint = hint;

        var parent = new GameObject("Points");
        Panel = new GameObject("Panel").AddComponent<RecordingPanel>();
        Effects = [new GameObject("Effect")];
        HideInVr = new GameObject("Joystick toggle");

        var mgrGo = new GameObject("Manager");
        // Inactive while the fields are set, because the manager must find its player, camera and
        // prefab when it starts.
        mgrGo.SetActive(false);
        Mgr = mgrGo.AddComponent<PanoramaNewMgr>();
        Mgr._mediaController = Player;
        Mgr._camControll = cam;
        Mgr._panel = Panel;
        Mgr._panoramaSphere = sphere;
        Mgr._scenePointPrefab = point;
        Mgr._scenePointsParent = parent.Transform;
        Mgr._scenePointTriggerRange = 1;
        Mgr._freshPointClr = Fresh;
        Mgr._walkedPointClr = Walked;
        Mgr._arrSpecialEffectUI = Effects;
        Mgr._arrBtnHideInVR = [HideInVr];
        // Activation is followed by one frame, so a test that uses the default begins with a
        // manager that has already run.
        if (start) { mgrGo.SetActive(true); Runner.RunFrames(1); }
    }

    public GameObject ManagerObject => Mgr.GameObject;

    /// <summary>A graph of n photo scenes; scene i leads to each listed index at the given angles (range 6).</summary>
    public static string Graph(params (float Angle, int Index)[][] connections)
    {
        var doc = new JsonDataFor360Plus();
        for (int i = 0; i < connections.Length; i++)
        {
            var node = new PanoramaConnectionNode($"scene{i}.jpg", 0, false) { MediaType = PanoramicMediaType.Photo };
            foreach (var (a, k) in connections[i]) node.Connections.Add(new PolarConnection(a, k));
            doc.MediaNodes.Add(node);
        }
        return JsonRecord.ToJson(doc);
    }

    public void Load(string json, float range = 6) => JsonParser360Plus.SetJsonDataToMgr(json, Mgr, range);

    /// <summary>The medium shows; one frame runs.</summary>
    public void Show()
    {
        // The event comes before the frame, so whatever the manager sets up on success gets one
        // update before the test looks.
        Player.Shown();
        Runner.RunFrames(1);
    }

    /// <summary>
    /// Builds a new array on each read, so a test can keep one and compare it after the scene
    /// changes.
    /// </summary>
    public PanoramaScenePoint[] ActivePoints => Mgr.ScenePoints.Where(p => p.GameObject.ActiveSelf).ToArray();

    public void Dispose() => Engine.Dispose();
}
