/*
 * Turns a built draw list into GL calls, aimed at the bound framebuffer or at the overlay's kept
 * picture. Draw goes through EnsureResources and SyncAtlas to DrawCore; the overlay pass takes the
 * same steps itself so that it can hand DrawCore a damage rectangle. DrawCore has Upload bring the
 * buffers up to date, then walks the batches in list order, setting shader, texture, stencil and
 * scissor for each. The buffers remember which list and build they hold, so further passes over
 * one build send no geometry. Raylib's pending batch must be flushed beforehand, and the GL state
 * it relies on is put back at the end.
 */
using System.Numerics;
using Velto.UI;
using Velto.Raylib.Native;

namespace Velto.Raylib.UI;

/// <summary>
/// Draws a <see cref="UIDrawList"/> with OpenGL: one vertex and index upload per pass, one draw
/// call per batch, scissor for clipped batches, stencil state from the batch material, and
/// straight alpha blending (colour) with coverage accumulation in the alpha channel.
/// Must be used on the thread that owns the GL context, between raylib's begin and end drawing.
/// </summary>
public sealed unsafe partial class UIRenderer : IDisposable
{
    /// <summary>
    /// A non-zero _vao also marks all of these as created. The quad trio holds the screen rectangle
    /// that Composite fills and draws.
    /// </summary>
    uint _vao, _vbo, _ebo, _quadVao, _quadVbo, _quadEbo, _white;
    /// <summary>
    /// Keyed by fragment source. Failed shaders stay in here too, so a broken source is not built
    /// again on each batch.
    /// </summary>
    readonly Dictionary<string, UiShader> _shaders = new();
    /// <summary>
    /// Entry i is the GL texture of atlas page i, so pages must be added in atlas order; DrawCore
    /// indexes this list with a batch's AtlasPage.
    /// </summary>
    readonly List<uint> _pages = new();
    readonly OverlayCache _cache = new();
    /// <summary>
    /// Both are null until EnsureResources has run. Composite falls back to _default when _copy
    /// failed.
    /// </summary>
    UiShader? _default, _copy;

    /// <summary>Maps an engine texture to its OpenGL name (0 when it has none yet); set by the backend.</summary>
    public Func<Texture, uint>? TextureResolver { get; set; }

    /// <summary>
    /// Counts one pass, not a frame: DrawCore starts again from zero, and Composite adds its own
    /// call on top.
    /// </summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Runs on the first pass with something to draw rather than in the constructor, because it
    /// needs a current GL context.
    /// </summary>
    void EnsureResources()
    {
        if (_vao != 0) return;
        (_vao, _vbo, _ebo) = CreateVertexArray();
        (_quadVao, _quadVbo, _quadEbo) = CreateVertexArray();
        uint v;
        uint white = 0xFFFFFFFF;
        Gl.glGenTextures(1, &v); _white = v;
        Gl.glBindTexture(Gl.Texture2D, _white);
        // One opaque white texel, so a batch without a usable texture samples white at whatever UV
        // it carries.
        Gl.glTexImage2D(Gl.Texture2D, 0, (int)Gl.Rgba8, 1, 1, 0, Gl.Rgba, Gl.UnsignedByte, &white);
        SetSampling();
        _default = new UiShader(null);
        _copy = UiShader.Copy();
    }

    static (uint vao, uint vbo, uint ebo) CreateVertexArray()
    {
        uint vao, vbo, ebo;
        Gl.glGenVertexArrays(1, &vao);
        Gl.glGenBuffers(1, &vbo);
        Gl.glGenBuffers(1, &ebo);
        Gl.glBindVertexArray(vao);
        Gl.glBindBuffer(Gl.ArrayBuffer, vbo);
        // The vertex array object records this element buffer binding, so it has to be made while
        // vao is bound. The array buffer is recorded by the attribute pointer calls instead, which
        // is why it too is bound before them.
        Gl.glBindBuffer(Gl.ElementArrayBuffer, ebo);
        int stride = UIGpuVertex.Size;
        // Offsets must match the field layout of UIGpuVertex: three floats fill bytes 0 to 11, two
        // floats 12 to 19, four colour bytes 20 to 23 (normalised to 0..1), then three float pairs
        // start at 24, 32 and 40.
        Gl.glEnableVertexAttribArray(0); Gl.glVertexAttribPointer(0, 3, Gl.Float, 0, stride, 0);
        Gl.glEnableVertexAttribArray(1); Gl.glVertexAttribPointer(1, 2, Gl.Float, 0, stride, 12);
        Gl.glEnableVertexAttribArray(2); Gl.glVertexAttribPointer(2, 4, Gl.UnsignedByte, 1, stride, 20);
        Gl.glEnableVertexAttribArray(3); Gl.glVertexAttribPointer(3, 2, Gl.Float, 0, stride, 24);
        Gl.glEnableVertexAttribArray(4); Gl.glVertexAttribPointer(4, 2, Gl.Float, 0, stride, 32);
        Gl.glEnableVertexAttribArray(5); Gl.glVertexAttribPointer(5, 2, Gl.Float, 0, stride, 40);
        Gl.glBindVertexArray(0);
        return (vao, vbo, ebo);
    }

    /// <summary>
    /// Acts on the texture bound at the time. The filter must be set because GL's default
    /// minification expects mip levels, and a texture with level 0 alone would be incomplete.
    /// </summary>
    static void SetSampling()
    {
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Linear);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Linear);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureWrapT, Gl.ClampToEdge);
    }

    /// <summary>Creates new atlas pages and uploads the rows written since the last frame.</summary>
    void SyncAtlas(GlyphAtlas atlas)
    {
        // Pages hold one byte per pixel with no row padding. At the default alignment of 4, a row
        // 5 pixels wide would be read as 8 bytes and the glyphs would shear.
        Gl.glPixelStorei(Gl.UnpackAlignment, 1);
        for (int i = 0; i < atlas.Pages.Count; i++)
        {
            var page = atlas.Pages[i];
            if (i >= _pages.Count)
            {
                uint t;
                Gl.glGenTextures(1, &t);
                Gl.glBindTexture(Gl.Texture2D, t);
                fixed (byte* p = page.Pixels)
                    Gl.glTexImage2D(Gl.Texture2D, 0, (int)Gl.R8, page.Width, page.Height, 0, Gl.Red, Gl.UnsignedByte, p);
                SetSampling();
                // coverage in red becomes white with that alpha
                Gl.glTexParameteri(Gl.Texture2D, Gl.SwizzleR, Gl.One);
                Gl.glTexParameteri(Gl.Texture2D, Gl.SwizzleG, Gl.One);
                Gl.glTexParameteri(Gl.Texture2D, Gl.SwizzleB, Gl.One);
                Gl.glTexParameteri(Gl.Texture2D, Gl.SwizzleA, (int)Gl.Red);
                _pages.Add(t);
                // The whole page has just been sent, so its pending rows are discarded; left in
                // place, they would be sent again on the next sync.
                page.TakeDirtyRows();
                continue;
            }
            // The range excludes bottom: rows 10 to 14 send 4 rows, starting 10 * Width bytes into
            // the page. Taking it also resets it, so the rows must be uploaded here.
            var (top, bottom) = page.TakeDirtyRows();
            if (bottom <= top) continue;
            Gl.glBindTexture(Gl.Texture2D, _pages[i]);
            fixed (byte* p = page.Pixels)
                Gl.glTexSubImage2D(Gl.Texture2D, 0, 0, top, page.Width, bottom - top, Gl.Red, Gl.UnsignedByte, p + top * page.Width);
        }
        // Back to GL's default, which other texture uploads in this context may count on.
        Gl.glPixelStorei(Gl.UnpackAlignment, 4);
    }

    UiShader ShaderFor(UIMaterial m)
    {
        if (m.FragmentShader is null) return _default!;
        if (!_shaders.TryGetValue(m.FragmentShader, out var s))
        {
            s = new UiShader(m.FragmentShader);
            _shaders[m.FragmentShader] = s;
        }
        // A shader that failed is replaced by the default one, so the graphic still appears,
        // without its custom effect.
        return s.Failed ? _default! : s;
    }

    /// <summary>
    /// With <paramref name="camera"/>'s view and projection: the screen-space canvases bound to it and
    /// the world-space canvases on a layer it sees.
    /// </summary>
    public void DrawForCamera(UIDrawList list, Camera camera) =>
        Draw(list, c => c.RenderMode == RenderMode.ScreenSpaceCamera ? c.WorldCamera == camera
                : c.RenderMode == RenderMode.WorldSpace && camera.SeesLayer(c.GameObject.Layer),
            camera.WorldToCameraMatrix * camera.ProjectionMatrix, depthTest: true);

    /// <summary>
    /// Leaves GL untouched when no included canvas has a batch, with LastDrawCalls at 0.
    /// </summary>
    public void Draw(UIDrawList list, Func<Canvas, bool> include, Matrix4x4 viewProjection, bool depthTest)
    {
        LastDrawCalls = 0;
        bool any = false;
        foreach (var b in list.Batches) if (include(b.Canvas)) { any = true; break; }
        if (!any) return;
        // Flushes what raylib has queued, so that it lands beneath the UI and is drawn under its
        // own state rather than the one set below.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        EnsureResources();
        SyncAtlas(GlyphAtlas.Shared);
        DrawCore(list, include, viewProjection, depthTest, null);
    }

    /// <summary>Sends the list's vertices and indices: nothing when this build is already there, the changed tail after the previous build, else all.</summary>
    void Upload(UIDrawList list)
    {
        // Bound ahead of the early return because DrawCore draws from this vertex array even when
        // there is nothing to send.
        Gl.glBindVertexArray(_vao);
        Gl.glBindBuffer(Gl.ArrayBuffer, _vbo);
        Gl.glBindBuffer(Gl.ElementArrayBuffer, _ebo);
        if (list == _uploadedList && list.BuildNumber == _uploadedBuild) return;
        // The first-changed positions describe the step from the build just before, so a tail
        // update needs exactly that build in the buffers. With build 7 uploaded and the list at 9,
        // everything is sent; so too when the list has outgrown the capacity.
        bool follows = list == _uploadedList && list.BuildNumber == _uploadedBuild + 1
            && list.VertexCount <= _vertexCapacity && list.IndexCount <= _indexCapacity;
        if (follows)
        {
            int v0 = list.FirstChangedVertex, i0 = list.FirstChangedIndex;
            // When nothing changed, or the list merely lost its end, the start equals the count
            // and there is no tail to send.
            if (v0 < list.VertexCount)
                fixed (UIGpuVertex* v = list.Vertices[v0..])
                    Gl.glBufferSubData(Gl.ArrayBuffer, (nint)v0 * UIGpuVertex.Size, (nint)(list.VertexCount - v0) * UIGpuVertex.Size, v);
            if (i0 < list.IndexCount)
                fixed (int* i = list.Indices[i0..])
                    Gl.glBufferSubData(Gl.ElementArrayBuffer, (nint)i0 * 4, (nint)(list.IndexCount - i0) * 4, i);
        }
        else
        {
            // room to grow, so that later builds can send only what changed
            _vertexCapacity = Math.Max(1024, list.VertexCount + list.VertexCount / 4);
            // A quarter more than needed, with a floor: 4000 indices reserve 5000, while 100
            // reserve 2048.
            _indexCapacity = Math.Max(2048, list.IndexCount + list.IndexCount / 4);
            // Passing null allocates fresh storage without contents; draws still using the old
            // storage are not disturbed.
            Gl.glBufferData(Gl.ArrayBuffer, (nint)_vertexCapacity * UIGpuVertex.Size, null, Gl.DynamicDraw);
            fixed (UIGpuVertex* v = list.Vertices)
                Gl.glBufferSubData(Gl.ArrayBuffer, 0, (nint)list.VertexCount * UIGpuVertex.Size, v);
            Gl.glBufferData(Gl.ElementArrayBuffer, (nint)_indexCapacity * 4, null, Gl.DynamicDraw);
            fixed (int* i = list.Indices)
                Gl.glBufferSubData(Gl.ElementArrayBuffer, 0, (nint)list.IndexCount * 4, i);
        }
        _uploadedList = list;
        _uploadedBuild = list.BuildNumber;
    }

    /// <summary>
    /// What the GL buffers hold now, with capacities in elements, not bytes. Upload alone changes
    /// these.
    /// </summary>
    UIDrawList? _uploadedList;
    int _uploadedBuild, _vertexCapacity, _indexCapacity;

    /// <param name="stencilCleared">Drawing into the kept picture, whose <see cref="OverlayCache.Begin"/> cleared the stencil where it draws.</param>
    void DrawCore(UIDrawList list, Func<Canvas, bool> include, Matrix4x4 viewProjection, bool depthTest, Rect? damage, bool stencilCleared = false)
    {
        LastDrawCalls = 0;
        Upload(list);

        bool depthWas = Gl.glIsEnabled(Gl.DepthTest) != 0, cullWas = Gl.glIsEnabled(Gl.CullFace) != 0;
        if (!depthTest) Gl.glDisable(Gl.DepthTest);
        // The UI may be tested against scene depth but writes none, so overlapping graphics in one
        // plane layer by draw order.
        Gl.glDepthMask(0);
        Gl.glDisable(Gl.CullFace);
        Gl.glEnable(Gl.Blend);
        Gl.glBlendEquation(Gl.FuncAdd);
        // Alpha uses a source factor of 1 so that coverage adds up: two layers at 0.5 give 0.5 and
        // then 0.75. Over transparent black the colour ends up premultiplied, which is what
        // Composite blends with.
        Gl.glBlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, 1, Gl.OneMinusSrcAlpha);
        // The mask also limits glClear, so it must be full before the stencil is cleared.
        Gl.glStencilMask(0xFF);
        if (!stencilCleared)
        {
            Gl.glClearStencil(0);
            Gl.glClear(Gl.StencilBufferBit);
        }
        Gl.glActiveTexture(Gl.Texture0);

        UiShader? bound = null;
        var mvp = viewProjection;
        var items = list.Items;
        // A cursor that only moves forward, which relies on batches and items both ascending by
        // index. An item ending at index 30 is passed over for a batch starting at 30.
        int item = 0;
        foreach (var b in list.Batches)
        {
            if (!include(b.Canvas)) continue;
            Rect? scissor = b.Clip;
            if (damage is { } d)
            {
                // Pixels outside the damage were not cleared by Begin, so drawing there would
                // blend a second time over the kept picture.
                scissor = b.Clip is { } bc ? Intersect(bc, d) : d;
                if (scissor.Value.Width <= 0 || scissor.Value.Height <= 0) continue;
                while (item < items.Count && items[item].IndexStart + items[item].IndexCount <= b.IndexStart) item++;
                if (!AnyItemIn(items, item, b, scissor.Value)) continue;
            }
            var shader = ShaderFor(b.Material);
            if (shader != bound)
            {
                Gl.glUseProgram(shader.Program);
                Gl.glUniformMatrix4fv(shader.Mvp, 1, 0, (float*)&mvp);
                Gl.glUniform1i(shader.Texture, 0);
                bound = shader;
            }
            // An atlas page wins, then the engine texture; a missing resolver or a name of 0 ends
            // at white.
            uint tex = b.AtlasPage >= 0 && b.AtlasPage < _pages.Count ? _pages[b.AtlasPage]
                : b.Texture is { } t && TextureResolver?.Invoke(t) is uint id and not 0 ? id : _white;
            Gl.glBindTexture(Gl.Texture2D, tex);
            ApplyStencil(b.Material);
            Gl.glUniform1f(shader.AlphaClip, b.Material.GetFloat("_UseUIAlphaClip") != 0 ? 1f : 0f);
            if (shader != _default) shader.ApplyProperties(b.Material, TextureResolver, _white);
            // Set for each batch, since the previous batch's scissor would otherwise carry over to
            // an unclipped one.
            if (scissor is { } clip)
            {
                Gl.glEnable(Gl.ScissorTest);
                Gl.glScissor((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            else Gl.glDisable(Gl.ScissorTest);
            if (damage is null) { Gl.glDrawElements(Gl.Triangles, b.IndexCount, Gl.UnsignedInt, b.IndexStart * 4); LastDrawCalls++; }
            else DrawItemsIn(items, item, b, scissor!.Value);
        }

        // leave the state raylib expects
        Gl.glDisable(Gl.ScissorTest);
        Gl.glDisable(Gl.StencilTest);
        Gl.glColorMask(1, 1, 1, 1);
        // Materials may have narrowed the colour and stencil masks, and those would restrict later
        // clears as well as draws.
        Gl.glStencilMask(0xFF);
        Gl.glDepthMask(1);
        if (depthWas) Gl.glEnable(Gl.DepthTest); else Gl.glDisable(Gl.DepthTest);
        if (cullWas) Gl.glEnable(Gl.CullFace);
        Gl.glBlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        Gl.glBindVertexArray(0);
        Gl.glUseProgram(0);
        Gl.glBindTexture(Gl.Texture2D, 0);
    }

    /// <summary>Indices between two runs that are drawn rather than split into another call.</summary>
    const int RunGap = 4096;

    /// <summary>Only the parts of a batch whose graphics reach into the redrawn rectangle, in runs of neighbouring graphics.</summary>
    void DrawItemsIn(IReadOnlyList<UIDrawItem> items, int first, in UIDrawBatch b, Rect area)
    {
        // Equal start and end mean no run is open yet. With touching graphics at indices 0 to 60
        // and 120 to 180, the gap of 60 is within RunGap, so one call draws 0 to 180.
        int end = b.IndexStart + b.IndexCount, runStart = -1, runEnd = -1;
        for (int k = first; k < items.Count && items[k].IndexStart < end; k++)
        {
            var it = items[k];
            if (!Touches(it.Bounds, area)) continue;
            // Clamped because a graphic's indices can reach beyond this batch, and the rest needs
            // another batch's state.
            int s = Math.Max(it.IndexStart, b.IndexStart), e = Math.Min(it.IndexStart + it.IndexCount, end);
            // a short gap is drawn along: the scissor keeps it out of the picture, and a call costs more
            if (runEnd > runStart && s - runEnd <= RunGap) { runEnd = e; continue; }
            if (runEnd > runStart) { Gl.glDrawElements(Gl.Triangles, runEnd - runStart, Gl.UnsignedInt, runStart * 4); LastDrawCalls++; }
            runStart = s; runEnd = e;
        }
        if (runEnd > runStart) { Gl.glDrawElements(Gl.Triangles, runEnd - runStart, Gl.UnsignedInt, runStart * 4); LastDrawCalls++; }
    }

    /// <summary>
    /// Asked before shader, texture and stencil are set, so a batch with nothing in the area costs
    /// no GL calls.
    /// </summary>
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

    /// <summary>
    /// Rectangles that miss each other give zero size, never a negative one: 0..10 with 20..30
    /// yields 20..20, which DrawCore skips.
    /// </summary>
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
        // From the highest bit down: red, green, blue, alpha. 15 writes all four, 14 leaves alpha
        // alone, and 0 lets a mask shape write stencil without showing.
        Gl.glColorMask((byte)((colorMask >> 3) & 1), (byte)((colorMask >> 2) & 1), (byte)((colorMask >> 1) & 1), (byte)(colorMask & 1));
        if (comp <= 0 || comp > 8)
        {
            Gl.glDisable(Gl.StencilTest);
            return false;
        }
        Gl.glEnable(Gl.StencilTest);
        int reference = (int)m.Get("_Stencil", 0);
        uint read = (uint)m.Get("_StencilReadMask", 255), write = (uint)m.Get("_StencilWriteMask", 255);
        // GL's eight comparison functions are consecutive from 0x0200, so a comp of 3 gives
        // 0x0202, the equal test, and 8 gives 0x0207, always.
        Gl.glStencilFunc(0x0200u + (uint)(comp - 1), reference, read);
        uint glOp = op switch
        {
            1 => Gl.Zero, 2 => Gl.Replace, 3 => Gl.IncrSat, 4 => Gl.DecrSat,
            5 => Gl.Invert, 6 => Gl.IncrWrap, 7 => Gl.DecrWrap, _ => Gl.Keep,
        };
        // The stencil changes only where both the stencil and depth tests pass; a failure of
        // either keeps the old value.
        Gl.glStencilOp(Gl.Keep, Gl.Keep, glOp);
        Gl.glStencilMask(write);
        return glOp != Gl.Keep;
    }

    /// <summary>
    /// Must run with the GL context current. Clearing the page list keeps a second call from
    /// deleting the same names again.
    /// </summary>
    public void Dispose()
    {
        _cache.Dispose();
        foreach (var t in _pages) { uint x = t; Gl.glDeleteTextures(1, &x); }
        _pages.Clear();
    }
}
