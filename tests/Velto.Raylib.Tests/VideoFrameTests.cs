/*
 * Checks that a planar YUV frame from a video backend ends up in the player's texture with the
 * right colours and orientation. OneFrameBackend stands in for a decoder: Open fills the frame,
 * TryDequeueEvent announces it once, and TakeFrame gives it away. The test installs that backend
 * before opening the media, runs one engine frame, then reads back the texture and a scaled copy.
 */
namespace Velto.Raylib.Tests;

[Collection("gpu")]
public sealed class VideoFrameTests(GpuThread gpu)
{
    /// <summary>Hands out one planar frame: quadrants white, black (top), red, blue (bottom) in BT.601 studio range.</summary>
    sealed class OneFrameBackend : IVideoBackend, IVideoSession
    {
        /// <summary>
        /// Both are smaller than the 128 by 64 luma buffer, so the upload has to leave out the
        /// padding to yield a 100 by 50 texture.
        /// </summary>
        public const int W = 100, H = 50;
        VideoFrame? _frame;
        bool _first = true;

        public string Name => "one frame";
        public IVideoSession Open(VideoOpenRequest request)
        {
            _frame = new VideoFrame(W, H, 128, 64, bt709: false, linesY: 64);
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    // Row 0 is the picture's top. For example x = 75, y = 10 gives (false, true),
                    // the black quadrant.
                    var (l, u, v) = (x < W / 2, y < H / 2) switch
                    {
                        (true, true) => (235, 128, 128), (false, true) => (16, 128, 128),
                        (true, false) => (81, 90, 240), _ => (41, 240, 110),
                    };
                    _frame.Y[y * 128 + x] = (byte)l;
                    // Each 2 by 2 block shares one chroma sample. H / 2 is 25, so rows 24 and 25
                    // share chroma row 12 and the later write wins; the test samples well away
                    // from that seam.
                    _frame.U[y / 2 * 64 + x / 2] = (byte)u;
                    _frame.V[y / 2 * 64 + x / 2] = (byte)v;
                }
            return this;
        }

        public void Play() { }
        public void Pause() { }
        public void Stop() { }
        public void Seek(double seconds) { }
        public void SetRate(float rate) { }
        public VideoSessionState State => new(true, false, false, 0, 1, new(0, 1), 1, W, H);
        public bool TryDequeueEvent(out VideoEventType type, out VideoErrorCode code)
        {
            (type, code) = (VideoEventType.FirstFrameReady, VideoErrorCode.None);
            // The event is reported once, and only between Open and TakeFrame.
            if (!_first || _frame is null) return false;
            _first = false;
            return true;
        }
        /// <summary>
        /// Ownership passes to the caller: the field is cleared, so a second call returns null.
        /// </summary>
        public VideoFrame? TakeFrame() { var f = _frame; _frame = null; return f; }
        public void ReturnFrame(VideoFrame frame) { }
        public void Dispose() { }
    }

    [WindowFact]
    public void A_planar_frame_reaches_the_player_texture_in_its_colours_and_the_right_way_up()
    {
        gpu.Run(scene =>
        {
            Video.SetBackend(scene.Engine, new OneFrameBackend());
            var player = new GameObject("video").AddComponent<VideoPlayer>();
            player.OpenMedia(VideoPathType.AbsolutePathOrUrl, "/synthetic.mp4");
            scene.Frame("video-frame");
            var tex = Assert.IsAssignableFrom<RenderTexture>(player.Texture);
            Assert.Equal((OneFrameBackend.W, OneFrameBackend.H), (tex.Width, tex.Height));
            // A copy into another target (as the media controller makes every frame) shows the same picture, scaled.
            var copy = new RenderTexture(200, 100, 0);
            // The copy is twice as large each way, so the samples below are taken at fractions of
            // the size.
            Graphics.Blit(tex, copy);
            foreach (var target in new[] { tex, copy })
            {
                var px = new Pixels(scene.Graphics.ReadPixels(target, 0, 0, target.Width, target.Height), target.Width, target.Height);
                // Rows are bottom-up: the picture's top is at the high rows.
                Pixels.Near(new Color32(255, 255, 255, 255), px.AtFraction(0.25f, 0.75f), 6);
                Pixels.Near(new Color32(0, 0, 0, 255), px.AtFraction(0.75f, 0.75f), 6);
                // The tolerance still tells the matrices apart: decoded as BT.709, this red would
                // have a green of about 24.
                Pixels.Near(new Color32(255, 0, 0, 255), px.AtFraction(0.25f, 0.25f), 12);
                Pixels.Near(new Color32(0, 0, 255, 255), px.AtFraction(0.75f, 0.25f), 12);
            }
        });
    }
}
