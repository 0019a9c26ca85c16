namespace Velto;

/// <summary>Puts a video player's current frame into a material's texture every frame.</summary>
public sealed class ApplyToMaterial : Behaviour
{
    public VideoPlayer? Player;
    public Material? Material;
    /// <summary>Texture property written; the main texture by default.</summary>
    public string TexturePropertyName = "_MainTex";
    /// <summary>Shown while the player has no frame yet; null keeps what the material had.</summary>
    public Texture? DefaultTexture;

    protected override void Update() => ApplyNow();

    protected override void LateUpdate() => ApplyNow();

    /// <summary>Writes the frame at once (also done every frame while enabled).</summary>
    public void ApplyNow()
    {
        if (Material is null) return;
        var tex = Player is { } p ? p.Texture : null;
        tex ??= DefaultTexture;
        if (tex is null) return;
        if (TexturePropertyName == "_MainTex") Material.MainTexture = tex;
        else Material.SetTexture(TexturePropertyName, tex);
    }
}

/// <summary>Puts a video player's current frame into the main texture of a renderer's own material.</summary>
public sealed class ApplyToMesh : Behaviour
{
    public VideoPlayer? Player;
    public Renderer? MeshRenderer;

    protected override void LateUpdate()
    {
        if (Player?.Texture is { } tex && MeshRenderer is { } r && r.SharedMaterial is { } m) m.MainTexture = tex;
    }
}
