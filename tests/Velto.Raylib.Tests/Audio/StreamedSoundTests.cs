/*
 * Opens a sound stream while RaylibAudio is alive and checks that its frames are consumed with or
 * without a sound device, and that disposing RaylibAudio puts the silent output back.
 */
using Velto.Raylib.Audio;

namespace Velto.Raylib.Tests.Audio;

public sealed class StreamedSoundTests
{
    [Fact]
    public void Streams_play_on_the_device_or_fall_back_to_silent_real_time_with_one_warning()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        using (var audio = new RaylibAudio(engine))
        {
            var stream = PcmOutput.For(engine).Open(new PcmFormat(44100, 2));
            // A quarter of a second of silence: 11025 frames of 4 bytes, one 16-bit sample for
            // each of two channels.
            stream.Write(new byte[44100 / 4 * 4]);
            var runner = new HeadlessRunner(engine);
            Assert.True(runner.RunUntil(() => stream.FramesPlayed > 0, int.MaxValue, TimeSpan.FromSeconds(30)), "nothing was taken out");
            stream.Dispose();
            runner.RunFrames(2);
            if (audio.HasDevice) Assert.IsType<RaylibPcmOutput>(PcmOutput.For(engine));
            else
            {
                Assert.Same(SilentPcmOutput.Instance, PcmOutput.For(engine));
                Assert.Single(engine.Log.Memory.Messages, m => m.Contains("No sound device", StringComparison.Ordinal));
            }
        }
        Assert.Same(SilentPcmOutput.Instance, PcmOutput.For(engine));
    }
}
