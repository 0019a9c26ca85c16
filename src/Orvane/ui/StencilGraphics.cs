using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>
/// The stencil settings of the cut-out and hollow graphics. Each asks for a fresh copy of the material the
/// base graphic would use: writers draw one queue earlier and replace the stencil with their value wherever
/// they are opaque enough; a hollow mask draws only where the stencil is not its value.
/// </summary>
public static class StencilMaterials
{
    public const int CompareNotEqual = 6, CompareAlways = 8, OpReplace = 2;
    public const int CutOutValue = 1, HollowValue = 2;

    public static UIMaterial CutOut(UIMaterial source, float alphaClip) => Writer(source, CutOutValue, alphaClip);

    public static UIMaterial HollowMasked(UIMaterial source) => Writer(source, HollowValue, null);

    public static UIMaterial HollowMask(UIMaterial source)
    {
        var m = new UIMaterial(source);
        m.SetInt("_Stencil", HollowValue);
        m.SetInt("_StencilComp", CompareNotEqual);
        return m;
    }

    /// <summary>An overlay drawn only outside the cut-outs (stencil not <see cref="CutOutValue"/>): the tutorials' fog.</summary>
    public static UIMaterial OutsideCutOuts(UIMaterial source)
    {
        var m = new UIMaterial(source);
        m.SetInt("_Stencil", CutOutValue);
        m.SetInt("_StencilComp", CompareNotEqual);
        return m;
    }

    static UIMaterial Writer(UIMaterial source, int value, float? alphaClip)
    {
        var m = new UIMaterial(source);
        m.RenderQueue -= 1;
        m.SetInt("_Stencil", value);
        m.SetInt("_StencilComp", CompareAlways);
        m.SetInt("_StencilOp", OpReplace);
        if (alphaClip is { } clip) m.SetFloat("_UseUIAlphaClip", clip);
        return m;
    }
}

/// <summary>Writes stencil 1 where it is opaque, for other graphics to test (a highlight hole).</summary>
public class CutOutImg : Image
{
    public override UIMaterial MaterialForRendering => StencilMaterials.CutOut(base.MaterialForRendering, 1);
}

/// <summary>The raw-image form of <see cref="CutOutImg"/>.</summary>
public class CutOutRawImg : RawImage
{
    public override UIMaterial MaterialForRendering => StencilMaterials.CutOut(base.MaterialForRendering, 0.5f);
}

/// <summary>Writes stencil 2, drawn before the <see cref="HollowMask"/> it leaves a hole in.</summary>
public class HollowMasked : Image
{
    public override UIMaterial MaterialForRendering => StencilMaterials.HollowMasked(base.MaterialForRendering);
}

/// <summary>Drawn only where the stencil is not 2: hollow in the shape of the <see cref="HollowMasked"/> graphics.</summary>
public class HollowMask : Image
{
    public override UIMaterial MaterialForRendering => StencilMaterials.HollowMask(base.MaterialForRendering);
}
