namespace Velto.UI;

/// <summary>
/// A font: a primary face plus fallback faces searched in order for characters the
/// primary lacks. Glyphs are rasterised on demand into the shared <see cref="GlyphAtlas"/>.
/// </summary>
public sealed class Font
{
    /// <summary>Velto's own default face list, used when the app names none: a Latin face most Linux systems carry.</summary>
    public static readonly IReadOnlyList<string> EngineDefaultFaces = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"];

    // Faces are read-only once loaded, so engines naming the same files share one font.
    static readonly Dictionary<string, Font> Loaded = new();

    sealed class DefaultChoice { public Font? Font; }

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

    /// <summary>
    /// The UI's default font: the faces the running engine's <see cref="EngineOptions.UiFontPaths"/> names
    /// (Velto's own list without an engine). Setting it replaces it for the running engine only.
    /// </summary>
    public static Font Default
    {
        get
        {
            var choice = EngineLocal<DefaultChoice>.Current;
            lock (choice)
                return choice.Font ??= Shared(Engine.Current?.Options.UiFontPaths ?? EngineDefaultFaces);
        }
        set
        {
            var choice = EngineLocal<DefaultChoice>.Current;
            lock (choice) choice.Font = value;
        }
    }

    static Font Shared(IReadOnlyList<string> paths)
    {
        var key = string.Join("\n", paths);
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(key, out var font))
                Loaded[key] = font = LoadFirstAvailable("Default", paths);
            return font;
        }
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
            throw new FileNotFoundException("No UI font found; tried " + string.Join(", ", tried) + ".");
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
        bool blankAllowed = IsBlankByNature(codepoint);
        for (int i = 0; i < _faces.Length; i++)
        {
            int g = _faces[i].GlyphIndex(codepoint);
            if (g == 0) continue;
            // Some faces map a character to an empty outline (cwTeX's "°"): a later face that draws it wins.
            if (blankAllowed || !_faces[i].IsGlyphEmpty(g)) { r = (i, g); break; }
            if (r.Item2 == 0) r = (i, g);
        }
        lock (_lookup) _lookup[codepoint] = r;
        return r;
    }

    /// <summary>Characters drawn as nothing on purpose: spaces, controls and format marks.</summary>
    static bool IsBlankByNature(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return true;
        var category = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is System.Globalization.UnicodeCategory.SpaceSeparator or System.Globalization.UnicodeCategory.LineSeparator
            or System.Globalization.UnicodeCategory.ParagraphSeparator or System.Globalization.UnicodeCategory.Control
            or System.Globalization.UnicodeCategory.Format;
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
