namespace Velto.UI;

/// <summary>
/// One thread's recent glyph look-ups (font, character and size to atlas glyph), held without a lock.
/// An atlas never moves or forgets a glyph it placed, so an entry stays right for as long as it is kept;
/// the entries are of one atlas at a time, so that no other atlas is kept alive by them.
/// </summary>
internal sealed class GlyphCache
{
    const int Size = 1024; // a power of two: the slot is the key's hash masked

    struct Entry
    {
        public Font? Font;
        public int Codepoint, PixelSize;
        public GlyphInfo Glyph;
    }

    readonly Entry[] _entries = new Entry[Size];
    GlyphAtlas? _atlas;

    public GlyphInfo Get(GlyphAtlas atlas, Font font, int codepoint, int pixelSize)
    {
        if (atlas != _atlas)
        {
            Array.Clear(_entries);
            _atlas = atlas;
        }
        ref var e = ref _entries[(codepoint * 31 + pixelSize * 7919 + font.GetHashCode()) & (Size - 1)];
        if (e.Codepoint == codepoint && e.PixelSize == pixelSize && ReferenceEquals(e.Font, font))
            return e.Glyph;
        var g = atlas.Get(font, codepoint, pixelSize);
        e = new Entry { Font = font, Codepoint = codepoint, PixelSize = pixelSize, Glyph = g };
        return g;
    }
}
