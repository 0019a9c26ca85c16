/*
 * Takes a screenshot of a scene with a blue upper half on a red background, then decodes the saved
 * file to check its size, colours and orientation. The scene is built and drawn inside gpu.Run, on
 * the thread that owns the window, and a failed assertion there is rethrown to the test. The
 * capture is a coroutine, so it advances as scene.Frame ticks the engine.
 */
using System.Collections;
using System.Numerics;
using Velto.Raylib.Rendering;

namespace Velto.Raylib.Tests.Capture;

[Collection("gpu")]
public sealed class ScreenCaptureTests(GpuThread gpu)
{
    sealed class Host : Behaviour
    {
        public void Run(IEnumerator routine) => StartCoroutine(routine);
    }

    [WindowFact]
    public void A_photo_is_the_frame_as_drawn_the_right_way_up()
    {
        gpu.Run(scene =>
        {
            ScreenCaptureSlot.For(scene.Engine).Capture = new RaylibScreenCapture(scene.Graphics);
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Red;
            var top = new GameObject("upper half");
            // Centred at 3.5 and 7 high, the quad spans y 0 to 7, so its lower edge lies on the
            // middle line.
            top.Transform.Position = new Vector3(0, 3.5f, 10);
            top.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(30, 7);
            top.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = Color.Blue };
            var folder = Path.Combine(scene.Engine.Application.DataPath, "photos");
            var shots = new ScreenshotManager(scene.Engine) { Folder = folder };
            new GameObject("host").AddComponent<Host>().Run(shots.Capture());
            // Bounded so that a stuck capture ends the test: 600 rounds with 5 ms sleeps last at
            // least 3 s.
            for (int i = 0; i < 600 && shots.IsCapturing; i++)
            {
                scene.Frame("capture");
                Thread.Sleep(5);
            }
            Assert.True(shots.LastResult!.Success, shots.LastResult.Error);
            var photo = ImageCodec.Decode(File.ReadAllBytes(shots.LastResult.Path!));
            Assert.Equal((GpuThread.Width, GpuThread.Height), (photo.Width, photo.Height));
            // rows bottom-up: the last row is the top of the screen
            Color32 At(float fx, float fy)
            {
                // For (0.5, 0.9) in a 320x240 photo: x = 160, y = 216, i = (216 * 320 + 160) * 4 =
                // 277120.
                int x = (int)(fx * photo.Width), y = (int)(fy * photo.Height), i = (y * photo.Width + x) * 4;
                return new Color32(photo.Rgba[i], photo.Rgba[i + 1], photo.Rgba[i + 2], photo.Rgba[i + 3]);
            }
            // Both halves are sampled because an upside-down photo would swap the two colours.
            Pixels.Near(new Color32(0, 0, 255, 255), At(0.5f, 0.9f));
            Pixels.Near(new Color32(255, 0, 0, 255), At(0.5f, 0.1f));
        });
    }
}
