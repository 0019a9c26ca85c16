namespace Velto.UI;

/// <summary>
/// A font: a primary face plus fallback faces searched in order for characters the
/// primary lacks. Glyphs are rasterised on demand into the shared <see cref="GlyphAtlas"/>.
/// </summary>
public sealed class Font
{
    static readonly string[] DefaultFaces =
    {
        "/usr/share/fonts/truetype/cwtex/cwheib.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };
    static Font? _default;
    static readonly object DefaultLock = new();

    readonly FontFace[] _faces;
    readonly Dictionary<int, (int face, int glyph)> _lookup = new();

    public string Name { get; }
    public IReadOnlyList<FontFace> Faces => _faces;

    public Font(string name, params FontFace[] faces)
    {
        if (faces.Length == 0) throw new ArgumentException("A font needs at least one face.", nameof(faces));
        Name = name;
        _faces = faces;
    }

    /// <summary>The UI's default font: cwTeX Hei (Traditional Chinese) with DejaVu Sans as fallback.</summary>
    public static Font Default
    {
        get
        {
            lock (DefaultLock)
                return _default ??= LoadFirstAvailable("Default", DefaultFaces);
        }
        set { lock (DefaultLock) _default = value; }
    }

    /// <summary>Loads every face that exists; fails with the list of paths tried when none does.</summary>
    public static Font LoadFirstAvailable(string name, IEnumerable<string> paths)
    {
        var faces = new List<FontFace>();
        var tried = new List<string>();
        foreach (var p in paths)
        {
            tried.Add(p);
            if (File.Exists(p)) faces.Add(FontFace.Load(p));
        }
        if (faces.Count == 0)
            throw new FileNotFoundException("No UI font found; tried " + string.Join(", ", tried)
                + ". Install fonts-cwtex-heib (scripts/deps.sh).");
        return new Font(name, faces.ToArray());
    }

    /// <summary>Face and glyph index for a character; glyph 0 (the primary face's missing-glyph box) when no face has it.</summary>
    public (int face, int glyph) Resolve(int codepoint)
    {
        lock (_lookup)
        {
            if (_lookup.TryGetValue(codepoint, out var found)) return found;
        }
        var r = (0, 0);
        for (int i = 0; i < _faces.Length; i++)
        {
            int g = _faces[i].GlyphIndex(codepoint);
            if (g != 0) { r = (i, g); break; }
        }
        lock (_lookup) _lookup[codepoint] = r;
        return r;
    }

    public bool HasCharacter(int codepoint) => Resolve(codepoint).glyph != 0;

    /// <summary>Line metrics in pixels for a font size, from the primary face.</summary>
    public (float ascent, float descent, float lineHeight) LineMetrics(float size)
    {
        var f = _faces[0];
        float s = f.ScaleFor(size);
        return (f.Ascent * s, f.Descent * s, (f.Ascent - f.Descent + f.LineGap) * s);
    }
}
