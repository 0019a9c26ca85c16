using Velto.UI;
using Velto.Raylib.Native;

namespace Velto.Raylib.UI;

/// <summary>
/// The overlay canvases drawn into an off-screen colour + stencil target and kept there: a frame
/// whose draw list, glyph atlas and textures are unchanged only composites the kept picture, and
/// a frame where a few graphics changed redraws only the rectangle they cover (then and before).
/// The target holds premultiplied colour (drawn from transparent black with straight-alpha blending).
/// What was redrawn is copied into a second, plain texture that the screen is drawn from: Mesa's
/// software renderer finishes its pending work before a draw that samples a texture it rendered,
/// which cost every unchanged frame a second round of its threads.
/// </summary>
internal sealed unsafe class OverlayCache : IDisposable
{
    /// <summary>Above this share of the screen a damaged frame is redrawn whole.</summary>
    const float FullRedrawShare = 0.6f;
    uint _fbo, _color, _depthStencil, _shown;
    int _width, _height;
    readonly Dictionary<Texture, int> _textureVersions = new();
    readonly List<Canvas> _canvases = new();
    int _atlasVersion = -1, _keptBuild = -1;
    bool _valid;

    /// <summary>The picture to draw on the screen.</summary>
    public uint Texture => _shown != 0 ? _shown : _color;

    /// <summary>
    /// What the list needs redrawn in the kept picture: nothing (true, no damage), a screen rectangle
    /// (true, with <paramref name="damage"/>), or everything (false).
    /// </summary>
    public bool Compare(UIDrawList list, int width, int height, Func<Canvas, bool> include, out Rect? damage)
    {
        damage = null;
        if (!_valid || width != _width || height != _height || _atlasVersion != GlyphAtlas.Shared.Version) return false;
        int n = 0;
        foreach (var c in list.Canvases)
            if (include(c) && (n >= _canvases.Count || _canvases[n++] != c)) return false;
        if (n != _canvases.Count) return false;
        foreach (var b in list.Batches)
            if (b.Texture is { } t && include(b.Canvas) && _textureVersions.TryGetValue(t, out int v) && v != t.ContentVersion) return false;
        if (list.BuildNumber == _keptBuild) return true;
        if (list.BuildNumber != _keptBuild + 1 || !list.SameGraphicsAsPreviousBuild) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var item in list.Items)
        {
            // a render texture is drawn into on the GPU, unseen here: what shows it is redrawn every frame
            if (!(item.Changed || ShowsRenderTexture(item.Graphic)) || !include(item.Canvas)) continue;
            var r = item.Bounds;
            x0 = MathF.Min(x0, r.XMin); y0 = MathF.Min(y0, r.YMin); x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
            if (item.PreviousBounds is { } p)
            {
                x0 = MathF.Min(x0, p.XMin); y0 = MathF.Min(y0, p.YMin); x1 = MathF.Max(x1, p.XMax); y1 = MathF.Max(y1, p.YMax);
            }
        }
        if (x0 > x1) return true;
        // whole pixels, one spare on each side
        x0 = MathF.Max(0, MathF.Floor(x0) - 1); y0 = MathF.Max(0, MathF.Floor(y0) - 1);
        x1 = MathF.Min(width, MathF.Ceiling(x1) + 1); y1 = MathF.Min(height, MathF.Ceiling(y1) + 1);
        if (x1 <= x0 || y1 <= y0) return true;
        if ((x1 - x0) * (y1 - y0) > FullRedrawShare * width * height) return false;
        damage = Rect.MinMaxRect(x0, y0, x1, y1);
        return true;
    }

    static bool ShowsRenderTexture(Graphic g) => !g.UsesGlyphAtlas && g.MainTexture is RenderTexture;

    /// <summary>Whether a graphic of the included canvases shows a render texture.</summary>
    public static bool ShowsRenderTexture(UIDrawList list, Func<Canvas, bool> include)
    {
        foreach (var b in list.Batches)
            if (b.Texture is RenderTexture && include(b.Canvas)) return true;
        return false;
    }

    /// <summary>Remembers which build (and texture contents) the target now shows.</summary>
    public void Keep(UIDrawList list, Func<Canvas, bool> include)
    {
        _textureVersions.Clear();
        _canvases.Clear();
        foreach (var c in list.Canvases) if (include(c)) _canvases.Add(c);
        foreach (var b in list.Batches)
            if (b.Texture is { } t && include(b.Canvas)) _textureVersions[t] = t.ContentVersion;
        _atlasVersion = GlyphAtlas.Shared.Version;
        _keptBuild = list.BuildNumber;
        _valid = true;
    }

    public void Invalidate() => _valid = false;

    /// <summary>Binds the target (created or resized as needed), cleared to transparent (only <paramref name="damage"/> when given); false when the GPU refuses it.</summary>
    public bool Begin(int width, int height, Rect? damage, out uint previousFramebuffer)
    {
        previousFramebuffer = (uint)Gl.GetInt(Gl.FramebufferBinding);
        if (width != _width || height != _height || _fbo == 0)
        {
            Release();
            if (!Create(width, height)) { Gl.glBindFramebuffer(Gl.Framebuffer, previousFramebuffer); return false; }
        }
        Gl.glBindFramebuffer(Gl.Framebuffer, _fbo);
        Gl.glViewport(0, 0, width, height);
        Gl.glClearColor(0, 0, 0, 0);
        Gl.glStencilMask(0xFF);
        Gl.glClearStencil(0);
        if (damage is { } d)
        {
            Gl.glEnable(Gl.ScissorTest);
            Gl.glScissor((int)d.X, (int)d.Y, (int)d.Width, (int)d.Height);
        }
        Gl.glClear(Gl.ColorBufferBit | Gl.StencilBufferBit);
        Gl.glDisable(Gl.ScissorTest);
        return true;
    }

    /// <summary>After a redraw (of <paramref name="damage"/>, or all): the redrawn pixels into the texture the screen is drawn from.</summary>
    public void Publish(Rect? damage)
    {
        if (_shown == 0) return;
        var r = damage ?? new Rect(0, 0, _width, _height);
        if (!Gl.CopyImage(_color, _shown, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height))
        {
            // the driver took it back: show the target itself from now on
            uint id = _shown;
            Gl.glDeleteTextures(1, &id);
            _shown = 0;
        }
    }

    static uint CreateTexture(int width, int height)
    {
        uint id;
        Gl.glGenTextures(1, &id);
        Gl.glBindTexture(Gl.Texture2D, id);
        Gl.glTexImage2D(Gl.Texture2D, 0, (int)Gl.Rgba8, width, height, 0, Gl.Rgba, Gl.UnsignedByte, null);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Nearest);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Nearest);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureWrapT, Gl.ClampToEdge);
        return id;
    }

    bool Create(int width, int height)
    {
        uint id;
        _color = CreateTexture(width, height);
        if (Gl.CanCopyImage) _shown = CreateTexture(width, height);
        Gl.glGenRenderbuffers(1, &id); _depthStencil = id;
        Gl.glBindRenderbuffer(Gl.Renderbuffer, _depthStencil);
        Gl.glRenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, width, height);
        Gl.glGenFramebuffers(1, &id); _fbo = id;
        Gl.glBindFramebuffer(Gl.Framebuffer, _fbo);
        Gl.glFramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, _color, 0);
        Gl.glFramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, _depthStencil);
        bool ok = Gl.glCheckFramebufferStatus(Gl.Framebuffer) == Gl.FramebufferComplete;
        _width = width; _height = height;
        _valid = false;
        if (!ok)
        {
            Log.Warning("The UI's off-screen target is not supported here; the overlay is drawn every frame.");
            Release();
        }
        return ok;
    }

    void Release()
    {
        uint id;
        if (_fbo != 0) { id = _fbo; Gl.glDeleteFramebuffers(1, &id); _fbo = 0; }
        if (_depthStencil != 0) { id = _depthStencil; Gl.glDeleteRenderbuffers(1, &id); _depthStencil = 0; }
        if (_color != 0) { id = _color; Gl.glDeleteTextures(1, &id); _color = 0; }
        if (_shown != 0) { id = _shown; Gl.glDeleteTextures(1, &id); _shown = 0; }
        _valid = false;
    }

    public void Dispose() => Release();
}
