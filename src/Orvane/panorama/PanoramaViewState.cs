namespace Brisvale.PanoramicMapping;

/// <summary>
/// Where the viewer looks and how far it may look: heading, pitch, field of view and their limits.
/// Input handlers only send requests; the camera controller turns them into changes of this state.
/// </summary>
public sealed class PanoramaViewState
{
    /// <summary>Heading of the rig, degrees in [0, 360).</summary>
    public float Yaw { get; private set; }
    /// <summary>Pitch of the camera, degrees in [-limit, limit]; positive looks down.</summary>
    public float Pitch { get; private set; }
    public float PitchLimit { get; set; } = 60;
    public float FieldOfView { get; private set; } = 60;
    public float MinFieldOfView { get; set; } = 30;
    public float MaxFieldOfView { get; set; } = 90;

    /// <summary>A pitch read as a transform gives it ([0, 360)), as a signed angle within ±limit.</summary>
    public static float ClampPitch(float pitch, float limit)
    {
        pitch %= 360;
        if (pitch > 180) pitch -= 360;
        else if (pitch < -180) pitch += 360;
        return Math.Clamp(pitch, -limit, limit);
    }

    /// <summary>Heading span the medium covers, centred on <see cref="HeadingCentre"/>; 360 is all round.</summary>
    public float HeadingSpan { get; private set; } = 360;
    public float HeadingCentre { get; private set; }
    /// <summary>Half the view's horizontal field of view: with a limited span the view's edge, not its centre, stops at the medium's edge.</summary>
    public float HalfViewWidth { get; set; }

    /// <summary>Keeps the heading inside a medium that covers only <paramref name="span"/> degrees (a 180° photo or video).</summary>
    public void LimitHeading(float centre, float span)
    {
        HeadingCentre = centre;
        HeadingSpan = Math.Clamp(span, 0, 360);
        SetYaw(Yaw);
    }

    public void SetYaw(float yaw)
    {
        if (HeadingSpan < 360)
        {
            float off = yaw - HeadingCentre;
            off %= 360;
            if (off > 180) off -= 360;
            else if (off < -180) off += 360;
            float room = Math.Max(0, HeadingSpan / 2 - HalfViewWidth);
            yaw = HeadingCentre + Math.Clamp(off, -room, room);
        }
        yaw %= 360;
        Yaw = yaw < 0 ? yaw + 360 : yaw;
    }

    public void SetPitch(float pitch) => Pitch = ClampPitch(pitch, PitchLimit);

    public void Turn(float pitchDelta, float yawDelta)
    {
        SetYaw(Yaw + yawDelta);
        SetPitch(Pitch + pitchDelta);
    }

    public void SetFieldOfView(float fov) => FieldOfView = Math.Clamp(fov, MinFieldOfView, MaxFieldOfView);

    public void LevelHorizon() => Pitch = 0;
}
