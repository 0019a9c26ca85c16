/*
 * Casts a ray through the centre of the view each frame and turns the hit into a pose for the
 * indicator. Update computes the pose before applying it, so the indicator and the height of
 * fixYObjects follow the current frame's result.
 */
using System.Numerics;
using Velto;
using Velto.XR;

/// <summary>Marks the floor point straight ahead of the AR camera and keeps chosen objects at its height.</summary>
public class ARTapToPlaceObject : Behaviour
{
    public GameObject? placementIndicator;
    public Camera? main;
    public ARRaycastManager? arOrigin;
    public Pose placementPose;
    public bool placementPoseIsValid;
    public List<GameObject> fixYObjects = new();

    readonly List<ARRaycastHit> _hits = new();

    protected override void Start()
    {
        arOrigin = FindObjectOfType<ARRaycastManager>();
    }

    protected override void Update()
    {
        UpdatePlacementPose();
        UpdatePlacementIndicator();
    }

    void UpdatePlacementPose()
    {
        // Cleared first, so a missing camera or raycast manager counts as no hit; placementPose
        // keeps its last value.
        placementPoseIsValid = false;
        var cam = main != null ? main : Camera.Main;
        if (arOrigin == null || cam == null) return;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        placementPoseIsValid = arOrigin.Raycast(ray, _hits, TrackableType.All);
        if (!placementPoseIsValid) return;
        var forward = cam.Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        // Only the heading is kept, so the indicator stays upright. Looking straight down, forward
        // (0, -1, 0) flattens to zero length, which cannot be normalised, hence the identity.
        var rotation = flat.LengthSquared() > 1e-8f ? MathV.LookRotation(Vector3.Normalize(flat)) : Quaternion.Identity;
        placementPose = new Pose(_hits[0].Pose.Position, rotation);
    }

    void UpdatePlacementIndicator()
    {
        if (placementPoseIsValid)
        {
            if (placementIndicator != null)
            {
                placementIndicator.SetActive(true);
                placementIndicator.Transform.Position = placementPose.Position;
                placementIndicator.Transform.Rotation = placementPose.Rotation;
            }
            foreach (var go in fixYObjects)
            {
                if (go == null) continue;
                var p = go.Transform.Position;
                // Only the height changes; without a hit the objects stay where they were.
                go.Transform.Position = new Vector3(p.X, placementPose.Position.Y, p.Z);
            }
        }
        else
        {
            placementIndicator?.SetActive(false);
        }
    }
}
