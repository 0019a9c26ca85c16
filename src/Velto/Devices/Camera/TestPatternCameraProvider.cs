/*
 * Draws a synthetic camera picture from the clock, so no hardware or file is needed. Open settles
 * size and rate within limits, and the Source turns the time passed to ReadFrame into a frame
 * number and redraws only when that number changes. The picture depends on the time and size
 * alone.
 */
namespace Velto;

/// <summary>One back camera showing a moving test pattern: colour bars, a sweeping bar and a ticking block.</summary>
public sealed class TestPatternCameraProvider : ICameraProvider
{
    public const string DeviceName = "Test pattern camera";
    public const int MaxSide = 1920;

    public CameraDevice[] Devices => [new(DeviceName, false)];

    public ICameraSource Open(CameraDevice device, int requestedWidth, int requestedHeight, int requestedFps)
    {
        // Zero or less means the default, and other values are clamped: 0 gives 640, 5 gives 16,
        // 4000 gives 1920.
        int w = Math.Clamp(requestedWidth <= 0 ? 640 : requestedWidth, 16, MaxSide);
        int h = Math.Clamp(requestedHeight <= 0 ? 480 : requestedHeight, 16, MaxSide);
        return new Source(w, h, requestedFps <= 0 ? 30 : Math.Min(requestedFps, 120));
    }

    sealed class Source(int width, int height, int fps) : ICameraSource
    {
        static readonly byte[][] Bars =
        [
            [235, 235, 235], [235, 235, 16], [16, 235, 235], [16, 235, 16],
            [235, 16, 235], [235, 16, 16], [16, 16, 235], [16, 16, 16],
        ];

        /// <summary>
        /// Starts at -1 so that frame 0 counts as new.
        /// </summary>
        long _lastFrame = -1;

        public int Width => width;
        public int Height => height;
        public int RotationAngle => 0;
        public bool VerticallyMirrored => false;

        public bool ReadFrame(double now, byte[] rgba)
        {
            // At 30 fps, 1.00 s and 1.02 s both give frame 30, so the second call returns false;
            // 1.04 s gives 31. Frames missed between calls are skipped.
            long frame = (long)Math.Floor(now * fps);
            if (frame == _lastFrame) return false;
            _lastFrame = frame;
            Draw(now, rgba);
            return true;
        }

        void Draw(double now, byte[] rgba)
        {
            int stride = width * 4;
            // The sweep crosses the picture in four seconds and wraps: at width 640 it stands at
            // column 160 after one second.
            int sweep = (int)(now * width / 4 % width);
            int half = Math.Max(2, width / 80);
            // Runs from 0 to 7, one step a second, and picks the eighth of the ramp that is lit
            // orange.
            int tick = (int)(now % 8);
            int barsHeight = height * 2 / 3;
            var bars = new byte[stride];
            var ramp = new byte[stride];
            for (int x = 0; x < width; x++)
            {
                // Multiplying before dividing keeps the index within 0 to 7: at width 640, column
                // 80 gives bar 1 and column 639 gives bar 7.
                var c = Bars[x * Bars.Length / width];
                byte v = (byte)(x * 255 / Math.Max(1, width - 1));
                bool ticking = x * 8 / width == tick;
                bool swept = Math.Abs(x - sweep) < half;
                Set(bars, x, swept ? (byte)255 : c[0], swept ? (byte)255 : c[1], swept ? (byte)255 : c[2]);
                Set(ramp, x, swept ? (byte)255 : ticking ? (byte)255 : v, swept ? (byte)255 : ticking ? (byte)128 : v, swept ? (byte)255 : ticking ? (byte)0 : v);
            }
            // Every row is a copy of one of the two prepared rows, bars for the top two thirds
            // (320 of 480) and ramp below.
            for (int y = 0; y < height; y++)
                Buffer.BlockCopy(y < barsHeight ? bars : ramp, 0, rgba, y * stride, stride);
        }

        static void Set(byte[] row, int x, byte r, byte g, byte b)
        {
            row[x * 4] = r;
            row[x * 4 + 1] = g;
            row[x * 4 + 2] = b;
            row[x * 4 + 3] = 255;
        }

        public void Dispose() { }
    }
}
