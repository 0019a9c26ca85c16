using System.Numerics;
using Velto;

namespace Brisvale.PanoramicMapping;

/// <summary>A source of movement and rotation requests for the camera controller.</summary>
public abstract class MovementInputHandler : Behaviour
{
    /// <summary>Movement in rig-local axes: x sideways, y up, z forward.</summary>
    public Action<Vector3>? OnMoveInput;
    /// <summary>Rotation: x pitch, y yaw; z ignored.</summary>
    public Action<Vector3>? OnRotateInput;
    /// <summary>A drag of the view by this many screen pixels (turned by distance, not by frame time).</summary>
    public Action<Vector2>? OnDragInput;

    public bool IsInputSupported { get; protected set; }

    public abstract void ResetHandler();
}

public interface IMovementInputHandler
{
    Action<Vector3>? OnMoveInput { get; set; }
    Action<Vector3>? OnRotateInput { get; set; }
}
