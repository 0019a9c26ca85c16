/*
 * Tests the lens-distortion mesh of the VR camera and the way a menu button hands its choice to a
 * viewer scene. The mesh tests call BarrelMesh directly and check counts, outline and image
 * coordinates, with no engine. The selection test registers a scene, clicks a button and lets
 * frames run until the new scene has taken over the chosen view range.
 */
using System.Numerics;
using Brisvale.Testing;
using Velto;

namespace Orvane.Tests.Panorama;

/// <summary>
/// As the expected sizes show, BarrelMesh takes width, height, slices per side and power, and
/// returns the spread through its out parameter.
/// </summary>
public class BarrelMeshTests
{
    [Fact]
    public void One_slice_a_side_is_a_fan_of_four_over_the_corners()
    {
        var mesh = BrisvaleVRCam.BarrelMesh(1, 1, 1, 2, out _);
        // A centre, four corners and the first corner again make 6. The repeat lets the last
        // triangle end on index 5 instead of wrapping back to 1.
        Assert.Equal(6, mesh.Vertices.Length);
        Assert.Equal(12, mesh.Triangles.Length);
        Assert.Equal(mesh.Vertices[1], mesh.Vertices[5]);
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5], mesh.Triangles);
    }

    [Fact]
    public void Power_zero_is_a_flat_square_with_the_whole_image()
    {
        var mesh = BrisvaleVRCam.BarrelMesh(2, 4, 8, 0, out float spread);
        Assert.Equal(1, spread);
        // Eight slices on four sides give 32 outline points, plus the centre and the closing
        // point: 34. Each slice is one triangle, so 32 × 3 = 96 indices.
        Assert.Equal(4 * 8 + 2, mesh.Vertices.Length);
        Assert.Equal(12 * 8, mesh.Triangles.Length);
        Assert.All(mesh.Uv, uv => Assert.InRange(uv.X, -1e-6f, 1 + 1e-6f));
        Assert.Equal(0, mesh.Uv.Min(uv => uv.Y), 5);
        Assert.Equal(1, mesh.Uv.Max(uv => uv.Y), 5);
        Assert.Equal(1, mesh.Vertices.Max(v => v.X), 5);
        Assert.Equal(2, mesh.Vertices.Max(v => v.Y), 5);
    }

    [Fact]
    public void Edge_middles_bulge_by_the_spread_and_reach_the_image_edge()
    {
        var mesh = BrisvaleVRCam.BarrelMesh(1, 3, 4, 1, out float spread);
        Assert.Equal(MathF.Sqrt(0.5f) + 0.5f, spread, 5);
        // Outline point 3 is the top edge's middle (x 0).
        Assert.Equal(0, mesh.Vertices[3].X, 5);
        // Index 0 is the centre and 1 the corner, so two of the four slices further on is the
        // middle, 3. With a spread of about 1.207 it lies at 1.811, against 1.5 for a flat edge.
        Assert.Equal(0.5f * spread * 3, mesh.Vertices[3].Y, 4);
        Assert.Equal(new Vector2(0.5f, 1), mesh.Uv[3]);
        // Corners stay where they are, their image corner inside the mesh corner.
        Assert.Equal(new Vector3(-0.5f, 1.5f, 0), mesh.Vertices[1]);
        Assert.True(mesh.Uv[1].X > 0 && mesh.Uv[1].Y < 1);
    }
}

public class SelectionTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_menu_button_opens_its_scene_with_its_view_range_for_the_sphere()
    {
        // Registered under index 1, the SceneIndex the button is given below; the callback builds
        // the scene's content when it is loaded.
        _engine.Scenes.Register(1, "Viewer", _ =>
        {
            var sphere = new GameObject("Sphere");
            sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(5, 8, 4);
            var r = sphere.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!);
            sphere.AddComponent<SphereRender>();
        });
        var go = new GameObject("Half sphere");
        // Inactive until View, SceneIndex and VideoKey are set, so the page button wakes with its
        // final values.
        go.SetActive(false);
        var button = go.AddComponent<Velto.UI.Button>();
        var page = go.AddComponent<ScenePageButton>();
        page.View = 0.5f;
        page.SceneIndex = 1;
        page.VideoKey = "half.jpg";
        go.SetActive(true);
        var runner = new HeadlessRunner(_engine);
        // The button's components need this frame to start before the click; the three after it
        // let the scene change and the sphere start.
        runner.RunFrames(1);
        button.OnClick.Invoke();
        runner.RunFrames(3);
        Assert.Equal("Viewer", _engine.Scenes.ActiveScene.Name);
        Assert.Equal(0.5f, VeltoObject.FindObjectOfType<MeshRenderer>()!.Material!.GetFloat("_ViewX"));
        // The choice must still be readable from SelectPage after the scene has changed.
        Assert.Equal(("half.jpg", 0.5f), (SelectPage.Instance!.VideoKey, SelectPage.Instance.viewRange));
        Assert.True(_engine.Log.Memory.Contains("GoToVideo half.jpg"));
    }
}
