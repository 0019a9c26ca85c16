using System.Numerics;
using Orvane.App.Hunt;
using Velto;

namespace Orvane.App.Viewer.EventGround;

/// <summary>
/// The event ground built in 3D for a while, on a layer of its own, with a camera that sees only that layer:
/// panoramas are captured from it and then it is taken down again.
/// </summary>
public sealed class GroundStudio : IDisposable
{
    public const int Layer = 30;
    readonly GameObject _root;
    public GroundMap? Map { get; }
    public Camera Camera { get; }
    /// <summary>The balloons standing on the field, in <see cref="GroundBalloons.Standing"/> order (the video lifts them).</summary>
    public IReadOnlyList<Transform> Standing { get; }

    public GroundStudio()
    {
        Map = GroundMap.Load();
        _root = new GameObject("Event Ground") { Layer = Layer };
        var material = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Name = "event ground", Color = Color.White };
        var land = new MeshSink("ground");
        GroundTerrain.Build(land, Map);
        GroundProps.Build(land, Map);
        Sky.Build(land);
        foreach (var mesh in land.Meshes())
        {
            var go = new GameObject(mesh.Name) { Layer = Layer };
            go.Transform.SetParent(_root.Transform, false);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        var looks = BalloonLook.Load().Values.ToList();
        if (looks.Count == 0) looks.Add(BalloonLook.For([], "event"));
        var basket = BalloonModels.Basket();
        var standing = new List<Transform>();
        int k = 0;
        foreach (var at in GroundBalloons.Standing) standing.Add(GroundBalloons.Make(_root.Transform, looks[k++ % looks.Count], basket, material, at, Layer).Transform);
        foreach (var at in GroundBalloons.Afloat) GroundBalloons.Make(_root.Transform, looks[k++ % looks.Count], basket, material, at, Layer);
        Standing = standing;

        var camGo = new GameObject("Event Ground Camera") { Layer = Layer };
        camGo.Transform.SetParent(_root.Transform, false);
        Camera = camGo.AddComponent<Camera>();
        Camera.CullingMask = 1 << Layer;
        Camera.ClearFlags = CameraClearFlags.SolidColor;
        Camera.BackgroundColor = Sky.Horizon;
        Camera.NearClipPlane = 0.5f;
        Camera.FarClipPlane = 14000;
        // Only rendered on request, never in the frame's own pass.
        Camera.Enabled = false;
    }

    /// <summary>Stands the camera at <paramref name="place"/>, its heading the picture's centre.</summary>
    public void StandAt(GroundPlace place)
    {
        var at = GroundPlaces.Where(place, Map);
        Camera.Transform.Position = new Vector3(at.X, GroundTerrain.Height(at.X, at.Y) + place.Eye, at.Y);
        Camera.Transform.Rotation = MathV.Euler(0, place.Heading, 0);
    }

    /// <summary>The equirectangular picture (bottom-up RGBA) from where the camera stands.</summary>
    public byte[] Capture(int faceSize, int width, int height, float horizontalDegrees = 360)
    {
        var faces = PanoramaCapture.RenderCube(Camera, faceSize);
        return PanoramaCapture.CubeToEquirect(faces, width, height, faces[0].Forward, faces[0].Up, horizontalDegrees);
    }

    public void Dispose()
    {
        _root.SetActive(false);
        VeltoObject.Destroy(_root);
    }
}
