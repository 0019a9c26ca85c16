using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Render;

/// <summary>A culling component, its camera and canvas, and elements put straight at world positions.</summary>
static class CullingFixture
{
    /// <summary>
    /// A camera at the origin looking along +z whose projection is exact in floats (90° both ways): a point
    /// (x, y, z) in front of it is at viewport ((x / z + 1) / 2, (y / z + 1) / 2), so borders can be hit exactly.
    /// </summary>
    public static Camera ExactCamera()
    {
        var cam = new GameObject("ui camera").AddComponent<Camera>();
        cam.ProjectionMatrix = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, -1.002f, -1, 0, 0, -0.2002f, 0);
        return cam;
    }

    /// <summary>The culling component on a world-space canvas of scale 1 whose plane is <paramref name="planeDistance"/> ahead.</summary>
    public static UIGPUCulling Culling(Camera cam, float planeDistance = 10, float scale = 1)
    {
        var canvas = new GameObject("labels", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = planeDistance;
        canvas.Transform.LocalScale = new Vector3(scale);
        var culling = canvas.GameObject.AddComponent<UIGPUCulling>();
        return culling;
    }

    /// <summary>An element of <paramref name="size"/> local units with its pivot at <paramref name="world"/>.</summary>
    public static UIGPUCullingElement Element(Vector3 world, Vector2 size, string name = "label")
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = go.GetComponent<RectTransform>()!;
        rt.SizeDelta = size;
        go.Transform.Position = world;
        go.AddComponent<Image>();
        return go.AddComponent<UIGPUCullingElement>();
    }
}
