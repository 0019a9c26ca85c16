using Velto;

/// <summary>Gives every active renderer under its object (its own material copy) one shader on the first frame.</summary>
public class ChangeAllShader : Behaviour
{
    public Shader? _targetShader;

    protected override void Start()
    {
        if (_targetShader is null) return;
        foreach (var r in GameObject.GetComponentsInChildren<Renderer>())
            if (r.Material is { } own) own.Shader = _targetShader;
    }
}
