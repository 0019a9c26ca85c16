/*
 * Checks that properties set on a UI material reach its own fragment shader, and that changing one
 * of them later redraws the graphic. Two frames are drawn with a single property write between
 * them, and a plain image beside the custom one must look the same in both.
 */
using System.Numerics;
using Velto.UI;
using Image = Velto.UI.Image;
using static Velto.Raylib.Tests.UI.UIPlace;

namespace Velto.Raylib.Tests.UI;

[Collection("gpu")]
public class UIMaterialPropertyTests(GpuThread gpu)
{
    /// <summary>
    /// The shader ignores the image's own texel and colour, so the output depends on the four
    /// properties alone: _Mix at 0 shows the tint, at 1 the pattern, with the offset added to
    /// either.
    /// </summary>
    const string Shader = """
        uniform vec4 _Tint;
        uniform vec4 _Offset;
        uniform float _Mix;
        uniform sampler2D _Pattern;
        vec4 uiFragment(vec4 texel, vec4 color, vec2 uv, vec2 uv1, vec2 uv2, vec2 uv3) {
            vec4 pattern = texture(_Pattern, vec2(0.5));
            return vec4(mix(_Tint.rgb, pattern.rgb, _Mix) + _Offset.rgb, 1.0);
        }
        """;

    [WindowFact]
    public void Colour_vector_float_and_texture_properties_reach_a_custom_fragment_shader_and_redraw_when_changed() => gpu.Run(scene =>
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        Place<Image>(canvas.Transform, "background", Vector2.Zero, new(GpuThread.Width, GpuThread.Height)).Color = new Color(0.1f, 0.1f, 0.1f);
        var green = new Texture2D(1, 1);
        green.SetPixel(0, 0, new Color(0, 1, 0));
        green.Apply();
        var material = new UIMaterial { FragmentShader = Shader };
        material.SetColor("_Tint", new Color(1, 0, 0));
        material.SetVector("_Offset", new Vector4(0, 0, 0.5f, 0));
        material.SetFloat("_Mix", 0);
        material.SetTexture("_Pattern", green);
        var left = Place<Image>(canvas.Transform, "left", new(20, 20), new(60, 60));
        left.Material = material;
        // a second graphic with the default shader draws as before next to it
        Place<Image>(canvas.Transform, "plain", new(120, 20), new(60, 60)).Color = new Color(1, 1, 0);

        var first = scene.Frame("ui-material-props");
        // Red tint (1, 0, 0) plus offset (0, 0, 0.5) gives (255, 0, 127).
        Pixels.Near(new Color32(255, 0, 127, 255), first.At(50, 50), 3);
        Pixels.Near(new Color32(255, 255, 0, 255), first.At(150, 50), 2);

        // Nothing but this float changes, so the material write alone must cause the redraw. The
        // green pattern plus the same offset then gives (0, 255, 127), which also proves that the
        // texture was bound.
        material.SetFloat("_Mix", 1);
        var mixed = scene.Frame("ui-material-props-mixed");
        Pixels.Near(new Color32(0, 255, 127, 255), mixed.At(50, 50), 3);
        Pixels.Near(new Color32(255, 255, 0, 255), mixed.At(150, 50), 2);
    });
}
