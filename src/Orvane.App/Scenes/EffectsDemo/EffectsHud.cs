/*
 * Shows the demo's state in a box at the bottom left and handles three of its keys. Build creates
 * the box and puts the component on it, wired to the label layer and the text. Update then reads
 * the keys each frame but rewrites the text only on every tenth.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Velto;
using Velto.UI;

namespace Orvane.App.Scenes.EffectsDemo;

/// <summary>The demo's status line (culling path, labels in view, glow) and its keys L, C and B.</summary>
public sealed class EffectsHud : Behaviour
{
    public PanoramaLabelLayer? Layer;
    public Text? Status;
    int _frame;

    public static EffectsHud Build(Transform canvas, PanoramaLabelLayer layer)
    {
        var box = UIFactory.CreateImage("Status Box", canvas, new Vector2(24, 24), new Vector2(900, 56), new Color(0.04f, 0.05f, 0.1f, 0.75f), new Vector2(0, 0));
        box.RectTransform.Pivot = Vector2.Zero;
        box.RaycastTarget = false;
        var text = UIFactory.CreateText("Status", box.Transform, "", 24, Color.White, TextAnchor.MiddleLeft);
        text.RectTransform.OffsetMin = new Vector2(16, 0);
        text.RaycastTarget = false;
        var hud = box.GameObject.AddComponent<EffectsHud>();
        hud.Layer = layer;
        hud.Status = text;
        return hud;
    }

    protected override void Update()
    {
        // Until the layer has its culling object, the keys do nothing either, B included.
        if (Layer?.culling is not { } culling || Status is null) return;
        if (Input.GetKeyDown(KeyCode.L)) Layer.Shown = !Layer.Shown;
        if (Input.GetKeyDown(KeyCode.C)) culling.alwaysUseCupCulling = !culling.alwaysUseCupCulling;
        if (Input.GetKeyDown(KeyCode.B)) Effects.AppBloom.Enabled = !Effects.AppBloom.Enabled;
        // The counter is tested before it grows, so the text is written on the first update, then
        // on the 11th and 21st. Keys are read above this line because a press is reported for a
        // single frame; the text may follow a few frames later.
        if (_frame++ % 10 != 0) return;
        int inView = 0;
        foreach (var e in UIGPUCulling.elements) if (e.Alpha > 0) inView++;
        string path = culling.UsesCpu ? "CPU（每五幀）" : "GPU 計算著色器";
        Status.Value = Layer.Shown
            ? $"剔除：{path}　標籤 {Layer.labels.Count:N0}，畫面內 {inView:N0}　光暈：{(Effects.AppBloom.Enabled ? "開" : "關")}"
            : $"標籤已隱藏（L 顯示）　光暈：{(Effects.AppBloom.Enabled ? "開" : "關")}";
    }
}
