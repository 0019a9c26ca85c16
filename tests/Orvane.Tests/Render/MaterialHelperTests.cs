/*
 * Checks three components that change materials at run time: MaterialPropertiesHelper, which
 * writes typed slots into a graphic's material, ShaderSwapping, which cycles shaders on a key, and
 * ChangeAllShader, which gives renderers below it another shader. Each test sets up objects in a
 * headless engine, runs frames so the components act, and reads the materials back.
 */
using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Render;

public class MaterialHelperTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;

    public MaterialHelperTests() => _runner = new HeadlessRunner(_engine);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Fills all eight slots with values that reveal their index, so a value written from the wrong
    /// slot shows. A null material leaves the image on the default one.
    /// </summary>
    static MaterialPropertiesHelper Helper(UIMaterial? material)
    {
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(100, 100), 1);
        var image = UIFactory.CreateImage("Shaded", canvas.RectTransform.Transform, Vector2.Zero, new Vector2(10, 10), Color.White);
        image.Material = material;
        var helper = image.GameObject.AddComponent<MaterialPropertiesHelper>();
        for (int i = 1; i <= 8; i++)
        {
            // Slot counts from 1 and returns a reference, so the assignments below change the
            // helper's own slot and not a copy.
            ref var slot = ref helper.Slot(i);
            slot.propertyName = $"_P{i}";
            // The five types repeat: slots 1 to 5 take 0 to 4 and slots 6 to 8 take 0 to 2. Only
            // slot 5 gets type 4, the texture.
            slot._type = (MaterialPropertiesHelper.PropType)((i - 1) % 5);
            // Each slot carries a colour, a vector and a float; its type decides which one is
            // written.
            slot.colorValue = new Color(i / 10f, 0, 0);
            slot.vectorValue = new Vector4(i, 0, 0, 0);
            slot.floatValue = i * 10;
        }
        return helper;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(8, 7)]   // slot 5 is a texture: it sets nothing
    [InlineData(12, 7)]  // more than eight: the eight there are
    public void The_first_count_slots_are_written_by_their_type(int count, int written)
    {
        var material = new UIMaterial { FragmentShader = "vec4 uiFragment(vec4 t, vec4 c, vec2 u, vec2 u1, vec2 u2, vec2 u3) { return c; }" };
        var helper = Helper(material);
        helper.setPropertyCount = count;
        _runner.RunFrames(1);
        var names = Enumerable.Range(1, 8).Select(i => $"_P{i}").Where(material.HasProperty).ToList();
        Assert.Equal(written, names.Count);
        // The expected names leave out slot 5, so a count of 8 or 12 gives _P1 to _P4 and _P6 to
        // _P8, seven in all.
        Assert.Equal(Enumerable.Range(1, Math.Min(count, 8)).Where(i => i != 5).Select(i => $"_P{i}"), names);
        if (count >= 4)
        {
            Assert.Equal(new Color(0.1f, 0, 0), material.GetColor("_P1"));   // colour
            Assert.Equal(new Vector4(2, 0, 0, 0), material.GetVector("_P2")); // vector
            Assert.Equal(30f, material.GetFloat("_P3"));                      // float
            Assert.Equal(40f, material.GetFloat("_P4"));                      // range
        }
        Assert.Equal(8, helper.properiesInfos.Length);
        // The array counts from 0 where Slot counts from 1, so index 7 is slot 8.
        Assert.Equal("_P8", helper.properiesInfos[7].propertyName);
    }

    [Fact]
    public void A_graphic_on_the_default_ui_material_is_left_alone()
    {
        Helper(null).setPropertyCount = 8;
        _runner.RunFrames(2);
        // The default material is shared, so a property written here would reach other graphics as
        // well.
        Assert.False(UIMaterial.Default.HasProperty("_P1"));
    }

    [Fact]
    public void The_shader_swap_cycles_one_two_zero_one_and_puts_the_first_shader_back_when_destroyed()
    {
        var shaders = new[] { BuiltinShaders.UnlitColor, BuiltinShaders.UnlitTexture, BuiltinShaders.UnlitTransparent }.Select(n => Shader.Find(n)!).ToArray();
        var origin = Shader.Find(BuiltinShaders.Blit)!;
        var material = new Material(origin) { Name = "sky" };
        var swap = new GameObject("swap").AddComponent<ShaderSwapping>();
        swap._targetMat = material;
        swap._arrShader = shaders;
        // The shader that destroying the component must put back.
        swap._originShader = material.Shader;
        var input = InputState.Of(_engine);
        var seen = new List<int>();
        for (int press = 0; press < 4; press++)
        {
            // A press takes two frames, key down and then key up, each begun with BeginFrame;
            // without the release the next round would not be a new press.
            input.BeginFrame();
            input.SetKey(swap.swapKey, true);
            _runner.RunFrames(1);
            input.BeginFrame();
            input.SetKey(swap.swapKey, false);
            _runner.RunFrames(1);
            // Records which array entry the material now uses; the original shader is not in the
            // array and would give -1.
            seen.Add(Array.IndexOf(shaders, material.Shader));
        }
        Assert.Equal([1, 2, 0, 1], seen);
        Assert.NotEqual(KeyCode.Escape, swap.swapKey);
        VeltoObject.Destroy(swap.GameObject);
        // The restored shader is checked after a further frame, once the destruction has been
        // carried out.
        _runner.RunFrames(1);
        Assert.Same(origin, material.Shader);
    }

    [Fact]
    public void Change_all_shader_gives_each_active_renderer_below_its_own_copy_with_the_shader()
    {
        var shared = new Material(Shader.Find(BuiltinShaders.UnlitColor)!);
        var root = new GameObject("models");
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject($"model {i}");
            child.Transform.SetParent(root.Transform, false);
            var r = child.AddComponent<MeshRenderer>();
            r.SharedMaterial = shared;
            renderers.Add(r);
        }
        // Switched off before ChangeAllShader is added, so two of the three renderers are active
        // when it runs.
        renderers[2].GameObject.SetActive(false);
        var target = Shader.Find(BuiltinShaders.UnlitTexture)!;
        root.AddComponent<ChangeAllShader>()._targetShader = target;
        _runner.RunFrames(1);
        Assert.Same(target, renderers[0].SharedMaterial!.Shader);
        Assert.Same(target, renderers[1].SharedMaterial!.Shader);
        Assert.NotSame(renderers[0].SharedMaterial, renderers[1].SharedMaterial);
        // The renderers started on this one material; it must keep its shader, since other users
        // of it would change too.
        Assert.NotSame(target, shared.Shader);
    }
}
