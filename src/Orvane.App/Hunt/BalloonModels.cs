using System.Numerics;
using Velto;

namespace Orvane.App.Hunt;

/// <summary>
/// Balloon models made in code: an envelope of revolution with coloured gores above a wicker
/// basket, lit by a fixed sun baked into the vertex colours (the unlit shader draws them as they are).
/// </summary>
public static class BalloonModels
{
    public const int Gores = 12;
    const int Rings = 18;
    public const float Radius = 1.2f;
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.6f));

    /// <summary>The envelope's outline from the crown (t = 0) down to the throat (t = 1): (radius, height) in units of <see cref="Radius"/>.</summary>
    static (float R, float Y) Profile(float t)
    {
        // upper part: a sphere down to 130°; then a straight taper to the throat
        const float sphereEnd = 0.72f;
        float maxPhi = 130 * MathF.PI / 180;
        if (t <= sphereEnd)
        {
            float phi = t / sphereEnd * maxPhi;
            return (MathF.Sin(phi), 1.3f + MathF.Cos(phi));
        }
        float u = (t - sphereEnd) / (1 - sphereEnd);
        float r0 = MathF.Sin(maxPhi), y0 = 1.3f + MathF.Cos(maxPhi);
        return (r0 + (0.22f - r0) * u, y0 * (1 - u));
    }

    public static Mesh Envelope(BalloonLook look)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (int g = 0; g < Gores; g++)
        {
            float a0 = g * MathF.Tau / Gores, a1 = (g + 1) * MathF.Tau / Gores;
            for (int ring = 0; ring < Rings; ring++)
            {
                var (r0, y0) = Profile((float)ring / Rings);
                var (r1, y1) = Profile((float)(ring + 1) / Rings);
                // slightly puffed gores: each panel bulges between its seams
                var p00 = Point(a0, r0, y0);
                var p01 = Point(a1, r0, y0);
                var p10 = Point(a0, r1, y1);
                var p11 = Point(a1, r1, y1);
                var centre = (p00 + p01 + p10 + p11) / 4;
                var n = Vector3.Normalize(new Vector3(centre.X, 0.35f * (y0 - 1.3f), centre.Z) + new Vector3(0, 0.0001f, 0));
                var c = Shade(look.At(g, ring), n);
                int b = vertices.Count;
                vertices.AddRange([p00, p01, p10, p11]);
                colors.AddRange([c, c, c, c]);
                triangles.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3]);
            }
        }
        var mesh = new Mesh { Name = "Envelope" };
        mesh.Vertices = vertices.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    static Vector3 Point(float angle, float r, float y) => new(MathF.Sin(angle) * r * Radius, y * Radius, MathF.Cos(angle) * r * Radius);

    static Color Shade(Color c, Vector3 normal)
    {
        float light = 0.55f + 0.45f * MathF.Max(0, Vector3.Dot(normal, Sun));
        return new Color(c.R * light, c.G * light, c.B * light, 1);
    }

    /// <summary>A box of the given size centred at <paramref name="centre"/>, each face shaded by the sun.</summary>
    public static void Box(List<Vector3> v, List<Color> colors, List<int> tris, Vector3 centre, Vector3 size, Color color)
    {
        var h = size / 2;
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, w) in faces)
        {
            var c = Shade(color, n);
            var o = centre + n * h;
            var du = u * h;
            var dv = w * h;
            int b = v.Count;
            v.AddRange([o - du - dv, o + du - dv, o - du + dv, o + du + dv]);
            colors.AddRange([c, c, c, c]);
            tris.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3]);
        }
    }

    /// <summary>The basket hanging below the throat, and four ropes up to the envelope.</summary>
    public static Mesh Basket()
    {
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        var wicker = new Color(0.55f, 0.36f, 0.18f, 1);
        var rim = new Color(0.36f, 0.22f, 0.1f, 1);
        var rope = new Color(0.25f, 0.2f, 0.16f, 1);
        float s = Radius;
        Box(v, c, t, new Vector3(0, -0.62f * s, 0), new Vector3(0.46f, 0.36f, 0.46f) * s, wicker);
        Box(v, c, t, new Vector3(0, -0.43f * s, 0), new Vector3(0.52f, 0.05f, 0.52f) * s, rim);
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Box(v, c, t, new Vector3(x * 0.2f * s, -0.2f * s, z * 0.2f * s), new Vector3(0.025f, 0.45f, 0.025f) * s, rope);
        var mesh = new Mesh { Name = "Basket" };
        mesh.Vertices = v.ToArray();
        mesh.Colors = c.ToArray();
        mesh.Triangles = t.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// One balloon model named <paramref name="modelKey"/>: envelope and basket, a collider for taps,
    /// an animator whose "Play" trigger the catch fires and a timeline that makes the balloon jump when hit.
    /// </summary>
    public static GameObject Build(string modelKey, BalloonLook look, Material material, Mesh basket)
    {
        var root = new GameObject(modelKey);
        var envelope = new GameObject("Envelope");
        envelope.Transform.SetParent(root.Transform, false);
        envelope.AddComponent<MeshFilter>().SharedMesh = Envelope(look);
        envelope.AddComponent<MeshRenderer>().SharedMaterial = material;
        var basketGo = new GameObject("Basket");
        basketGo.Transform.SetParent(root.Transform, false);
        basketGo.AddComponent<MeshFilter>().SharedMesh = basket;
        basketGo.AddComponent<MeshRenderer>().SharedMaterial = material;
        var collider = root.AddComponent<SphereCollider>();
        collider.Center = new Vector3(0, 1.2f * Radius, 0);
        collider.Radius = 1.25f * Radius;
        var animator = root.AddComponent<Animator>();
        var controller = new AnimatorController { DefaultState = "Idle" };
        controller.AddParameter("Play", AnimatorParameterType.Trigger);
        controller.AddState(new AnimatorState("Idle", new AnimationClip("Idle")));
        animator.Controller = controller;
        var hit = root.AddComponent<TimelinePlayer>();
        hit.Clip = new AnimationClip("Hit")
            .SetCurve("Envelope", "localScale.x", Pulse(1, 1.12f))
            .SetCurve("Envelope", "localScale.y", Pulse(1, 0.9f))
            .SetCurve("Envelope", "localScale.z", Pulse(1, 1.12f));
        return root;
    }

    static AnimationCurve Pulse(float rest, float peak) => new(new Keyframe(0, rest), new Keyframe(0.12f, peak), new Keyframe(0.35f, rest));
}
