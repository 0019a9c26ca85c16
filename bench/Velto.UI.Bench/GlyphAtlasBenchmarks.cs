/*
 * Compares adding glyphs to an empty atlas with looking them up in a filled one. Setup collects
 * characters that the font really has and puts them into the shared atlas, which only the lookup
 * benchmark reads; the other benchmark fills a private atlas that is replaced before each
 * iteration.
 */
using BenchmarkDotNet.Attributes;

namespace Velto.UI.Bench;

/// <summary>The glyph atlas filling up with 5,000 distinct CJK characters at 32 px: time per new glyph and memory.</summary>
[MemoryDiagnoser]
[WarmupCount(1)]
[IterationCount(5)]
public class GlyphAtlasBenchmarks
{
    const int Count = 5000;
    int[] _chars = [];
    GlyphAtlas _atlas = new();
    readonly Font _font = Font.LoadFirstAvailable("Chinese", BenchFonts.ChinesePaths);

    [GlobalSetup]
    public void Setup()
    {
        var font = _font;
        var list = new List<int>(Count);
        // Characters missing from the first face are skipped, so a fallback face does not enter
        // the measurement.
        for (int c = 0x4E00; c <= 0x9FFF && list.Count < Count; c++)
            if (font.Faces[0].HasGlyph(c)) list.Add(c);
        _chars = list.ToArray();
        foreach (var c in _chars) GlyphAtlas.Shared.Get(font, c, 32);
    }

    /// <summary>
    /// Without a new atlas each time, later iterations would find their glyphs already stored. An
    /// iteration setup also makes BenchmarkDotNet call the benchmark once per iteration by default.
    /// </summary>
    [IterationSetup]
    public void FreshAtlas() => _atlas = new GlyphAtlas();

    [IterationCleanup]
    public void Report() =>
        Console.WriteLine($"// {_atlas.GlyphCount} glyphs at 32 px: {_atlas.Pages.Count} pages of {_atlas.PageSize}², {_atlas.MemoryBytes / (1024.0 * 1024.0):0.0} MiB of coverage");

    [Benchmark(OperationsPerInvoke = Count, Description = "new CJK glyph at 32 px (per glyph)")]
    public void NewGlyphs()
    {
        var font = _font;
        foreach (var c in _chars) _atlas.Get(font, c, 32);
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "cached glyph lookup (per glyph)")]
    public void CachedGlyphs()
    {
        var font = _font;
        foreach (var c in _chars) GlyphAtlas.Shared.Get(font, c, 32);
    }
}
