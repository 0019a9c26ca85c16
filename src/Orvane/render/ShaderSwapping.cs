using Velto;

namespace Brisvale.Testing;

/// <summary>
/// A development aid: each press of <see cref="swapKey"/> gives the material the next shader of the list
/// (wrapping round); the shader it had comes back when this is destroyed. On the desktop Esc is the back key,
/// so the swap key is another (N by default).
/// </summary>
public class ShaderSwapping : Behaviour
{
    public Material? _targetMat;
    public Shader[] _arrShader = [];
    public Shader? _originShader;
    public int _shaderIndex;
    public KeyCode swapKey = KeyCode.N;

    protected override void Awake() => _originShader = _targetMat?.Shader;

    protected override void Update()
    {
        if (Input.GetKeyDown(swapKey)) Next();
    }

    /// <summary>What a press of the key does.</summary>
    public void Next()
    {
        if (_targetMat is null || _arrShader.Length == 0) return;
        _shaderIndex = (_shaderIndex + 1) % _arrShader.Length;
        _targetMat.Shader = _arrShader[_shaderIndex];
        Log.Info("target mat [" + _targetMat.Name + "] using shader [" + _targetMat.Shader.Name + "]");
    }

    protected override void OnDestroy()
    {
        if (_targetMat is not null && _originShader is not null) _targetMat.Shader = _originShader;
    }
}
