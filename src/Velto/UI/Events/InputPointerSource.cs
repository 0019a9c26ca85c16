using System.Numerics;

namespace Velto.UI;

/// <summary>Pointers from the engine's input: every touch as its own pointer, or the mouse (pointer −1) when no finger is down.</summary>
public sealed class InputPointerSource : IPointerSource
{
    public static InputPointerSource Instance { get; } = new();

    public void Read(List<PointerSample> into)
    {
        int n = Input.TouchCount;
        if (n > 0)
        {
            for (int i = 0; i < n; i++)
            {
                var t = Input.GetTouch(i);
                bool down = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
                into.Add(new PointerSample(t.FingerId, t.Position, down));
            }
            return;
        }
        if (!Input.MousePresent) return;
        var m = Input.MousePosition;
        into.Add(new PointerSample(-1, new Vector2(m.X, m.Y), Input.GetMouseButton(0)));
    }

    public Vector2 ScrollDelta => Input.MouseScrollDelta;
}
