using System.Numerics;

namespace Velto;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on the screen; positions in pixels from the bottom-left.</summary>
public struct Touch
{
    public int FingerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 RawPosition { get; set; }
    public Vector2 DeltaPosition { get; set; }
    public float DeltaTime { get; set; }
    public int TapCount { get; set; }
    public TouchPhase Phase { get; set; }
}
