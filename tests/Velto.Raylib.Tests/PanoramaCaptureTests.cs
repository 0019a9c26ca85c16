/*
 * Renders a camera's surroundings to an equirectangular image and checks it in two stages.
 * Coloured cubes placed around a turned camera must first appear at the expected fractions of the
 * raw picture, with no visible seam where its left and right edges meet. The same bytes are then
 * encoded, loaded as a texture and shown on the inside of a sphere, where a second camera must
 * find the markers in the same directions.
 */
using System.Numerics;

namespace Velto.Raylib.Tests;

[Collection("gpu")]
public sealed class PanoramaCaptureTests(GpuThread gpu)
{
    /// <summary>
    /// Grey equals the 40/255 background of the capturing camera, so it marks a direction with no
    /// cube in it.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), Grey = new(40, 40, 40, 255);

    static void Marker(string name, Vector3 at, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cube(2);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = colour };
    }

    /// <summary>
    /// Largest difference in any one colour channel; alpha is ignored.
    /// </summary>
    static int Step(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    // A red marker ahead of the capturing camera, green to its right, blue above; the capture's heading is
    // turned 30° so that the markers are placed relative to it.
    [WindowFact]
    public void A_capture_puts_what_is_ahead_where_the_viewer_looks_at_its_start_view()
    {
        gpu.Run(scene =>
        {
            var heading = MathV.Euler(0, 30, 0);
            Marker("ahead", Vector3.Transform(new Vector3(0, 0, 6), heading), new Color(1, 0, 0));
            Marker("right", Vector3.Transform(new Vector3(6, 0, 0), heading), new Color(0, 1, 0));
            Marker("up", new Vector3(0, 6, 0), new Color(0, 0, 1));
            var cam = new GameObject("capture").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(40 / 255f, 40 / 255f, 40 / 255f);
            cam.Transform.Rotation = heading;
            const int w = 256, h = 128;
            var rgba = PanoramaCapture.Render(cam, 64, w, h);
            var pano = new Pixels(rgba, w, h);
            pano.Save(Path.Combine(GpuThread.OutputDirectory, "capture-equirect.png"));
            // The width covers 360° with the capture's heading in the middle, so 0.75 is 90° to
            // the right and 0.25 is 90° to the left, where no marker stands.
            Pixels.Near(Red, pano.AtFraction(0.5f, 0.5f));
            Pixels.Near(Green, pano.AtFraction(0.75f, 0.5f));
            Pixels.Near(Grey, pano.AtFraction(0.25f, 0.5f));
            // A height of 0.995 is (0.995 - 0.5) × 180, about 89° up. That close to the pole the
            // column hardly matters, so 0.1 serves as well as the middle.
            Pixels.Near(Blue, pano.AtFraction(0.1f, 0.995f));
            // Across the ±180° seam the picture changes no more than between neighbouring columns beside it.
            for (int y = 0; y < h; y++)
            {
                int seam = Step(pano.At(0, y), pano.At(w - 1, y));
                int beside = Math.Max(Step(pano.At(0, y), pano.At(1, y)), Step(pano.At(w - 2, y), pano.At(w - 1, y)));
                Assert.True(seam <= beside + 16, $"seam at row {y}: {seam} against {beside}");
            }

            // Shown on the viewer's sphere to a camera at its start view (heading 0): the red marker in the
            // middle, the green one to its right.
            VeltoObject.Destroy(cam.GameObject);
            // With the cubes gone, red and green in the next frames can only come from the
            // captured texture.
            foreach (var n in new[] { "ahead", "right", "up" }) VeltoObject.Destroy(GameObject.Find(n)!);
            var tex = new Texture2D(2, 2) { Name = "capture" };
            Assert.True(tex.LoadImage(ImageCodec.EncodePng(rgba, w, h)));
            var sphere = new GameObject("sphere");
            sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(10, 64, 32);
            sphere.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!) { MainTexture = tex };
            var viewer = new GameObject("viewer").AddComponent<Camera>();
            viewer.FieldOfView = 100;
            var px = scene.Frame("capture-on-sphere");
            Pixels.Near(Red, px.AtFraction(0.5f, 0.5f), 30);
            // A quarter turn to the right brings the 0.75 column of the picture to the centre of
            // the view.
            viewer.Transform.Rotation = MathV.Euler(0, 90, 0);
            px = scene.Frame("capture-on-sphere-right");
            Pixels.Near(Green, px.AtFraction(0.5f, 0.5f), 30);
        });
    }
}
