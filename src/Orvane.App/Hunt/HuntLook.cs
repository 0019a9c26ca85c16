using System.Numerics;
using Velto;

namespace Orvane.App.Hunt;

/// <summary>The hunt's 3D look: sky, the camera-feed backdrop and the busy spinner's animation.</summary>
static class HuntLook
{
    /// <summary>A backdrop quad filling the camera's view just before its far plane; returns its material (hidden: _Color alpha 0).</summary>
    public static Material Backdrop(Camera camera)
    {
        var material = new Material(Shader.Find(BuiltinShaders.UnlitRotated)!) { Name = "Backdrop" };
        material.SetColor("_Color", new Color(1, 1, 1, 0));
        var go = new GameObject("Backdrop");
        go.Transform.SetParent(camera.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad();
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.AddComponent<BackdropFit>().view = camera;
        return material;
    }

    /// <summary>Sky over a meadow: an equirectangular gradient for the panoramic sky shader.</summary>
    public static Material Sky()
    {
        const int h = 128;
        var tex = new Texture2D(4, h, false) { Name = "HuntSky", WrapMode = TextureWrapMode.Clamp };
        var zenith = new Color(0.29f, 0.56f, 0.89f);
        var horizon = new Color(0.86f, 0.93f, 0.98f);
        var meadow = new Color(0.47f, 0.7f, 0.36f);
        var far = new Color(0.62f, 0.78f, 0.5f);
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h; // 0 straight down, 1 straight up
            var c = v < 0.5f ? Color.Lerp(meadow, far, v * 2) : Color.Lerp(horizon, zenith, MathF.Pow((v - 0.5f) * 2, 0.6f));
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        var sky = new Material(Shader.Find(BuiltinShaders.SkyboxPanoramic)!) { Name = "HuntSky" };
        sky.MainTexture = tex;
        return sky;
    }

    /// <summary>Spins <paramref name="ringPath"/> while the "Loading" parameter is on; hides it otherwise.</summary>
    public static AnimatorController SpinnerController(string ringPath)
    {
        var hidden = new AnimationClip("Hidden").SetCurve(ringPath, "active", AnimationCurve.Constant(0));
        var spin = new AnimationClip("Spinning") { Loop = true }
            .SetCurve(ringPath, "active", AnimationCurve.Constant(1))
            .SetCurve(ringPath, "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, -360));
        var c = new AnimatorController { DefaultState = "Hidden" };
        c.AddParameter("Loading", AnimatorParameterType.Bool);
        c.AddState(new AnimatorState("Hidden", hidden));
        c.AddState(new AnimatorState("Spinning", spin));
        c.AddTransition(new AnimatorTransition("Hidden", "Spinning", [new AnimatorCondition("Loading", ConditionMode.If)]));
        c.AddTransition(new AnimatorTransition("Spinning", "Hidden", [new AnimatorCondition("Loading", ConditionMode.IfNot)]));
        return c;
    }

    /// <summary>A ring with a gap, as a spinner picture.</summary>
    public static Sprite Ring(int size = 128)
    {
        var tex = new Texture2D(size, size, false) { Name = "Spinner" };
        float r = size / 2f, inner = r * 0.68f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, dx); // −π..π
                float along = (angle + MathF.PI) / (2 * MathF.PI);
                float edge = Math.Clamp(Math.Min(r - d, d - inner), 0, 1);
                float a = along < 0.2f ? 0 : edge * (0.25f + 0.75f * along);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}

/// <summary>Keeps the backdrop quad covering its camera's whole view, whatever the window's shape.</summary>
public sealed class BackdropFit : Behaviour
{
    public Camera? view;

    protected override void LateUpdate()
    {
        if (view == null) return;
        float distance = view.FarClipPlane * 0.9f;
        float height = 2 * distance * MathF.Tan(view.FieldOfView * MathF.PI / 360);
        Transform.LocalPosition = new Vector3(0, 0, distance);
        Transform.LocalRotation = Quaternion.Identity;
        // Mirrored across: with the feed's own texture scale (−1, 1) for an upright camera, the picture reads the right way round.
        Transform.LocalScale = new Vector3(-height * view.Aspect, height, 1);
    }
}
