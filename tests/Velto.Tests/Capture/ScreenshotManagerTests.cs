/*
 * Tests taking screenshots through ScreenshotManager, whose Capture is a coroutine and needs a
 * running engine. A test puts a FakeCapture into the engine's slot, or leaves the slot alone to
 * stand for a missing window, and then calls Take. Take runs the engine until the capture ends and
 * returns the result, which carries either a path or an error.
 */
using System.Collections;

namespace Velto.Tests.Capture;

public class ScreenshotManagerTests : EngineTest
{
    sealed class FakeCapture(CapturedFrame? frame) : IScreenCapture
    {
        public string? UnavailableReason => null;
        public int Reads;
        public CapturedFrame? ReadFrame() { Reads++; return frame; }
    }

    /// <summary>
    /// Gives the tests a component to start the coroutine on, as the manager only hands out the
    /// routine.
    /// </summary>
    sealed class Host : Behaviour
    {
        public void Run(IEnumerator routine) => StartCoroutine(routine);
    }

    string Folder => Path.Combine(Engine.Application.DataPath, "photos");

    /// <summary>
    /// IsCapturing must already be true when Run returns, before any frame, because the wait below
    /// would otherwise end at once and return an old result or none.
    /// </summary>
    ScreenshotResult Take(ScreenshotManager m)
    {
        var host = new GameObject("host").AddComponent<Host>();
        host.Run(m.Capture());
        Assert.True(m.IsCapturing);
        Assert.True(Runner.RunUntil(() => !m.IsCapturing, int.MaxValue, TimeSpan.FromSeconds(60)));
        return m.LastResult!;
    }

    [Fact]
    public void A_capture_writes_the_frame_as_a_png_and_never_replaces_an_earlier_one()
    {
        // 32 bytes, four for each of the 4 by 2 pixels, all 200 including alpha. The saved file
        // must nevertheless have alpha 255, so a screenshot comes out opaque whatever the frame
        // held.
        var frame = new CapturedFrame(4, 2, Enumerable.Repeat((byte)200, 4 * 2 * 4).ToArray());
        ScreenCaptureSlot.For(Engine).Capture = new FakeCapture(frame);
        var m = new ScreenshotManager(Engine) { Folder = Folder };
        var a = Take(m);
        var b = Take(m);
        Assert.True(a.Success && b.Success);
        Assert.NotEqual(a.Path, b.Path);
        foreach (var p in new[] { a.Path!, b.Path! })
        {
            var image = ImageCodec.Decode(File.ReadAllBytes(p));
            Assert.Equal((4, 2), (image.Width, image.Height));
            Assert.Equal(255, image.Rgba[3]);
        }
    }

    [Fact]
    public void Without_a_window_nothing_is_captured_and_the_result_says_why()
    {
        var m = new ScreenshotManager(Engine) { Folder = Folder };
        var r = Take(m);
        Assert.False(r.Success);
        Assert.Contains("no window", r.Error);
        // The folder is made only once there is something to write.
        Assert.False(Directory.Exists(Folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_ends_the_capture_with_a_failure()
    {
        // An ordinary file stands where a parent folder is needed, so creating the folder fails
        // whatever rights the user running the tests has.
        var blocker = Path.Combine(Engine.Application.DataPath, "file");
        File.WriteAllText(blocker, "not a folder");
        ScreenCaptureSlot.For(Engine).Capture = new FakeCapture(new CapturedFrame(1, 1, new byte[4]));
        var m = new ScreenshotManager(Engine) { Folder = Path.Combine(blocker, "photos") };
        var r = Take(m);
        Assert.False(r.Success);
        Assert.Contains("could not be written", r.Error);
    }

    [Fact]
    public void The_pictures_folder_comes_from_the_user_dirs_file()
    {
        // The comment line is skipped, the quotes are removed and $HOME is replaced by the second
        // argument. Without a pictures entry the answer is null, even if other folders are listed.
        Assert.Equal("/home/u/Bilder", PicturesFolder.FromUserDirs(["# comment", "XDG_PICTURES_DIR=\"$HOME/Bilder\""], "/home/u"));
        Assert.Null(PicturesFolder.FromUserDirs(["XDG_MUSIC_DIR=\"$HOME/Music\""], "/home/u"));
    }
}
