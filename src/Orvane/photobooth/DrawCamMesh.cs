using System.Numerics;
using Velto;

namespace Brisvale.PhotoBooth;

/// <summary>
/// Keeps the booth's camera-feed quad in front of the view camera near its far plane, turned with it, so
/// the feed fills the background behind the model: as a mesh on a holder parented to the camera, and in
/// the built-in path also drawn at once after each camera renders. Also points a reference transform by
/// the device attitude when enabled.
/// </summary>
public class DrawCamMesh : Behaviour
{
    public Camera? _viewCam;
    public Transform? _camRef;
    public float _offsetScale = 0.95f;
    public MeshFilter? _camMeshFilter;
    public Material? CamMat;
    public Mesh? CamMesh;
    internal bool _isSrpInUse;
    internal Vector3 _latestGyroEulerAngles;
    internal bool _isFirstInput;
    bool _registered;

    /// <summary>How many times the quad was drawn at once (the holder's mesh is drawn by the scene).</summary>
    public int ImmediateDraws { get; private set; }

    protected override void Awake()
    {
        _isSrpInUse = RenderPipeline.IsScriptable;
        Input.Gyro.Enabled = true;
    }

    protected override void OnEnable()
    {
        if (!_registered)
        {
            // a scriptable pipeline's end-of-camera notification does nothing here, so only the built-in one is taken
            if (!_isSrpInUse) Camera.PostRender += _CameraPostRender;
            _registered = true;
        }
        var attitude = Input.Gyro.Attitude;
        _latestGyroEulerAngles = MathV.ToEuler(attitude);
        _isFirstInput = true;
        if (_camRef != null) _camRef.Rotation = MathV.Mul(attitude, new Quaternion(0, 0, 1, 0));
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        if (!_isSrpInUse) Camera.PostRender -= _CameraPostRender;
        _registered = false;
    }

    public void SetCamMesh(Mesh inputMesh)
    {
        CamMesh = inputMesh;
        if (_camMeshFilter == null || _viewCam == null) return;
        _camMeshFilter.SharedMesh = inputMesh;
        var holder = _camMeshFilter.Transform;
        holder.SetParent(_viewCam.Transform, false);
        holder.LocalPosition = Vector3.UnitZ * _viewCam.FarClipPlane * _offsetScale;
        holder.Rotation = _viewCam.Transform.Rotation;
    }

    void _CameraPostRender(Camera cam) => _PostCamRender();

    void _PostCamRender()
    {
        if (CamMat == null || CamMesh == null || _viewCam == null) return;
        var t = _viewCam.Transform;
        CamMat.SetPass(0);
        Graphics.DrawMeshNow(CamMesh, CamMat, t.Position + t.Forward * _viewCam.FarClipPlane * _offsetScale, t.Rotation);
        ImmediateDraws++;
    }
}
