using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velto.UI;

/// <summary>UI bookkeeping of one engine: its enabled canvases, current event system and screen size override.</summary>
internal sealed class UIState
{
    static readonly ConditionalWeakTable<Engine, UIState> Table = new();
    static readonly UIState Detached = new();

    public readonly List<Canvas> Canvases = new();
    public EventSystem? EventSystem;
    public Vector2? ScreenOverride;
    public int OrderCounter;
    public bool TintRedraw;
    public readonly Dictionary<(int, float), Sprite> Sprites = new();

    public static UIState Current => Engine.Current is { } e ? Table.GetValue(e, static _ => new UIState()) : Detached;
}
