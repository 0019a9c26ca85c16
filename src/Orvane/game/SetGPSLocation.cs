/*
 * Gives the chest's coordinates to the scene's PlaceAtLocation and steers the balloon's target
 * while the action runs. OnEnter looks up the scene objects and picks a side angle; OnUpdate then
 * places the target by that angle, turns it to the camera and redraws the line from GuideLine.
 */
using System.Numerics;
using Velto;
using Velto.Flow;
using Velto.Geo;
using Random = Velto.Random;

/// <summary>
/// State-machine action: anchors the balloon's target at the chest's geographic position and keeps
/// it in front of the player, with a guide line on the floor reaching at most 8 units ahead.
/// </summary>
public class SetGPSLocation : FsmStateAction
{
    public const float MaxLineLength = 8;

    public GameObject? setTarget;
    public TreasureChest? _searchTarget;
    public LineRenderer? line;
    public Location? newLocation;
    public PlaceAtLocation? placeAtLocation;
    public Camera? camera;
    public ARTapToPlaceObject? ind;
    /// <summary>
    /// Chosen once per entry, so the target keeps its direction from one update to the next.
    /// </summary>
    public float angle = 90;

    public override void Reset()
    {
        placeAtLocation = null;
        camera = null;
    }

    public override void OnEnter()
    {
        camera = Camera.Main;
        placeAtLocation = VeltoObject.FindObjectOfType<PlaceAtLocation>();
        ind = VeltoObject.FindObjectOfType<ARTapToPlaceObject>();
        // Without a chest the location falls back to 0, 0.
        var chest = _searchTarget != null ? _searchTarget.location : default;
        newLocation = new Location(chest.x, chest.y, 0) { AltitudeMode = AltitudeMode.GroundRelative };
        if (placeAtLocation != null) placeAtLocation.Location = newLocation;
        // Whole degrees from 30 to 89 to either side, so the target never starts straight ahead.
        angle = Random.Range(30, 90) * (Random.Value < 0.5f ? -1 : 1);
    }

    public override void OnUpdate()
    {
        if (setTarget == null) return;
        var t = setTarget.Transform;
        // On mobile the offset is turned about the vertical axis, staying 15 units from it;
        // elsewhere the spot is fixed. It is set anew at each update, overriding other moves.
        t.Position = Application.IsMobilePlatform
            ? Vector3.Transform(new Vector3(0, -3, 15), MathV.Euler(0, angle, 0))
            : new Vector3(0, -3, 8);
        if (camera != null)
        {
            var d = camera.Transform.Position - t.Position;
            if (d.LengthSquared() > 0)
            {
                d = Vector3.Normalize(d);
                // Height is dropped so the target turns without tilting. With the camera almost
                // straight above, no direction is left and the last rotation stays.
                var flat = new Vector3(d.X, 0, d.Z);
                if (flat.LengthSquared() > 1e-8f) t.Rotation = MathV.LookRotation(flat);
            }
        }
        if (line != null && camera != null)
        {
            var (s, e) = GuideLine(camera.Transform.Position, t.Position);
            line.Transform.Position = new Vector3(0, -3, 0);
            line.PositionCount = 2;
            line.SetPosition(0, s);
            line.SetPosition(1, e);
        }
    }

    /// <summary>From under the camera to under the target on the floor, cut at <see cref="MaxLineLength"/> units.</summary>
    public static (Vector3 Start, Vector3 End) GuideLine(Vector3 camera, Vector3 target)
    {
        var s = new Vector3(camera.X, -4, camera.Z);
        // Slightly lower than the start, so the two points differ even with the target right below
        // the camera.
        var e = new Vector3(target.X, -4.001f, target.Z);
        if (Vector3.Distance(s, e) > MaxLineLength)
        {
            // A target 15 units ahead on z, seen from the origin, gives an end at about z = 8.
            var u = Vector3.Normalize(e - s);
            e = new Vector3(s.X + MaxLineLength * u.X, -4.001f, s.Z + MaxLineLength * u.Z);
        }
        return (s, e);
    }
}
