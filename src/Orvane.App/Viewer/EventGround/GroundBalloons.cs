using System.Numerics;
using Orvane.App.Hunt;
using Velto;

namespace Orvane.App.Viewer.EventGround;

/// <summary>The balloons: standing ready on the launch field and afloat all round, in the catalogue's looks.</summary>
public static class GroundBalloons
{
    public const float Scale = 14;

    // (x east, height, z north) in metres; height 0 stands on the field.
    public static readonly Vector3[] Standing =
    [
        new(-330, 0, -110), new(-200, 0, 60), new(-90, 0, -170), new(80, 0, 95), new(170, 0, -90), new(330, 0, 40), new(-420, 0, 110), new(460, 0, -150),
    ];

    public static readonly Vector3[] Afloat =
    [
        new(-120, 90, 260), new(260, 160, -420), new(-520, 240, -300), new(600, 120, 380), new(-900, 380, 500), new(1100, 300, -200),
        new(60, 520, -900), new(-1500, 450, -700), new(1600, 600, 900), new(-300, 700, 1400), new(900, 420, 1500), new(-1900, 260, 1200),
        new(2200, 500, -1300), new(400, 260, 700),
    ];

    /// <summary>One balloon object (envelope and basket) of the given look, on <paramref name="layer"/>.</summary>
    public static GameObject Make(Transform parent, BalloonLook look, Mesh basket, Material material, Vector3 at, int layer)
    {
        var go = new GameObject("Balloon") { Layer = layer };
        go.Transform.SetParent(parent, false);
        var envelope = new GameObject("Envelope") { Layer = layer };
        envelope.Transform.SetParent(go.Transform, false);
        envelope.AddComponent<MeshFilter>().SharedMesh = BalloonModels.Envelope(look);
        envelope.AddComponent<MeshRenderer>().SharedMaterial = material;
        var b = new GameObject("Basket") { Layer = layer };
        b.Transform.SetParent(go.Transform, false);
        b.AddComponent<MeshFilter>().SharedMesh = basket;
        b.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.Transform.LocalScale = new Vector3(Scale);
        Place(go.Transform, at);
        return go;
    }

    /// <summary>Stands the basket's floor at <paramref name="at"/> (height above the ground there).</summary>
    public static void Place(Transform balloon, Vector3 at)
    {
        float floor = 0.8f * BalloonModels.Radius * Scale;
        balloon.Position = new Vector3(at.X, GroundTerrain.Height(at.X, at.Z) + at.Y + floor, at.Z);
        balloon.LocalEulerAngles = new Vector3(0, (at.X * 7 + at.Z * 3) % 360, 0);
    }
}
