namespace Velto.Raylib.Textures;

/// <summary>Box-filtered mip levels computed on the CPU, band by band.</summary>
internal sealed class MipChain
{
    public int Levels { get; }
    public int[] Widths { get; }
    public int[] Heights { get; }
    /// <summary>
    /// Entry 0 stays null, since the full-size image belongs to the caller.
    /// </summary>
    private readonly byte[]?[] _buffers;

    public MipChain(int width, int height)
    {
        Levels = LevelCount(width, height);
        Widths = new int[Levels]; Heights = new int[Levels];
        _buffers = new byte[Levels][];
        for (int l = 0, w = width, h = height; l < Levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            Widths[l] = w; Heights[l] = h;
            if (l > 0) _buffers[l] = GC.AllocateUninitializedArray<byte>(w * h * 4);
        }
    }

    public static int LevelCount(int width, int height)
    {
        // Each side halves rounding down and stops at 1: 5x3, 2x1, 1x1 gives 3 levels.
        int levels = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); levels++; }
        return levels;
    }

    public byte[] Level(int level) => _buffers[level]!;

    /// <summary>Levels made band by band as level 0 arrives; the smaller ones follow from the last of them.</summary>
    public const int BandLevels = 6;

    /// <summary>
    /// Makes and uploads the rows of levels 1 to <see cref="BandLevels"/> that derive from level-0 rows [row, row + count)
    /// (<paramref name="level0"/> is the whole level 0). A row whose source pair the band splits is made again, right,
    /// with the next band, which needs the band's lowest row kept until then.
    /// </summary>
    public unsafe void UploadBand(GpuTexture texture, byte* level0, int row, int count)
    {
        for (int l = 1; l <= BandLevels && l < Levels; l++)
        {
            (row, count) = l == 1 ? Downsample(level0, l, row, count) : Downsample(_buffers[l - 1]!, l, row, count);
            int lw = Widths[l];
            texture.Upload(l, 0, row, lw, count, Level(l).AsSpan(row * lw * 4, count * lw * 4));
        }
    }

    /// <summary>Once all of level 0 went through <see cref="UploadBand"/>: the levels below the banded ones.</summary>
    public void UploadRest(GpuTexture texture)
    {
        if (Levels > BandLevels + 1) texture.UploadMips(this, null, BandLevels + 1);
    }

    /// <summary>
    /// Fills level <paramref name="level"/> rows that derive from source rows [row, row + count) of the level above.
    /// Returns the destination row range.
    /// </summary>
    public unsafe (int Row, int Count) Downsample(byte[] source, int level, int row, int count)
    {
        fixed (byte* sp = source) return Downsample(sp, level, row, count);
    }

    /// <summary>As <see cref="Downsample(byte[], int, int, int)"/>, from the level above at <paramref name="source"/>.</summary>
    public unsafe (int Row, int Count) Downsample(byte* source, int level, int row, int count)
    {
        int sw = Widths[level - 1], sh = Heights[level - 1];
        int dw = Widths[level], dh = Heights[level];
        int y0 = row / 2, y1 = Math.Min(dh, (row + count + 1) / 2);
        if (sh == 1) { y0 = 0; y1 = 1; }
        var dest = _buffers[level]!;
        fixed (byte* dp = dest)
        {
            byte* s = source, d = dp;
            Parallel.For(y0, y1, y =>
            {
                byte* r0 = s + (long)Math.Min(2 * y, sh - 1) * sw * 4;
                byte* r1 = s + (long)Math.Min(2 * y + 1, sh - 1) * sw * 4;
                byte* o = d + (long)y * dw * 4;
                for (int x = 0; x < dw; x++)
                {
                    int a = Math.Min(2 * x, sw - 1) * 4, b = Math.Min(2 * x + 1, sw - 1) * 4;
                    for (int c = 0; c < 4; c++)
                        o[x * 4 + c] = (byte)((r0[a + c] + r0[b + c] + r1[a + c] + r1[b + c] + 2) >> 2);
                }
            });
        }
        return (y0, y1 - y0);
    }
}
