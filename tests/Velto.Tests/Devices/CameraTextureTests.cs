/*
 * Checks CameraTexture from opening a camera to reading its pixels. Each test installs a provider
 * or uses a refused permission, calls Play, and where frames matter advances the engine with the
 * runner, since camera frames are picked up as engine frames run. Play reports failure through
 * IsPlaying and the log rather than by throwing. Pixel tests pin the row order: decoders give the
 * top row first, while the texture counts rows from the bottom.
 */
namespace Velto.Tests.Devices;

public class CameraTextureTests : EngineTest
{
    /// <summary>
    /// Passes everything through to the inner provider and counts opens and closes, so a test can
    /// see whether Play and Stop really reach the camera.
    /// </summary>
    sealed class Counting(ICameraProvider inner) : ICameraProvider
    {
        public int Opens, Closes;
        public CameraDevice[] Devices => inner.Devices;
        public ICameraSource Open(CameraDevice d, int w, int h, int fps)
        {
            Opens++;
            return new Tracked(inner.Open(d, w, h, fps), this);
        }

        /// <summary>
        /// Wraps the opened source because closing happens on the source, through Dispose, and not
        /// on the provider; the owner gets the count.
        /// </summary>
        sealed class Tracked(ICameraSource s, Counting owner) : ICameraSource
        {
            public int Width => s.Width;
            public int Height => s.Height;
            public int RotationAngle => s.RotationAngle;
            public bool VerticallyMirrored => s.VerticallyMirrored;
            public bool ReadFrame(double now, byte[] rgba) => s.ReadFrame(now, rgba);
            public void Dispose() { owner.Closes++; s.Dispose(); }
        }
    }

    [Fact]
    public void Test_pattern_frames_arrive_at_the_requested_rate_and_size()
    {
        Velto.Devices.For(Engine).Cameras = new TestPatternCameraProvider();
        var tex = new CameraTexture(64, 32, 30);
        // Before Play the texture reports a 16 by 16 size; the requested 64 by 32 shows once
        // frames have arrived.
        Assert.Equal((16, 16), (tex.Width, tex.Height));
        tex.Play();
        Assert.True(tex.IsPlaying);
        Runner.RunFrames(60); // one second at 60 frames a second
        Assert.Equal((64, 32), (tex.Width, tex.Height));
        // One second at 30 camera frames a second makes about 30 frames. The range leaves room for
        // a frame at the very start and for rounding where engine and camera ticks meet.
        Assert.InRange(tex.FrameCount, 29, 32);
        Assert.Equal(0, tex.VideoRotationAngle);
        Assert.False(tex.VideoVerticallyMirrored);
        Assert.False(tex.IsFrontFacing);
    }

    [Fact]
    public void File_camera_shows_the_image_upright_in_bottom_up_rows()
    {
        // top row red, bottom row blue, as a decoder gives them (top first)
        byte[] topFirst = [255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255];
        var path = Path.GetTempFileName();
        try
        {
            // The decoder passed in ignores its input and returns the 2 by 2 pixels above, so the
            // temporary file has to exist but can stay empty.
            Velto.Devices.For(Engine).Cameras = new ImageFileCameraProvider(path, _ => (2, 2, topFirst));
            // Zero width and height ask for no particular size, and the image's own size is used.
            var tex = new CameraTexture(0, 0);
            tex.Play();
            Runner.RunFrames(1);
            // Row 0 is the bottom one, so blue, the last row the decoder gave, is expected here;
            // without the flip this would be red.
            Assert.Equal(new Color32(0, 0, 255, 255), (Color32)tex.GetPixel(0, 0));  // bottom-left
            Assert.Equal(new Color32(255, 0, 0, 255), (Color32)tex.GetPixel(1, 1));  // top-right
            Assert.Equal(1, tex.FrameCount);
            Runner.RunFrames(5);
            Assert.Equal(1, tex.FrameCount); // a still image arrives once
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Stop_closes_and_play_reopens()
    {
        var cams = new Counting(new TestPatternCameraProvider());
        Velto.Devices.For(Engine).Cameras = cams;
        var tex = new CameraTexture(32, 32);
        tex.Play();
        // A second Play while playing must not open the camera again, hence one open below.
        tex.Play();
        Assert.Equal(1, cams.Opens);
        tex.Stop();
        Assert.False(tex.IsPlaying);
        Assert.Equal(1, cams.Closes);
        // Stop keeps the count of frames already received, and the ten engine frames that follow
        // must add nothing to it.
        int frames = tex.FrameCount;
        Runner.RunFrames(10);
        Assert.Equal(frames, tex.FrameCount);
        tex.Play();
        Assert.Equal(2, cams.Opens);
    }

    [Fact]
    public void No_camera_or_unknown_name_does_not_play()
    {
        Velto.Devices.For(Engine).Cameras = new NoCameraProvider();
        var tex = new CameraTexture(32, 32);
        tex.Play();
        Assert.False(tex.IsPlaying);
        // The same texture is used on, so the provider must be looked up at each Play and not kept
        // from the first one.
        Velto.Devices.For(Engine).Cameras = new TestPatternCameraProvider();
        // "front" is a word of the source syntax, not the name of a device this provider lists, so
        // Play finds no match.
        tex.DeviceName = "front";
        tex.Play();
        Assert.False(tex.IsPlaying);
        tex.DeviceName = TestPatternCameraProvider.DeviceName;
        tex.Play();
        Assert.True(tex.IsPlaying);
    }

    /// <summary>
    /// An empty source gives the test pattern; having no camera must be asked for with "none".
    /// </summary>
    [Theory]
    [InlineData("none", typeof(NoCameraProvider))]
    [InlineData("", typeof(TestPatternCameraProvider))]
    [InlineData("test-pattern", typeof(TestPatternCameraProvider))]
    public void Sources_choose_camera_providers(string source, Type type)
    {
        Assert.IsType(type, CameraProviders.FromSource(source));
    }

    [Theory]
    [InlineData("file:", "needs an image")]
    [InlineData("file:/no/such.png", "not found")]
    [InlineData("webcam", "none | test-pattern")]
    public void Bad_camera_sources_say_why(string source, string message)
    {
        // The decoder here accepts any bytes, so the errors come from reading the source string
        // and looking for the file, not from decoding.
        Assert.Contains(message, Assert.Throws<FormatException>(() => CameraProviders.FromSource(source, _ => (1, 1, new byte[4]))).Message);
    }
}

/// <summary>
/// Builds its own engine instead of using EngineTest, because the camera permission has to be
/// denied in the options at creation.
/// </summary>
public class CameraTextureRefusedTests : IDisposable
{
    /// <summary>
    /// The GUID gives each run its own data folder, which is deleted when the engine is disposed.
    /// </summary>
    readonly Engine _engine = Engine.Create(new EngineOptions { DataPath = Path.Combine(Path.GetTempPath(), "velto-cam-" + Guid.NewGuid().ToString("N")), DeniedPermissions = ["camera"], LogToFile = false, LogToStandardError = false, DeleteDataPathOnDispose = true, Clock = new ManualClock() });

    [Fact]
    public void Refused_permission_keeps_the_camera_closed()
    {
        var tex = new CameraTexture(32, 32);
        tex.Play();
        Assert.False(tex.IsPlaying);
        // The log entry shows that the permission stopped the camera; IsPlaying alone would also
        // be false with no camera present.
        Assert.Contains(_engine.Log.Memory.Entries, e => e.Message.Contains("permission"));
    }

    public void Dispose()
    {
        _engine.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Runs the real image decoder through a "file:" source, where the tests above pass in ready-made
/// pixels.
/// </summary>
public class ImageFileCameraTests : EngineTest
{
    [Fact]
    public void Png_file_is_shown_upright()
    {
        // 1×2 image: top red, bottom blue (bottom-up rows for the encoder)
        byte[] bottomUp = [0, 0, 255, 255, 255, 0, 0, 255];
        var path = Path.Combine(Path.GetTempPath(), "velto-cam-" + Guid.NewGuid().ToString("N") + ".png");
        // The encoder takes bottom-up rows, so the blue bottom pixel comes first in the array and
        // red second.
        File.WriteAllBytes(path, ImageCodec.EncodePng(bottomUp, 1, 2));
        try
        {
            Velto.Devices.For(Engine).Cameras = CameraProviders.FromSource("file:" + path);
            var tex = new CameraTexture(0, 0);
            tex.Play();
            Runner.RunFrames(1);
            Assert.Equal((1, 2), (tex.Width, tex.Height));
            Assert.Equal(new Color32(0, 0, 255, 255), (Color32)tex.GetPixel(0, 0));
            Assert.Equal(new Color32(255, 0, 0, 255), (Color32)tex.GetPixel(0, 1));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void An_image_that_does_not_decode_keeps_the_camera_closed()
    {
        var path = Path.GetTempFileName();
        // Starts with the first four bytes of the PNG signature, then breaks off, so it looks like
        // a PNG but cannot be decoded.
        File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4]);
        try
        {
            // This succeeds although the image is broken: the contents matter first at Play, which
            // logs the path and leaves the texture stopped.
            Velto.Devices.For(Engine).Cameras = CameraProviders.FromSource("file:" + path);
            var tex = new CameraTexture(0, 0);
            tex.Play();
            Assert.False(tex.IsPlaying);
            Assert.Contains(Engine.Log.Memory.Entries, e => e.Message.Contains(path));
        }
        finally { File.Delete(path); }
    }
}
