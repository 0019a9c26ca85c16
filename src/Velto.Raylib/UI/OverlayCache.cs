using System.Runtime.InteropServices;
using Velto.UI;

namespace Velto.Raylib.UI;

/// <summary>
/// The overlay canvases drawn into an off-screen colour + stencil target and kept there: a frame
/// whose draw list, glyph atlas and textures are unchanged only composites the kept picture.
/// The target holds premultiplied colour (drawn from transparent black with straight-alpha blending).
/// </summary>
internal sealed unsafe class OverlayCache : IDisposable
{
    uint _fbo, _color, _depthStencil;
    int _width, _height;
    UIGpuVertex[] _vertices = [];
    int[] _indices = [];
    readonly List<UIDrawBatch> _batches = new();
    readonly List<int> _textureVersions = new();
    int _atlasVersion = -1;
    bool _valid;

    public uint Texture => _color;

    /// <summary>True when the list draws exactly what the kept picture shows.</summary>
    public bool Matches(UIDrawList list, int width, int height, Func<Canvas, bool> include)
    {
        if (!_valid || width != _width || height != _height || _atlasVersion != GlyphAtlas.Shared.Version) return false;
        if (list.VertexCount != _vertices.Length || list.IndexCount != _indices.Length) return false;
        int n = 0;
        foreach (var b in list.Batches)
        {
            if (!include(b.Canvas)) continue;
            if (n >= _batches.Count) return false;
            var k = _batches[n];
            if (k.Canvas != b.Canvas || k.Texture != b.Texture || k.AtlasPage != b.AtlasPage || k.Clip != b.Clip
                || k.IndexStart != b.IndexStart || k.IndexCount != b.IndexCount || !UIDrawList.SameRenderState(k.Material, b.Material))
                return false;
            if ((b.Texture?.ContentVersion ?? 0) != _textureVersions[n]) return false;
            n++;
        }
        if (n != _batches.Count) return false;
        return MemoryMarshal.AsBytes(list.Vertices).SequenceEqual(MemoryMarshal.AsBytes(_vertices.AsSpan()))
            && list.Indices.SequenceEqual(_indices);
    }

    /// <summary>Remembers what was drawn into the target this frame.</summary>
    public void Keep(UIDrawList list, Func<Canvas, bool> include)
    {
        _vertices = list.Vertices.ToArray();
        _indices = list.Indices.ToArray();
        _batches.Clear();
        _textureVersions.Clear();
        foreach (var b in list.Batches)
        {
            if (!include(b.Canvas)) continue;
            _batches.Add(b);
            _textureVersions.Add(b.Texture?.ContentVersion ?? 0);
        }
        _atlasVersion = GlyphAtlas.Shared.Version;
        _valid = true;
    }

    public void Invalidate() => _valid = false;

    /// <summary>Binds the target (created or resized as needed), cleared to transparent; false when the GPU refuses it.</summary>
    public bool Begin(int width, int height, out uint previousFramebuffer)
    {
        previousFramebuffer = (uint)UiGl.GetInt(UiGl.FramebufferBinding);
        if (width != _width || height != _height || _fbo == 0)
        {
            Release();
            if (!Create(width, height)) { UiGl.glBindFramebuffer(UiGl.Framebuffer, previousFramebuffer); return false; }
        }
        UiGl.glBindFramebuffer(UiGl.Framebuffer, _fbo);
        UiGl.glViewport(0, 0, width, height);
        UiGl.glClearColor(0, 0, 0, 0);
        UiGl.glStencilMask(0xFF);
        UiGl.glClearStencil(0);
        UiGl.glClear(UiGl.ColorBufferBit | UiGl.StencilBufferBit);
        return true;
    }

    bool Create(int width, int height)
    {
        uint id;
        UiGl.glGenTextures(1, &id); _color = id;
        UiGl.glBindTexture(UiGl.Texture2D, _color);
        UiGl.glTexImage2D(UiGl.Texture2D, 0, (int)UiGl.Rgba8, width, height, 0, UiGl.Rgba, UiGl.UnsignedByte, null);
        UiGl.glTexParameteri(UiGl.Texture2D, UiGl.TextureMinFilter, UiGl.Nearest);
        UiGl.glTexParameteri(UiGl.Texture2D, UiGl.TextureMagFilter, UiGl.Nearest);
        UiGl.glTexParameteri(UiGl.Texture2D, UiGl.TextureWrapS, UiGl.ClampToEdge);
        UiGl.glTexParameteri(UiGl.Texture2D, UiGl.TextureWrapT, UiGl.ClampToEdge);
        UiGl.glGenRenderbuffers(1, &id); _depthStencil = id;
        UiGl.glBindRenderbuffer(UiGl.Renderbuffer, _depthStencil);
        UiGl.glRenderbufferStorage(UiGl.Renderbuffer, UiGl.Depth24Stencil8, width, height);
        UiGl.glGenFramebuffers(1, &id); _fbo = id;
        UiGl.glBindFramebuffer(UiGl.Framebuffer, _fbo);
        UiGl.glFramebufferTexture2D(UiGl.Framebuffer, UiGl.ColorAttachment0, UiGl.Texture2D, _color, 0);
        UiGl.glFramebufferRenderbuffer(UiGl.Framebuffer, UiGl.DepthStencilAttachment, UiGl.Renderbuffer, _depthStencil);
        bool ok = UiGl.glCheckFramebufferStatus(UiGl.Framebuffer) == UiGl.FramebufferComplete;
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
        if (_fbo != 0) { id = _fbo; UiGl.glDeleteFramebuffers(1, &id); _fbo = 0; }
        if (_depthStencil != 0) { id = _depthStencil; UiGl.glDeleteRenderbuffers(1, &id); _depthStencil = 0; }
        if (_color != 0) { id = _color; UiGl.glDeleteTextures(1, &id); _color = 0; }
        _valid = false;
    }

    public void Dispose() => Release();
}
