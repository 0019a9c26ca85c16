using System.Numerics;

namespace Velto.UI;

/// <summary>Sprites drawn in code for common UI shapes: a disc and a ring (white, anti-aliased edges).</summary>
public static class UISprites
{
    /// <summary>A white disc of <paramref name="size"/> pixels.</summary>
    public static Sprite Circle(int size = 128) => Shape(size, 0f);

    /// <summary>A white ring whose band is <paramref name="thickness"/> of the radius (0..1).</summary>
    public static Sprite Ring(int size = 128, float thickness = 0.25f) => Shape(size, 1f - Math.Clamp(thickness, 0.01f, 1f));

    static Sprite Shape(int size, float innerFraction)
    {
        size = Math.Clamp(size, 8, 1024);
        var state = UIState.Current;
        var key = (size, innerFraction);
        if (state.Sprites.TryGetValue(key, out var cached) && VeltoObject.IsAlive(cached)) return cached;
        var tex = new Texture2D(size, size, mipChain: false) { Name = innerFraction > 0 ? "UI Ring" : "UI Circle" };
        var px = new Color32[size * size];
        float r = size / 2f, inner = r * innerFraction;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float a = Math.Clamp(r - d, 0f, 1f);
                if (inner > 0) a = MathF.Min(a, Math.Clamp(d - inner, 0f, 1f));
                px[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        tex.SetPixels32(px);
        tex.Apply();
        var sprite = Sprite.Create(tex);
        state.Sprites[key] = sprite;
        return sprite;
    }
}
