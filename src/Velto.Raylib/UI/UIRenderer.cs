using System.Numerics;
using Velto.UI;

namespace Velto.Raylib.UI;

/// <summary>
/// Draws a <see cref="UIDrawList"/> with OpenGL: one vertex and index upload per pass, one draw
/// call per batch, scissor for clipped batches, stencil state from the batch material, and
/// straight alpha blending (colour) with coverage accumulation in the alpha channel.
/// Must be used on the thread that owns the GL context, between raylib's begin and end drawing.
/// </summary>
public sealed unsafe class UIRenderer : IDisposable
{
    uint _vao, _vbo, _ebo, _quadVao, _quadVbo, _quadEbo, _white;
    readonly Dictionary<string, UiShader> _shaders = new();
    readonly List<uint> _pages = new();
    readonly OverlayCache _cache = new();
    UiShader? _default, _copy;

    /// <summary>Maps an engine texture to its OpenGL name (0 when it has none yet); set by the backend.</summary>
    public Func<Texture, uint>? TextureResolver { get; set; }

    public int LastDrawCalls { get; private set; }

    void EnsureResources()
    {
        if (_vao != 0) return;
        (_vao, _vbo, _ebo) = CreateVertexArray();
        (_quadVao, _quadVbo, _quadEbo) = CreateVertexArray();
        uint v;
        uint white = 0xFFFFFFFF;
        UiGl.glGenTextures(1, &v); _white = v;
        UiGl.glBindTexture(UiGl.Texture2D, _white);
        UiGl.glTexImage2D(UiGl.Texture2D, 0, (int)UiGl.Rgba8, 1, 1, 0, UiGl.Rgba, UiGl.UnsignedByte, &white);
        SetSampling();
        _default = new UiShader(null);
        _copy = new UiShader(UiShader.CopyFragment);
    }

    static (uint vao, uint vbo, uint ebo) CreateVertexArray()
    {
        uint vao, vbo, ebo;
        UiGl.glGenVertexArrays(1, &vao);
        UiGl.glGenBuffers(1, &vbo);
        UiGl.glGenBuffers(1, &ebo);
        UiGl.glBindVertexArray(vao);
        UiGl.glBindBuffer(UiGl.ArrayBuffer, vbo);
        UiGl.glBindBuffer(UiGl.ElementArrayBuffer, ebo);
        int stride = UIGpuVertex.Size;
        UiGl.glEnableVertexAttribArray(0); UiGl.glVertexAttribPointer(0, 3, UiGl.Float, 0, stride, 0);
        UiGl.glEnableVertexAttribArray(1); UiGl.glVertexAttribPointer(1, 2, UiGl.Float, 0, stride, 12);
        UiGl.glEnableVertexAttribArray(2); UiGl.glVertexAttribPointer(2, 4, UiGl.UnsignedByte, 1, stride, 20);
        UiGl.glEnableVertexAttribArray(3); UiGl.glVertexAttribPointer(3, 2, UiGl.Float, 0, stride, 24);
        UiGl.glEnableVertexAttribArray(4); UiGl.glVertexAttribPointer(4, 2, UiGl.Float, 0, stride, 32);
        UiGl.glEnableVertexAttribArray(5); UiGl.glVertexAttribPointer(5, 2, UiGl.Float, 0, stride, 40);
        UiGl.glBindVertexArray(0);
        return (vao, vbo, ebo);
    }

    static void SetSampling()
    {
        UiGl.glTexParameteri(UiGl.Texture2D, UiGl.TextureMinFilter, UiGl.Linear);
        UiGl.glTexParameteri(UiGl.Texture2D, UiGl.TextureMagFilter, UiGl.Linear);
        UiGl.glTexParameteri(UiGl.Texture2D, UiGl.TextureWrapS, UiGl.ClampToEdge);
        UiGl.glTexParameteri(UiGl.Texture2D, UiGl.TextureWrapT, UiGl.ClampToEdge);
    }

    /// <summary>Creates new atlas pages and uploads the rows written since the last frame.</summary>
    void SyncAtlas(GlyphAtlas atlas)
    {
        UiGl.glPixelStorei(UiGl.UnpackAlignment, 1);
        for (int i = 0; i < atlas.Pages.Count; i++)
        {
            var page = atlas.Pages[i];
            if (i >= _pages.Count)
            {
                uint t;
                UiGl.glGenTextures(1, &t);
                UiGl.glBindTexture(UiGl.Texture2D, t);
                fixed (byte* p = page.Pixels)
                    UiGl.glTexImage2D(UiGl.Texture2D, 0, (int)UiGl.R8, page.Width, page.Height, 0, UiGl.Red, UiGl.UnsignedByte, p);
                SetSampling();
                // coverage in red becomes white with that alpha
                UiGl.glTexParameteri(UiGl.Texture2D, UiGl.SwizzleR, UiGl.One);
                UiGl.glTexParameteri(UiGl.Texture2D, UiGl.SwizzleG, UiGl.One);
                UiGl.glTexParameteri(UiGl.Texture2D, UiGl.SwizzleB, UiGl.One);
                UiGl.glTexParameteri(UiGl.Texture2D, UiGl.SwizzleA, (int)UiGl.Red);
                _pages.Add(t);
                page.TakeDirtyRows();
                continue;
            }
            var (top, bottom) = page.TakeDirtyRows();
            if (bottom <= top) continue;
            UiGl.glBindTexture(UiGl.Texture2D, _pages[i]);
            fixed (byte* p = page.Pixels)
                UiGl.glTexSubImage2D(UiGl.Texture2D, 0, 0, top, page.Width, bottom - top, UiGl.Red, UiGl.UnsignedByte, p + top * page.Width);
        }
        UiGl.glPixelStorei(UiGl.UnpackAlignment, 4);
    }

    UiShader ShaderFor(UIMaterial m)
    {
        if (m.FragmentShader is null) return _default!;
        if (!_shaders.TryGetValue(m.FragmentShader, out var s))
        {
            s = new UiShader(m.FragmentShader);
            _shaders[m.FragmentShader] = s;
        }
        return s.Failed ? _default! : s;
    }

    static bool IsOverlay(Canvas c) =>
        c.RenderMode == RenderMode.ScreenSpaceOverlay || c.RenderMode == RenderMode.ScreenSpaceCamera && c.WorldCamera is null;

    /// <summary>Keep the overlay's picture between frames and only composite it while nothing changed.</summary>
    public bool CacheOverlay { get; set; } = true;

    /// <summary>Whether the last overlay pass reused the kept picture.</summary>
    public bool LastOverlayFromCache { get; private set; }

    /// <summary>The screen rectangle the last overlay pass redrew into the kept picture; null when it redrew all or nothing.</summary>
    public Rect? LastOverlayDamage { get; private set; }

    /// <summary>Screen-space overlay canvases: pixel coordinates, y up, over the whole framebuffer.</summary>
    public void DrawOverlays(UIDrawList list, Vector2 screen)
    {
        var projection = Matrix4x4.CreateOrthographicOffCenter(0, screen.X, 0, screen.Y, -10000, 10000);
        LastOverlayFromCache = false;
        LastDrawCalls = 0;
        int w = (int)screen.X, h = (int)screen.Y;
        bool any = false;
        foreach (var b in list.Batches) if (IsOverlay(b.Canvas)) { any = true; break; }
        if (!any) return;
        if (!CacheOverlay || w <= 0 || h <= 0)
        {
            LastOverlayDamage = null;
            Draw(list, IsOverlay, projection, depthTest: false);
            return;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        EnsureResources();
        SyncAtlas(GlyphAtlas.Shared);
        bool kept = _cache.Compare(list, w, h, IsOverlay, out var damage);
        LastOverlayDamage = damage;
        if (kept && damage is null) { LastOverlayFromCache = true; _cache.Keep(list, IsOverlay); }
        else
        {
            int* viewport = stackalloc int[4];
            UiGl.glGetIntegerv(UiGl.Viewport, viewport);
            if (!_cache.Begin(w, h, damage, out uint previous))
            {
                CacheOverlay = false;
                LastOverlayDamage = null;
                DrawCore(list, IsOverlay, projection, depthTest: false, null);
                return;
            }
            DrawCore(list, IsOverlay, projection, depthTest: false, damage);
            UiGl.glBindFramebuffer(UiGl.Framebuffer, previous);
            UiGl.glViewport(viewport[0], viewport[1], viewport[2], viewport[3]);
            _cache.Keep(list, IsOverlay);
        }
        Composite(w, h, projection);
    }

    (int, int) _quadSize;

    /// <summary>Draws the kept picture over the screen (premultiplied colour).</summary>
    void Composite(int w, int h, Matrix4x4 projection)
    {
        UiGl.glBindVertexArray(_quadVao);
        if ((w, h) != _quadSize)
        {
            // the screen quad is sent again only when the screen size changes
            Span<UIGpuVertex> quad = stackalloc UIGpuVertex[4];
            quad[0] = new UIGpuVertex { Position = new(0, 0, 0), Uv0 = new(0, 0), Color = 0xFFFFFFFF };
            quad[1] = new UIGpuVertex { Position = new(0, h, 0), Uv0 = new(0, 1), Color = 0xFFFFFFFF };
            quad[2] = new UIGpuVertex { Position = new(w, h, 0), Uv0 = new(1, 1), Color = 0xFFFFFFFF };
            quad[3] = new UIGpuVertex { Position = new(w, 0, 0), Uv0 = new(1, 0), Color = 0xFFFFFFFF };
            Span<int> idx = stackalloc int[] { 0, 1, 2, 2, 3, 0 };
            UiGl.glBindBuffer(UiGl.ArrayBuffer, _quadVbo);
            fixed (UIGpuVertex* v = quad) UiGl.glBufferData(UiGl.ArrayBuffer, 4 * UIGpuVertex.Size, v, UiGl.StaticDraw);
            UiGl.glBindBuffer(UiGl.ElementArrayBuffer, _quadEbo);
            fixed (int* i = idx) UiGl.glBufferData(UiGl.ElementArrayBuffer, 6 * 4, i, UiGl.StaticDraw);
            _quadSize = (w, h);
        }
        bool depthWas = UiGl.glIsEnabled(UiGl.DepthTest) != 0, cullWas = UiGl.glIsEnabled(UiGl.CullFace) != 0;
        UiGl.glDisable(UiGl.DepthTest);
        UiGl.glDisable(UiGl.CullFace);
        UiGl.glDisable(UiGl.StencilTest);
        UiGl.glDisable(UiGl.ScissorTest);
        UiGl.glEnable(UiGl.Blend);
        UiGl.glBlendFuncSeparate(1, UiGl.OneMinusSrcAlpha, 1, UiGl.OneMinusSrcAlpha);
        var shader = _copy is { Failed: false } ? _copy : _default!;
        UiGl.glUseProgram(shader.Program);
        UiGl.glUniformMatrix4fv(shader.Mvp, 1, 0, (float*)&projection);
        UiGl.glUniform1i(shader.Texture, 0);
        UiGl.glUniform1f(shader.AlphaClip, 0);
        UiGl.glActiveTexture(UiGl.Texture0);
        UiGl.glBindTexture(UiGl.Texture2D, _cache.Texture);
        UiGl.glDrawElements(UiGl.Triangles, 6, UiGl.UnsignedInt, 0);
        LastDrawCalls++;
        if (depthWas) UiGl.glEnable(UiGl.DepthTest);
        if (cullWas) UiGl.glEnable(UiGl.CullFace);
        UiGl.glBlendFuncSeparate(UiGl.SrcAlpha, UiGl.OneMinusSrcAlpha, UiGl.SrcAlpha, UiGl.OneMinusSrcAlpha);
        UiGl.glBindVertexArray(0);
        UiGl.glUseProgram(0);
        UiGl.glBindTexture(UiGl.Texture2D, 0);
    }

    /// <summary>
    /// With <paramref name="camera"/>'s view and projection: the screen-space canvases bound to it and
    /// the world-space canvases on a layer it sees.
    /// </summary>
    public void DrawForCamera(UIDrawList list, Camera camera) =>
        Draw(list, c => c.RenderMode == RenderMode.ScreenSpaceCamera ? c.WorldCamera == camera
                : c.RenderMode == RenderMode.WorldSpace && camera.SeesLayer(c.GameObject.Layer),
            camera.WorldToCameraMatrix * camera.ProjectionMatrix, depthTest: true);

    public void Draw(UIDrawList list, Func<Canvas, bool> include, Matrix4x4 viewProjection, bool depthTest)
    {
        LastDrawCalls = 0;
        bool any = false;
        foreach (var b in list.Batches) if (include(b.Canvas)) { any = true; break; }
        if (!any) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        EnsureResources();
        SyncAtlas(GlyphAtlas.Shared);
        DrawCore(list, include, viewProjection, depthTest, null);
    }

    /// <summary>Sends the list's vertices and indices: nothing when this build is already there, the changed tail after the previous build, else all.</summary>
    void Upload(UIDrawList list)
    {
        UiGl.glBindVertexArray(_vao);
        UiGl.glBindBuffer(UiGl.ArrayBuffer, _vbo);
        UiGl.glBindBuffer(UiGl.ElementArrayBuffer, _ebo);
        if (list == _uploadedList && list.BuildNumber == _uploadedBuild) return;
        bool follows = list == _uploadedList && list.BuildNumber == _uploadedBuild + 1
            && list.VertexCount <= _vertexCapacity && list.IndexCount <= _indexCapacity;
        if (follows)
        {
            int v0 = list.FirstChangedVertex, i0 = list.FirstChangedIndex;
            if (v0 < list.VertexCount)
                fixed (UIGpuVertex* v = list.Vertices[v0..])
                    UiGl.glBufferSubData(UiGl.ArrayBuffer, (nint)v0 * UIGpuVertex.Size, (nint)(list.VertexCount - v0) * UIGpuVertex.Size, v);
            if (i0 < list.IndexCount)
                fixed (int* i = list.Indices[i0..])
                    UiGl.glBufferSubData(UiGl.ElementArrayBuffer, (nint)i0 * 4, (nint)(list.IndexCount - i0) * 4, i);
        }
        else
        {
            // room to grow, so that later builds can send only what changed
            _vertexCapacity = Math.Max(1024, list.VertexCount + list.VertexCount / 4);
            _indexCapacity = Math.Max(2048, list.IndexCount + list.IndexCount / 4);
            UiGl.glBufferData(UiGl.ArrayBuffer, (nint)_vertexCapacity * UIGpuVertex.Size, null, UiGl.DynamicDraw);
            fixed (UIGpuVertex* v = list.Vertices)
                UiGl.glBufferSubData(UiGl.ArrayBuffer, 0, (nint)list.VertexCount * UIGpuVertex.Size, v);
            UiGl.glBufferData(UiGl.ElementArrayBuffer, (nint)_indexCapacity * 4, null, UiGl.DynamicDraw);
            fixed (int* i = list.Indices)
                UiGl.glBufferSubData(UiGl.ElementArrayBuffer, 0, (nint)list.IndexCount * 4, i);
        }
        _uploadedList = list;
        _uploadedBuild = list.BuildNumber;
    }

    UIDrawList? _uploadedList;
    int _uploadedBuild, _vertexCapacity, _indexCapacity;

    void DrawCore(UIDrawList list, Func<Canvas, bool> include, Matrix4x4 viewProjection, bool depthTest, Rect? damage)
    {
        LastDrawCalls = 0;
        Upload(list);

        bool depthWas = UiGl.glIsEnabled(UiGl.DepthTest) != 0, cullWas = UiGl.glIsEnabled(UiGl.CullFace) != 0;
        if (!depthTest) UiGl.glDisable(UiGl.DepthTest);
        UiGl.glDepthMask(0);
        UiGl.glDisable(UiGl.CullFace);
        UiGl.glEnable(UiGl.Blend);
        UiGl.glBlendEquation(UiGl.FuncAdd);
        UiGl.glBlendFuncSeparate(UiGl.SrcAlpha, UiGl.OneMinusSrcAlpha, 1, UiGl.OneMinusSrcAlpha);
        UiGl.glStencilMask(0xFF);
        UiGl.glClearStencil(0);
        UiGl.glClear(UiGl.StencilBufferBit);
        UiGl.glActiveTexture(UiGl.Texture0);

        UiShader? bound = null;
        var mvp = viewProjection;
        var items = list.Items;
        int item = 0;
        foreach (var b in list.Batches)
        {
            if (!include(b.Canvas)) continue;
            Rect? scissor = b.Clip;
            if (damage is { } d)
            {
                scissor = b.Clip is { } bc ? Intersect(bc, d) : d;
                if (scissor.Value.Width <= 0 || scissor.Value.Height <= 0) continue;
                while (item < items.Count && items[item].IndexStart + items[item].IndexCount <= b.IndexStart) item++;
                if (!AnyItemIn(items, item, b, scissor.Value)) continue;
            }
            var shader = ShaderFor(b.Material);
            if (shader != bound)
            {
                UiGl.glUseProgram(shader.Program);
                UiGl.glUniformMatrix4fv(shader.Mvp, 1, 0, (float*)&mvp);
                UiGl.glUniform1i(shader.Texture, 0);
                bound = shader;
            }
            uint tex = b.AtlasPage >= 0 && b.AtlasPage < _pages.Count ? _pages[b.AtlasPage]
                : b.Texture is { } t && TextureResolver?.Invoke(t) is uint id and not 0 ? id : _white;
            UiGl.glBindTexture(UiGl.Texture2D, tex);
            ApplyStencil(b.Material);
            UiGl.glUniform1f(shader.AlphaClip, b.Material.GetFloat("_UseUIAlphaClip") != 0 ? 1f : 0f);
            if (scissor is { } clip)
            {
                UiGl.glEnable(UiGl.ScissorTest);
                UiGl.glScissor((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            else UiGl.glDisable(UiGl.ScissorTest);
            if (damage is null) { UiGl.glDrawElements(UiGl.Triangles, b.IndexCount, UiGl.UnsignedInt, b.IndexStart * 4); LastDrawCalls++; }
            else DrawItemsIn(items, item, b, scissor!.Value);
        }

        // leave the state raylib expects
        UiGl.glDisable(UiGl.ScissorTest);
        UiGl.glDisable(UiGl.StencilTest);
        UiGl.glColorMask(1, 1, 1, 1);
        UiGl.glStencilMask(0xFF);
        UiGl.glDepthMask(1);
        if (depthWas) UiGl.glEnable(UiGl.DepthTest); else UiGl.glDisable(UiGl.DepthTest);
        if (cullWas) UiGl.glEnable(UiGl.CullFace);
        UiGl.glBlendFuncSeparate(UiGl.SrcAlpha, UiGl.OneMinusSrcAlpha, UiGl.SrcAlpha, UiGl.OneMinusSrcAlpha);
        UiGl.glBindVertexArray(0);
        UiGl.glUseProgram(0);
        UiGl.glBindTexture(UiGl.Texture2D, 0);
    }

    /// <summary>Indices between two runs that are drawn rather than split into another call.</summary>
    const int RunGap = 4096;

    /// <summary>Only the parts of a batch whose graphics reach into the redrawn rectangle, in runs of neighbouring graphics.</summary>
    void DrawItemsIn(IReadOnlyList<UIDrawItem> items, int first, in UIDrawBatch b, Rect area)
    {
        int end = b.IndexStart + b.IndexCount, runStart = -1, runEnd = -1;
        for (int k = first; k < items.Count && items[k].IndexStart < end; k++)
        {
            var it = items[k];
            if (!Touches(it.Bounds, area)) continue;
            int s = Math.Max(it.IndexStart, b.IndexStart), e = Math.Min(it.IndexStart + it.IndexCount, end);
            // a short gap is drawn along: the scissor keeps it out of the picture, and a call costs more
            if (runEnd > runStart && s - runEnd <= RunGap) { runEnd = e; continue; }
            if (runEnd > runStart) { UiGl.glDrawElements(UiGl.Triangles, runEnd - runStart, UiGl.UnsignedInt, runStart * 4); LastDrawCalls++; }
            runStart = s; runEnd = e;
        }
        if (runEnd > runStart) { UiGl.glDrawElements(UiGl.Triangles, runEnd - runStart, UiGl.UnsignedInt, runStart * 4); LastDrawCalls++; }
    }

    static bool AnyItemIn(IReadOnlyList<UIDrawItem> items, int first, in UIDrawBatch b, Rect area)
    {
        int end = b.IndexStart + b.IndexCount;
        for (int k = first; k < items.Count && items[k].IndexStart < end; k++)
            if (Touches(items[k].Bounds, area)) return true;
        return false;
    }

    /// <summary>Overlap with the edges counted, and one pixel to spare.</summary>
    static bool Touches(Rect a, Rect b) =>
        a.XMax + 1 >= b.XMin && a.XMin - 1 <= b.XMax && a.YMax + 1 >= b.YMin && a.YMin - 1 <= b.YMax;

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Sets the stencil test from "_Stencil", "_StencilComp", "_StencilOp" and the masks; true when it writes.</summary>
    static bool ApplyStencil(UIMaterial m)
    {
        int comp = (int)m.Get("_StencilComp", 0);
        int op = (int)m.Get("_StencilOp", 0);
        int colorMask = (int)m.Get("_ColorMask", 15);
        UiGl.glColorMask((byte)((colorMask >> 3) & 1), (byte)((colorMask >> 2) & 1), (byte)((colorMask >> 1) & 1), (byte)(colorMask & 1));
        if (comp <= 0 || comp > 8)
        {
            UiGl.glDisable(UiGl.StencilTest);
            return false;
        }
        UiGl.glEnable(UiGl.StencilTest);
        int reference = (int)m.Get("_Stencil", 0);
        uint read = (uint)m.Get("_StencilReadMask", 255), write = (uint)m.Get("_StencilWriteMask", 255);
        UiGl.glStencilFunc(0x0200u + (uint)(comp - 1), reference, read);
        uint glOp = op switch
        {
            1 => UiGl.Zero, 2 => UiGl.Replace, 3 => UiGl.IncrSat, 4 => UiGl.DecrSat,
            5 => UiGl.Invert, 6 => UiGl.IncrWrap, 7 => UiGl.DecrWrap, _ => UiGl.Keep,
        };
        UiGl.glStencilOp(UiGl.Keep, UiGl.Keep, glOp);
        UiGl.glStencilMask(write);
        return glOp != UiGl.Keep;
    }

    public void Dispose()
    {
        _cache.Dispose();
        foreach (var t in _pages) { uint x = t; UiGl.glDeleteTextures(1, &x); }
        _pages.Clear();
    }
}
