/*
 * Draws a colour banner across the top of the demo's canvas. Build makes an image with the custom
 * fragment shader, a MaterialPropertiesHelper with four slots and a BannerPalette that points at
 * that helper. On each update BannerPalette refills the slots with two colours, a wave and a glow,
 * whose names must match the uniforms in Fragment.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Scenes.EffectsDemo;

/// <summary>
/// A banner drawn by a custom UI fragment shader whose colours, wave and glow come from the material helper's
/// slots: <see cref="BannerPalette"/> sets the slots, the helper writes them into the banner's material every frame.
/// </summary>
public static class ShaderBanner
{
    /// <summary>
    /// Blends colour A into B from left to right, shifted by a sine: _Wave holds the frequency over
    /// the height (x), phase (y), strength (z) and number of waves across the width (w, times 2π).
    /// The glow peaks on the middle line and drops fast: at uv.y 0.25, middle is 0.5 and its sixth
    /// power about 0.016. The texel is ignored; only alpha comes from the incoming colour.
    /// </summary>
    public const string Fragment = """
        uniform vec4 _ColorA;
        uniform vec4 _ColorB;
        uniform vec4 _Wave;
        uniform float _Glow;
        vec4 uiFragment(vec4 texel, vec4 color, vec2 uv, vec2 uv1, vec2 uv2, vec2 uv3) {
            float bend = sin(uv.y * _Wave.x + uv.x * 6.2832 * _Wave.w + _Wave.y) * _Wave.z;
            vec3 c = mix(_ColorA.rgb, _ColorB.rgb, clamp(uv.x + bend, 0.0, 1.0));
            float middle = 1.0 - abs(uv.y - 0.5) * 2.0;
            c += vec3(_Glow) * pow(middle, 6.0);
            return vec4(c, color.a);
        }
        """;

    public static MaterialPropertiesHelper Build(Transform canvas)
    {
        var raw = UIFactory.CreateRect("Shader Banner", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(760, 64))
            .GameObject.AddComponent<RawImage>();
        raw.Texture = Texture2D.WhiteTexture;
        raw.RaycastTarget = false;
        raw.Material = new UIMaterial { Name = "Banner", FragmentShader = Fragment };
        var title = UIFactory.CreateText("Banner Title", raw.Transform, "效果示範：GPU 剔除 10,000 個標籤，光暈，著色器", 26, Color.White);
        title.RaycastTarget = false;
        var helper = raw.GameObject.AddComponent<MaterialPropertiesHelper>();
        // Must cover the slots 1 to 4 that BannerPalette fills.
        helper.setPropertyCount = 4;
        raw.GameObject.AddComponent<BannerPalette>().Helper = helper;
        return helper;
    }
}

/// <summary>Fills the helper's four slots: two colours of the palette, a moving wave and a pulsing glow; M takes the next palette.</summary>
public sealed class BannerPalette : Behaviour
{
    public MaterialPropertiesHelper? Helper;
    /// <summary>
    /// Index into Palettes; M wraps it, but a value set from elsewhere must already be in range.
    /// </summary>
    public int Palette;

    public static readonly (Color A, Color B)[] Palettes =
    [
        (new Color(0.95f, 0.45f, 0.2f), new Color(0.55f, 0.2f, 0.75f)),
        (new Color(0.1f, 0.55f, 0.9f), new Color(0.1f, 0.85f, 0.55f)),
        (new Color(0.9f, 0.2f, 0.35f), new Color(1f, 0.8f, 0.25f)),
    ];

    protected override void Update()
    {
        if (Helper is null) return;
        if (Input.GetKeyDown(KeyCode.M)) Palette = (Palette + 1) % Palettes.Length;
        float t = Time.GameTime;
        var (a, b) = Palettes[Palette];
        Set(1, "_ColorA", MaterialPropertiesHelper.PropType.Color, color: a);
        Set(2, "_ColorB", MaterialPropertiesHelper.PropType.Color, color: b);
        // Only the phase changes with time, which makes the wave travel; the strength of 0.08
        // shifts the blend by at most 8% of the width.
        Set(3, "_Wave", MaterialPropertiesHelper.PropType.Vector, vector: new Vector4(9, t * 2, 0.08f, 0.5f));
        // Swings between 0.05 and 0.25, so the glow never goes out fully.
        Set(4, "_Glow", MaterialPropertiesHelper.PropType.Range, value: 0.15f + 0.1f * MathF.Sin(t * 3));
    }

    /// <summary>
    /// Writes through a reference into the helper's own slot. All three value fields are
    /// overwritten, so those the type does not use fall back to their defaults.
    /// </summary>
    void Set(int slot, string name, MaterialPropertiesHelper.PropType type, Color color = default, Vector4 vector = default, float value = 0)
    {
        ref var s = ref Helper!.Slot(slot);
        s.propertyName = name;
        s._type = type;
        s.colorValue = color;
        s.vectorValue = vector;
        s.floatValue = value;
    }
}
