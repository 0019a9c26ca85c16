/*
 * Checks which videos push sound to the PCM output, by making a counting meter the engine's output
 * and reading how many frames its streams were given. Heard does this on a MediaRig for the
 * controller type a test picks, while the tutorial test builds its own engine and objects because
 * its controller is wired by hand. Either way the meter is set before the video opens, so sound
 * from the very start is counted.
 */
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;
using Velto.Media;
using Velto.UI;
using EMediaType = Brisvale.PanoramicMapping.MediaPlayController.EMediaType;

namespace Orvane.Tests.Panorama;

/// <summary>Which videos are heard: scene videos and the tutorial with their own sound, the audio-clocked one without.</summary>
public class VideoSoundChoiceTests
{
    const string Clip = "video-360-512x256.mp4";

    /// <summary>Counts the sound pushed by every stream opened on it; takes nothing out.</summary>
    sealed class SoundMeter : IPcmOutput
    {
        readonly List<PcmStream> _streams = new();
        public string Name => "meter";
        public PcmStream Open(PcmFormat format)
        {
            var s = new Stream(format);
            // Opening a stream and summing Frames share this lock, so the list can't change during
            // a sum.
            lock (_streams) _streams.Add(s);
            return s;
        }
        public long Frames { get { lock (_streams) return _streams.Sum(s => s.FramesWritten); } }
        sealed class Stream(PcmFormat format) : PcmStream(format, 0.5);
    }

    /// <summary>
    /// Waits for the first frame before listening, so false means a video that showed a picture but
    /// pushed no sound, not one that failed to open. True comes back as soon as a frame is counted;
    /// silence uses up the 1.5 second limit.
    /// </summary>
    static bool Heard<T>(MediaRig<T> rig) where T : MediaPlayController, new()
    {
        var meter = new SoundMeter();
        PcmOutput.Set(rig.Engine, meter);
        rig.Package(Clip, "a.mp4");
        rig.Controller.PlayMediaByPath("a.mp4", EMediaType.Video);
        Assert.True(rig.WaitUntil(() => rig.Timeline.Contains("FirstFrameReady")), rig.Trace);
        rig.Runner.RunUntil(() => meter.Frames > 0, int.MaxValue, TimeSpan.FromSeconds(1.5));
        return meter.Frames > 0;
    }

    [Fact]
    public void A_scene_video_is_heard()
    {
        using var rig = new MediaRig<MediaPlayController>();
        Assert.True(Heard(rig));
    }

    [Fact]
    public void The_audio_clocked_video_stays_silent_beside_its_track()
    {
        using var rig = new MediaRig<SyncMediaPlayController>();
        var track = new GameObject("Audio Track").AddComponent<AudioSource>();
        track.Clip = AudioClip.Load(SampleMedia.File("sync-audio.wav"));
        rig.Controller.WireSync(track, 0.05f, 0.3f);
        // Clears the flag before playback, so a silent result can't be put down to its earlier
        // value.
        rig.Player.Muted = false;
        Assert.False(Heard(rig));
    }

    [Fact]
    public void The_tutorial_video_is_heard()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        VlcVideoBackend.Install(engine);
        var meter = new SoundMeter();
        PcmOutput.Set(engine, meter);
        var go = new GameObject("Tutorial Video");
        var player = go.AddComponent<VideoPlayer>();
        player.AutoOpen = false;
        var apply = go.AddComponent<ApplyToMaterial>();
        apply.Player = player;
        apply.Material = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!);
        var image = UIFactory.CreateRect("video image", UIFactory.CreateCanvas("ui", new(1280, 720)).Transform, new(0, 0), new(1, 1), default, default)
            .GameObject.AddComponent<RawImage>();
        new GameObject("Tutorial").AddComponent<TutorialVideoController>().Wire(player, apply, new RenderTexture(256, 128, 0), image);
        // The test opens with autoPlay off and calls no play itself, so the expected sound depends
        // on the wired controller starting playback.
        player.OpenMedia(VideoPathType.AbsolutePathOrUrl, SampleMedia.File(Clip), autoPlay: false);
        Assert.True(new HeadlessRunner(engine).RunUntil(() => meter.Frames > 0, int.MaxValue, TimeSpan.FromSeconds(60)));
    }
}
