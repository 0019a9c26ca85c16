/*
 * Shows a two-eye view by drawing the images of a left and a right camera on two meshes once a
 * third, post camera has rendered. BrisvaleVRCam builds a barrel-shaped mesh in Awake and ties
 * each eye's render texture to its camera and material; SetVRMode then subscribes to
 * Camera.PostRender and swaps the camera groups, and the callback draws both meshes.
 * VRMeshGenerate follows the same path with a plain quad built in Start, and turns itself on and
 * off with the component. In both, a _registered flag keeps the subscription single.
 */
using System.Numerics;
using Velto;

namespace Brisvale.Testing;

/// <summary>
/// Cardboard view: two eye cameras render into their own images, which are drawn after the cameras
/// as barrel-distorted meshes side by side in front of the post camera.
/// </summary>
public class BrisvaleVRCam : Behaviour
{
    public Camera? _leftCam, _rightCam, _postCam;
    public GameObject? _vrCamGroup, _normalCamGroup;
    public RenderTexture? _renderTexL, _renderTexR;
    public Material? _matL, _matR;
    public float _meshOffsetX = 0.5f, _meshOffsetY;
    public float _meshWidth = 1, _meshHeight = 2;
    public bool _projectionOverrideByScript = true;
    /// <summary>
    /// Slice count, power and mesh size are read when Awake builds the mesh; later changes show
    /// only after _GenerateBarrelMesh is run again and its result stored in _selfMadeMesh.
    /// </summary>
    public int _barrelSliceCountPerSide = 16;
    public float _barrelPow = 1.5f;
    public Mesh? _selfMadeMesh;
    private bool _srpInUse;
    private bool _registered;

    public bool IsVRMode { get; private set; }

    protected override void Awake()
    {
        _selfMadeMesh = _GenerateBarrelMesh(_meshWidth, _meshHeight);
        if (_leftCam is not null) _leftCam.TargetTexture = _renderTexL;
        if (_matL is not null) _matL.MainTexture = _renderTexL;
        if (_rightCam is not null) _rightCam.TargetTexture = _renderTexR;
        if (_matR is not null) _matR.MainTexture = _renderTexR;
        // The meshes are drawn at the post camera's own depth, distance zero, so the near plane
        // lies slightly behind it at -0.1 to keep them from being clipped.
        if (_projectionOverrideByScript && _postCam is not null)
            _postCam.ProjectionMatrix = Matrix4x4.CreateOrthographicOffCenter(-1, 1, -1, 1, -0.1f, 0.5f);
        _srpInUse = RenderPipeline.IsScriptable;
    }

    /// <summary>
    /// Drops only the subscription: the camera groups and IsVRMode keep their state, and drawing
    /// resumes with the next SetVRMode(true).
    /// </summary>
    protected override void OnDisable() => _RegisterPostRender(false);

    public void SetVRMode(bool isOn)
    {
        _RegisterPostRender(isOn);
        _vrCamGroup?.SetActive(isOn);
        _normalCamGroup?.SetActive(!isOn);
        IsVRMode = isOn;
    }

    public void _RegisterPostRender(bool isRegistering)
    {
        // The engine has one post-render notification whichever pipeline runs.
        _ = _srpInUse;
        // Repeated calls with the same value must change nothing; a second subscription would draw
        // both eyes twice per frame, and one removal would not end it.
        if (isRegistering == _registered) return;
        _registered = isRegistering;
        if (isRegistering) Camera.PostRender += _CameraPostRender;
        else Camera.PostRender -= _CameraPostRender;
    }

    public void _CameraPostRender(Camera cam)
    {
        // After the post camera only: drawn after the eye cameras too, the eyes would land in their own images.
        if (!IsAlive(this) || cam != _postCam) return;
        _PostEyeRender();
    }

    public void _PostEyeRender()
    {
        if (_postCam is null || _selfMadeMesh is null) return;
        var t = _postCam.Transform;
        Vector3 r = t.Right, u = t.Up, p = t.Position;
        var rotation = t.Rotation;
        // The offsets run along the camera's own axes, so the pair follows its rotation. A
        // positive _meshOffsetY lowers the left mesh and raises the right one.
        if (_matL is not null && _matL.SetPass(0))
            Graphics.DrawMeshNow(_selfMadeMesh, _matL, p - r * _meshOffsetX - u * _meshOffsetY, rotation);
        if (_matR is not null && _matR.SetPass(0))
            Graphics.DrawMeshNow(_selfMadeMesh, _matR, p + r * _meshOffsetX + u * _meshOffsetY, rotation);
    }

    /// <summary>The pre-distorted eye mesh: a fan over the unit square whose edges bulge towards their middles.</summary>
    public Mesh _GenerateBarrelMesh(float width, float height)
    {
        var mesh = BarrelMesh(width, height, _barrelSliceCountPerSide, _barrelPow, out float maxSpread);
        Log.Info("maxSpread " + maxSpread);
        return mesh;
    }

    /// <summary>
    /// Builds a triangle fan from a centre vertex to points along the unit square's outline, n
    /// slices per side. Each point is pushed outwards by a factor that grows as it nears the middle
    /// of its side; corners stay put. With n = 1 there are only corners, so the result is a plain
    /// rectangle. Width and height scale the positions only, not the texture coordinates.
    /// </summary>
    public static Mesh BarrelMesh(float width, float height, int n, float p, out float maxSpread)
    {
        // Zero slices would make the step infinite and the coordinates not a number.
        n = Math.Max(1, n);
        float m = MathF.Sqrt(0.5f);
        // The factor at the middle of a side, 0.5 from the centre: with p = 1.5 it is about
        // 1.2071^1.5 = 1.326. It is the largest one for p of zero or more.
        maxSpread = MathF.Pow(m - 0.5f + 1, p);
        // The walk goes clockwise from the top-left corner and ends there again, hence 4n + 1
        // points. The repeated corner lets the last triangle use k + 1 without wrapping: n = 16
        // gives 65 points, 66 vertices and 192 indices.
        var outline = new List<(float X, float Y, bool Horizontal)>(4 * n + 1);
        float step = 1f / n;
        for (int i = 0; i <= n; i++) outline.Add((-0.5f + i * step, 0.5f, true));
        for (int i = 1; i <= n; i++) outline.Add((0.5f, 0.5f - i * step, false));
        for (int i = 1; i <= n; i++) outline.Add((0.5f - i * step, -0.5f, true));
        for (int i = 1; i <= n; i++) outline.Add((-0.5f, -0.5f + i * step, false));

        var vertices = new Vector3[outline.Count + 1];
        var uv = new Vector2[outline.Count + 1];
        vertices[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int k = 0; k < outline.Count; k++)
        {
            var (x, y, horizontal) = outline[k];
            // At a corner the distance equals m, so d is 1 and both neighbouring sides agree on
            // the point whichever axis is scaled.
            float d = MathF.Pow(m - MathF.Sqrt(x * x + y * y) + 1, p);
            if (horizontal) y *= d; else x *= d;
            // Dividing by maxSpread keeps the bulged outline inside the image: a side's middle
            // lands on its edge at 0 or 1, while a corner at p = 1.5 lands near 0.12 or 0.88.
            uv[k + 1] = new Vector2(x / maxSpread + 0.5f, y / maxSpread + 0.5f);
            vertices[k + 1] = new Vector3(x * width, y * height, 0);
        }
        var triangles = new int[12 * n];
        for (int k = 1; k <= 4 * n; k++)
        {
            triangles[(k - 1) * 3] = 0;
            triangles[(k - 1) * 3 + 1] = k;
            triangles[(k - 1) * 3 + 2] = k + 1;
        }
        return new Mesh { Name = "Barrel", Vertices = vertices, Uv = uv, Triangles = triangles };
    }
}

/// <summary>A simpler cardboard view with flat eye quads.</summary>
public class VRMeshGenerate : Behaviour
{
    public Camera? _renderCam, _leftCam, _rightCam, _postCam;
    public RenderTexture? _renderTex, _renderTexL, _renderTexR;
    public Texture? _texToDisplay;
    public Material? _mat, _matL, _matR;
    public Vector3 _meshPos;
    public float _meshOffset = 0.5f;
    public float _meshWidth = 1, _meshHeight = 2;
    public bool _projectionOverrideByScript = true;
    public Mesh? _mesh, _selfMadeMesh;
    private bool _srpInUse;
    private bool _registered;

    public bool IsVRMode { get; private set; }

    protected override void Start()
    {
        float w = _meshWidth, h = _meshHeight;
        _selfMadeMesh = new Mesh { Name = "Eye quad" };
        _selfMadeMesh.Vertices = [new(0, 0, 0), new(0, h, 0), new(w, 0, 0), new(w, h, 0)];
        _selfMadeMesh.Uv = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)];
        // The vertices are stored column by column, so the indices swap the last two to go round
        // the perimeter; 0, 1, 2, 3 would make the quad cross itself.
        _selfMadeMesh.SetIndices([0, 1, 3, 2], MeshTopology.Quads);
        Bind(_renderCam, _renderTex, _mat);
        Bind(_leftCam, _renderTexL, _matL);
        Bind(_rightCam, _renderTexR, _matR);
        if (_projectionOverrideByScript && _postCam is not null)
            _postCam.ProjectionMatrix = Matrix4x4.CreateOrthographicOffCenter(-1, 1, -1, 1, -0.1f, 0.5f);
        _srpInUse = RenderPipeline.IsScriptable;
    }

    private static void Bind(Camera? cam, RenderTexture? target, Material? mat)
    {
        if (cam is not null) cam.TargetTexture = target;
        if (mat is not null) mat.MainTexture = target;
    }

    protected override void OnEnable() => SetVRMode(true);
    protected override void OnDisable() => SetVRMode(false);

    public void SetVRMode(bool isOn)
    {
        if (isOn != _registered)
        {
            _registered = isOn;
            if (isOn) Camera.PostRender += PostRender;
            else Camera.PostRender -= PostRender;
        }
        IsVRMode = isOn;
    }

    private void PostRender(Camera cam)
    {
        // The subscription can exist before Start has built the mesh, so calls are skipped until
        // then. Other cameras raise the same event and are ignored.
        if (!IsAlive(this) || cam != _postCam || _selfMadeMesh is null) return;
        var t = _postCam.Transform;
        if (_matL is not null && _matL.SetPass(0)) Graphics.DrawMeshNow(_selfMadeMesh, _matL, t.Position - t.Right * _meshOffset, t.Rotation);
        if (_matR is not null && _matR.SetPass(0)) Graphics.DrawMeshNow(_selfMadeMesh, _matR, t.Position + t.Right * _meshOffset, t.Rotation);
        Log.Info("post render call");
    }
}
