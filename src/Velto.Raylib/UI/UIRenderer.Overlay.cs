using System.Numerics;
using Velto.UI;
using Velto.Raylib.Native;

namespace Velto.Raylib.UI;

/// <summary>The overlay pass: its canvases kept as a picture between frames, redrawn where they changed and put on the screen.</summary>
public sealed unsafe partial class UIRenderer
{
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
        int w = (int)screen.X, h = (int)screen.Y;
        if (_prepared == list && _preparedBuild == list.BuildNumber && _preparedSize == (w, h) && CacheOverlay)
        {
            // the kept picture is this build's already (and the figures above are of that update)
            _prepared = null;
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Composite(w, h, projection);
            return;
        }
        _prepared = null;
        LastOverlayFromCache = false;
        LastDrawCalls = 0;
        if (!AnyOverlay(list)) return;
        if (!CacheOverlay || w <= 0 || h <= 0)
        {
            LastOverlayDamage = null;
            Draw(list, IsOverlay, projection, depthTest: false);
            return;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (!UpdateKept(list, w, h, projection))
        {
            DrawCore(list, IsOverlay, projection, depthTest: false, null);
            return;
        }
        Composite(w, h, projection);
    }

    /// <summary>
    /// Brings the kept overlay picture up to this build before the frame's own drawing begins, so that
    /// its redraw is not a pass of its own between the frame's clear and the rest; <see cref="DrawOverlays"/>
    /// later only puts it on the screen. Not when a graphic shows a render texture, which this frame's
    /// cameras are yet to draw into.
    /// </summary>
    public void PrepareOverlays(UIDrawList list, Vector2 screen)
    {
        _prepared = null;
        int w = (int)screen.X, h = (int)screen.Y;
        if (!CacheOverlay || w <= 0 || h <= 0 || !AnyOverlay(list) || OverlayCache.ShowsRenderTexture(list, IsOverlay)) return;
        LastOverlayFromCache = false;
        LastDrawCalls = 0;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var projection = Matrix4x4.CreateOrthographicOffCenter(0, screen.X, 0, screen.Y, -10000, 10000);
        // refused, the overlay pass draws it straight onto the screen
        if (!UpdateKept(list, w, h, projection)) return;
        _prepared = list;
        _preparedBuild = list.BuildNumber;
        _preparedSize = (w, h);
    }

    UIDrawList? _prepared;
    int _preparedBuild;
    (int, int) _preparedSize;

    static bool AnyOverlay(UIDrawList list)
    {
        foreach (var b in list.Batches) if (IsOverlay(b.Canvas)) return true;
        return false;
    }

    /// <summary>Redraws what changed into the kept picture; false (and caching off) when the GPU refuses the target.</summary>
    bool UpdateKept(UIDrawList list, int w, int h, Matrix4x4 projection)
    {
        EnsureResources();
        SyncAtlas(GlyphAtlas.Shared);
        bool kept = _cache.Compare(list, w, h, IsOverlay, out var damage);
        LastOverlayDamage = damage;
        if (kept && damage is null) { LastOverlayFromCache = true; _cache.Keep(list, IsOverlay); return true; }
        int* viewport = stackalloc int[4];
        Gl.glGetIntegerv(Gl.Viewport, viewport);
        if (!_cache.Begin(w, h, damage, out uint previous))
        {
            CacheOverlay = false;
            LastOverlayDamage = null;
            return false;
        }
        DrawCore(list, IsOverlay, projection, depthTest: false, damage, stencilCleared: true);
        Gl.glBindFramebuffer(Gl.Framebuffer, previous);
        Gl.glViewport(viewport[0], viewport[1], viewport[2], viewport[3]);
        _cache.Publish(damage);
        _cache.Keep(list, IsOverlay);
        return true;
    }

    (int, int) _quadSize;

    /// <summary>Draws the kept picture over the screen (premultiplied colour).</summary>
    void Composite(int w, int h, Matrix4x4 projection)
    {
        Gl.glBindVertexArray(_quadVao);
        if ((w, h) != _quadSize)
        {
            // the screen quad is sent again only when the screen size changes
            Span<UIGpuVertex> quad = stackalloc UIGpuVertex[4];
            quad[0] = new UIGpuVertex { Position = new(0, 0, 0), Uv0 = new(0, 0), Color = 0xFFFFFFFF };
            quad[1] = new UIGpuVertex { Position = new(0, h, 0), Uv0 = new(0, 1), Color = 0xFFFFFFFF };
            quad[2] = new UIGpuVertex { Position = new(w, h, 0), Uv0 = new(1, 1), Color = 0xFFFFFFFF };
            quad[3] = new UIGpuVertex { Position = new(w, 0, 0), Uv0 = new(1, 0), Color = 0xFFFFFFFF };
            Span<int> idx = stackalloc int[] { 0, 1, 2, 2, 3, 0 };
            Gl.glBindBuffer(Gl.ArrayBuffer, _quadVbo);
            fixed (UIGpuVertex* v = quad) Gl.glBufferData(Gl.ArrayBuffer, 4 * UIGpuVertex.Size, v, Gl.StaticDraw);
            Gl.glBindBuffer(Gl.ElementArrayBuffer, _quadEbo);
            fixed (int* i = idx) Gl.glBufferData(Gl.ElementArrayBuffer, 6 * 4, i, Gl.StaticDraw);
            _quadSize = (w, h);
        }
        bool depthWas = Gl.glIsEnabled(Gl.DepthTest) != 0, cullWas = Gl.glIsEnabled(Gl.CullFace) != 0;
        Gl.glDisable(Gl.DepthTest);
        Gl.glDisable(Gl.CullFace);
        Gl.glDisable(Gl.StencilTest);
        Gl.glDisable(Gl.ScissorTest);
        Gl.glEnable(Gl.Blend);
        Gl.glBlendFuncSeparate(1, Gl.OneMinusSrcAlpha, 1, Gl.OneMinusSrcAlpha);
        var shader = _copy is { Failed: false } ? _copy : _default!;
        Gl.glUseProgram(shader.Program);
        Gl.glUniformMatrix4fv(shader.Mvp, 1, 0, (float*)&projection);
        Gl.glUniform1i(shader.Texture, 0);
        Gl.glUniform1f(shader.AlphaClip, 0);
        Gl.glActiveTexture(Gl.Texture0);
        Gl.glBindTexture(Gl.Texture2D, _cache.Texture);
        Gl.glDrawElements(Gl.Triangles, 6, Gl.UnsignedInt, 0);
        LastDrawCalls++;
        if (depthWas) Gl.glEnable(Gl.DepthTest);
        if (cullWas) Gl.glEnable(Gl.CullFace);
        Gl.glBlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        Gl.glBindVertexArray(0);
        Gl.glUseProgram(0);
        Gl.glBindTexture(Gl.Texture2D, 0);
    }
}
