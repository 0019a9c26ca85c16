/*
 * Draws one base camera and its overlay cameras into a texture or the window. RenderCameraAndStack
 * chooses the target, then DrawCamera clears, draws opaque and transparent renderers and runs the
 * render passes between them by event. Passes hand over command buffers, which Execute carries out
 * at once, restoring target, matrices and viewport after each blit. The _bound and _matrices
 * fields hold the current target and camera matrices, and _temporaries holds textures that
 * commands share by id. Errors in single passes, renderers and hooks are logged so that the rest
 * of the camera is still drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace Velto.Raylib.Rendering;

public sealed unsafe partial class RaylibGraphics
{
    private void RenderCameraAndStack(Camera cam)
    {
        var state = State;
        // Kept so that a camera rendered from inside another one's drawing gives the outer camera
        // back at the end.
        var previous = state.RenderingCamera;
        RenderTexture? intermediate = null;
        try
        {
            var target = cam.TargetTexture;
            var passes = RenderPipeline.PassesFor(cam);
            // The list is built once, so the passes that decide on the intermediate below are the
            // same ones that run later.
            var overlays = cam.CameraStack.Where(o => o is not null && o.IsActiveAndEnabled && !ReferenceEquals(o, cam))
                .Select(o => (Camera: o, Passes: RenderPipeline.PassesFor(o))).ToList();
            // Passes need a texture they can read as the camera target, which the window is not.
            // Without passes the camera draws straight to the window. The minimum of 1 keeps the
            // size valid when the window reports zero.
            if (target is null && (passes.Count > 0 || overlays.Any(o => o.Passes.Count > 0)))
                intermediate = RenderTexture.GetTemporary(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 24);
            var colorTarget = target ?? intermediate;
            BindTarget(colorTarget);
            // what is on the screen already only shows through where the camera neither clears nor draws
            if (intermediate is not null && !ClearsWholeScreen(cam)) CopyScreenInto(intermediate);

            DrawCamera(cam, colorTarget, clear: true, passes);
            foreach (var (overlay, overlayPasses) in overlays)
            {
                // Passes and hooks of the previous camera may have left another target bound.
                BindTarget(colorTarget);
                DrawCamera(overlay, colorTarget, clear: false, overlayPasses);
            }

            if (intermediate is not null)
            {
                BindTarget(null);
                var r = cam.PixelRect;
                // Blit covers the whole window, so the scissor limits it to the camera's
                // rectangle. With a rectangle of 0, 0, 640, 720 in a 1280x720 window, the right
                // half keeps what other cameras drew.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                Blit(intermediate, null, CopyMaterial, 0);
                Rlgl.DisableScissorTest();
            }
        }
        finally
        {
            // DrawCamera sets RenderingCamera without restoring it, so it is put back here, also
            // after an exception.
            state.RenderingCamera = previous;
            if (intermediate is not null) RenderTexture.ReleaseTemporary(intermediate);
        }
    }

    /// <summary>
    /// A rectangle of 0, 0, 0.5, 1 fails because 0 + 0.5 is below 1, so the screen is copied in
    /// first. Skybox counts because Clear fills the colour before drawing the sky.
    /// </summary>
    private static bool ClearsWholeScreen(Camera cam) =>
        cam.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
        && cam.Rect.X <= 0 && cam.Rect.Y <= 0 && cam.Rect.X + cam.Rect.Width >= 1 && cam.Rect.Y + cam.Rect.Height >= 1;

    /// <summary>
    /// Reads from the window's framebuffer into the texture, limited to the smaller of the two
    /// sizes, and leaves the texture's framebuffer bound for the drawing that follows.
    /// </summary>
    private void CopyScreenInto(RenderTexture rt)
    {
        var t = TextureResidency.Target(rt);
        // Flushed before the framebuffer changes, so queued vertices land in the target they were
        // meant for, and before the texture is bound, because a batch draw changes that binding.
        Rlgl.DrawRenderBatchActive();
        Native.Gl.glBindTexture(Native.Gl.Texture2D, t.ColorTexture);
        Rlgl.DisableFramebuffer();
        Native.Gl.glCopyTexSubImage2D(Native.Gl.Texture2D, 0, 0, 0, 0, 0, Math.Min(t.Width, Rlgl.GetFramebufferWidth()), Math.Min(t.Height, Rlgl.GetFramebufferHeight()));
        Rlgl.EnableFramebuffer(t.Framebuffer);
    }

    /// <summary>
    /// Expects colorTarget to be bound already. Only the base camera passes clear as true; see
    /// Clear for what overlays do instead.
    /// </summary>
    private void DrawCamera(Camera cam, RenderTexture? colorTarget, bool clear, List<RenderPass> cameraPasses)
    {
        var state = State;
        state.RenderingCamera = cam;
        var pr = cam.PixelRect;
        int x = (int)pr.X, y = (int)pr.Y, w = Math.Max(1, (int)pr.Width), h = Math.Max(1, (int)pr.Height);
        Rlgl.Viewport(x, y, w, h);
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        // Must be set before Clear, which draws the sky with these matrices.
        _matrices = new MaterialBinder.Matrices(view, proj, cam.Transform.Position, w, h);

        Clear(cam, clear, x, y, w, h);
        // OrderBy is stable, so passes with the same event keep their given order.
        var passes = cameraPasses.OrderBy(p => (int)p.Event).ToList();
        var cleanups = new List<(RenderPass Pass, RenderContext Ctx)>();
        RenderContext? ctx = null;
        // Created when the first pass is due and then shared by all passes of this camera.
        // RenderCameraAndStack supplies a colorTarget whenever there are passes.
        RenderContext Context() => ctx ??= new RenderContext(cam, colorTarget ?? RenderTexture.GetTemporary(1, 1), Screen.Width, Screen.Height, cmd => Execute(cmd, cam, colorTarget));

        var visible = Renderer.All.Where(r => r.IsActiveAndEnabled && cam.SeesLayer(r.GameObject.Layer)).ToArray();
        // Queue 2500 is still opaque and 2501 is transparent. A missing material counts as 2000,
        // so it lands here and DrawRenderers skips it.
        var opaque = visible.Where(r => (r.SharedMaterial?.RenderQueue ?? 2000) <= 2500)
            .OrderBy(r => r.SharedMaterial?.RenderQueue ?? 2000).ThenBy(r => r.SortingOrder).ToArray();
        var camPos = cam.Transform.Position;
        // Blending needs farther objects first: within equal queue and sorting order, an object at
        // distance 5 (squared 25) is drawn before one at 3 (squared 9).
        var transparent = visible.Where(r => (r.SharedMaterial?.RenderQueue ?? 2000) > 2500)
            .OrderBy(r => r.SharedMaterial!.RenderQueue).ThenBy(r => r.SortingOrder)
            .ThenByDescending(r => Vector3.DistanceSquared(r.Transform.Position, camPos)).ToArray();

        // The four RunPasses calls split the events into adjoining ranges with an inclusive lower
        // bound, so a pass at AfterRenderingOpaques runs after the opaque renderers, not before.
        RunPasses(passes, p => (int)p.Event < (int)RenderPassEvent.AfterRenderingOpaques, Context, cleanups);
        DrawRenderers(cam, opaque);
        RunPasses(passes, p => (int)p.Event is >= (int)RenderPassEvent.AfterRenderingOpaques and < (int)RenderPassEvent.AfterRenderingTransparents, Context, cleanups);
        DrawRenderers(cam, transparent);
        RunPasses(passes, p => (int)p.Event is >= (int)RenderPassEvent.AfterRenderingTransparents and < (int)RenderPassEvent.AfterRendering, Context, cleanups);

        // Passes may have changed viewport, matrices and depth test (Blit turns the test off), so
        // all are set again for the hooks.
        Rlgl.Viewport(x, y, w, h);
        _matrices = new MaterialBinder.Matrices(view, proj, camPos, w, h);
        SetRlglMatrices(view, proj);
        Rlgl.EnableDepthTest();
        if (CameraRendered is { } hook)
            foreach (var hnd in hook.GetInvocationList())
            {
                try { ((Action<Camera>)hnd)(cam); }
                catch (Exception e) { Log.Exception(e, "CameraRendered"); }
            }
        // Draws what the hooks queued while their state still applies, before the defaults return.
        Rlgl.DrawRenderBatchActive();
        MaterialBinder.RestoreDefaults();
        Camera.RaisePostRender(cam);
        // Puts post-render drawing into the target before the last passes read it.
        Rlgl.DrawRenderBatchActive();
        RunPasses(passes, p => (int)p.Event >= (int)RenderPassEvent.AfterRendering, Context, cleanups);

        // The list holds only passes whose Execute returned without an exception. Each gets its
        // own buffer, returned to the pool even on failure.
        foreach (var (pass, c) in cleanups)
        {
            var cmd = CommandBufferPool.Get("cleanup");
            try { pass.FrameCleanup(cmd); Execute(cmd, cam, colorTarget); }
            catch (Exception e) { Log.Exception(e, $"{pass.GetType().Name}.FrameCleanup"); }
            finally { CommandBufferPool.Release(cmd); }
        }
        MaterialBinder.RestoreDefaults();
    }

    private void Clear(Camera cam, bool baseCamera, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // A GL clear ignores the viewport, so the scissor keeps it inside the camera's rectangle.
        Rlgl.Scissor(x, y, w, h);
        // An overlay must not wipe the colour beneath it: SolidColor, Skybox and Depth all become
        // Depth, and Nothing stays Nothing.
        var flags = baseCamera ? cam.ClearFlags : cam.ClearFlags == CameraClearFlags.Nothing ? CameraClearFlags.Nothing : CameraClearFlags.Depth;
        Color32 bg = cam.BackgroundColor;
        if (flags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            Rlgl.ClearScreenBuffers();
        }
        else if (flags == CameraClearFlags.Depth)
        {
            Native.Gl.glClear(Native.Gl.DepthBufferBit);
        }
        Rlgl.DisableScissorTest();
        if (flags == CameraClearFlags.Skybox && RenderSettings.Skybox is { } sky)
        {
            // If the sky material cannot be bound, the background colour from the clear above
            // remains.
            if (!MaterialBinder.Bind(sky, 0, Matrix4x4.Identity, _matrices)) return;
            // Set after Bind so that nothing it does can override them. Without depth writes, the
            // sky stays behind everything drawn later.
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            GpuMesh.For(_fullscreenQuad).Draw();
            MaterialBinder.Unbind();
        }
    }

    private void DrawRenderers(Camera cam, Renderer[] renderers)
    {
        foreach (var r in renderers)
        {
            try
            {
                var mesh = r.GetRenderMesh(cam, out var model);
                if (mesh is null || r.SharedMaterial is not { } mat) continue;
                DrawMesh(mesh, model, mat, 0);
            }
            catch (Exception e) { Log.Exception(e, $"Drawing '{r.Name}'"); }
        }
    }

    /// <summary>
    /// Runs the matching passes in list order and records each for cleanup after it succeeds.
    /// </summary>
    private void RunPasses(List<RenderPass> passes, Func<RenderPass, bool> when, Func<RenderContext> context, List<(RenderPass, RenderContext)> cleanups)
    {
        foreach (var p in passes)
        {
            if (!when(p)) continue;
            var ctx = context();
            try { p.Execute(ctx); cleanups.Add((p, ctx)); }
            catch (Exception e) { Log.Exception(e, $"{p.GetType().Name}.Execute"); }
        }
    }

    /// <summary>
    /// Flushes first because queued vertices are drawn with the matrices in force at the flush.
    /// rlgl takes the transpose of the engine's matrices.
    /// </summary>
    private static void SetRlglMatrices(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>
    /// Textures by shader id. They outlive a single Execute call, so one pass can create a texture
    /// that a later pass reads or releases.
    /// </summary>
    private readonly Dictionary<int, RenderTexture> _temporaries = new();

    /// <summary>
    /// Commands take effect immediately and in order, so a blit sees only the globals set before
    /// it.
    /// </summary>
    private void Execute(CommandBuffer cmd, Camera cam, RenderTexture? colorTarget)
    {
        foreach (var c in cmd.Commands)
        {
            switch (c)
            {
                case CommandBuffer.GetTemporary g:
                    // Asking again for an id in use returns the old texture to the pool first, so
                    // each id owns one texture.
                    if (_temporaries.Remove(g.Id, out var old)) RenderTexture.ReleaseTemporary(old);
                    var rt = RenderTexture.GetTemporary(g.Descriptor);
                    _temporaries[g.Id] = rt;
                    Velto.Shader.SetGlobalTexture(g.Id, rt);
                    break;
                case CommandBuffer.ReleaseTemporary r:
                    if (_temporaries.Remove(r.Id, out var rel)) RenderTexture.ReleaseTemporary(rel);
                    Velto.Shader.SetGlobalTexture(r.Id, null);
                    break;
                case CommandBuffer.BlitCommand b:
                    // Resolve gives null both for the window and for an unknown name; the flag
                    // tells them apart, so an unknown destination is not drawn to the screen.
                    BlitInPass(Resolve(b.Source, colorTarget), Resolve(b.Destination, colorTarget), b.Destination.IsCameraTarget && colorTarget is null, b.Material, b.Pass, cam);
                    break;
                case CommandBuffer.CopyCommand cp:
                    BlitInPass(Resolve(cp.Source, colorTarget), Resolve(cp.Destination, colorTarget), cp.Destination.IsCameraTarget && colorTarget is null, null, 0, cam, copy: true);
                    break;
                case CommandBuffer.GlobalValue gv:
                    Velto.Shader.Globals[gv.Id] = gv.Value;
                    break;
            }
        }
    }

    /// <summary>
    /// A render texture destination is copied or drawn, the window is drawn, and any other texture
    /// is copied without the material. An unresolved destination does nothing.
    /// </summary>
    private void BlitInPass(Texture? source, Texture? destination, bool toScreen, Velto.Material? material, int pass, Camera cam, bool copy = false)
    {
        var saved = _bound;
        var savedMatrices = _matrices;
        if (copy && source is not null && destination is RenderTexture target) CopyTexture(source, target);
        else if (destination is RenderTexture rt) Blit(source, rt, material, pass);
        else if (toScreen) Blit(source, null, material, pass);
        else if (source is not null && destination is not null) CopyTexture(source, destination);
        _matrices = savedMatrices;
        Rebind(saved);
        // Rebind sets the viewport to the whole target, so the camera's rectangle is restored for
        // the renderers still to come.
        var pr = cam.PixelRect;
        Rlgl.Viewport((int)pr.X, (int)pr.Y, Math.Max(1, (int)pr.Width), Math.Max(1, (int)pr.Height));
    }

    /// <summary>
    /// Looks in order at the camera target, an explicit texture, the temporaries and the shader
    /// globals. Null means the window, an unknown id or a global that is not a texture.
    /// </summary>
    private Texture? Resolve(RenderTargetIdentifier id, RenderTexture? colorTarget)
    {
        if (id.IsCameraTarget) return colorTarget;
        if (id.Texture is not null) return id.Texture;
        if (_temporaries.TryGetValue(id.NameId, out var rt)) return rt;
        return Velto.Shader.Globals.TryGetValue(id.NameId, out var v) ? v as Texture : null;
    }
}
