using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>The pieces the viewer's tutorial layers are made of: fog, cut-out highlights, pictures and buttons.</summary>
internal static class TutorialArt
{
    public static readonly Color Fog = new(0.01f, 0.02f, 0.05f, 0.82f);
    public static readonly Color Ring = new(1f, 0.78f, 0.3f);
    /// <summary>Caption pictures are drawn at 480 × 150 and shown at this share.</summary>
    public const float CaptionScale = 0.85f;

    public static Sprite? Picture(string name) => Resources.Load<Sprite>("Tutorial/" + name);

    /// <summary>A full-screen layer with its opacity group and the fog that spares every cut-out drawn in it.</summary>
    public static (CanvasGroup Layer, RectTransform Root) Layer(string name, Transform parent)
    {
        var root = UIFactory.CreateStretchedRect(name, parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var fog = UIFactory.CreateStretchedRect("Fog", root.Transform).GameObject.AddComponent<Image>();
        fog.Color = Fog;
        fog.Material = StencilMaterials.OutsideCutOuts(UIMaterial.Default);
        // the fog takes the taps the viewer behind would get
        fog.RaycastTarget = true;
        // hidden, and letting taps through, until its tutorial fades it in
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        root.GameObject.SetActive(false);
        return (group, root);
    }

    /// <summary>A circular hole in the fog with a ring round it; hidden until a slide lays it over a control.</summary>
    public static CutOutImg Circle(string name, Transform layer)
    {
        var hole = UIFactory.CreateRect(name, layer, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<CutOutImg>();
        hole.Sprite = UISprites.Circle();
        // faint but above the alpha clip, so the whole circle writes the stencil
        hole.Color = new Color(1, 1, 1, 0.06f);
        hole.RaycastTarget = false;
        Outline(hole.Transform, UISprites.Ring(128, 0.06f));
        hole.GameObject.SetActive(false);
        return hole;
    }

    /// <summary>A rectangular hole (a bar) with a thin frame.</summary>
    public static CutOutImg Bar(string name, Transform layer)
    {
        var hole = UIFactory.CreateRect(name, layer, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 40)).GameObject.AddComponent<CutOutImg>();
        hole.Color = new Color(1, 1, 1, 0.06f);
        hole.RaycastTarget = false;
        foreach (var (min, max) in new (Vector2, Vector2)[] { (new(0, 0), new(1, 0)), (new(0, 1), new(1, 1)), (new(0, 0), new(0, 1)), (new(1, 0), new(1, 1)) })
        {
            var edge = UIFactory.CreateStretchedRect("Frame", hole.Transform, min, max, new Vector2(-2, -2), new Vector2(2, 2)).GameObject.AddComponent<Image>();
            edge.Color = Ring;
            edge.RaycastTarget = false;
        }
        hole.GameObject.SetActive(false);
        return hole;
    }

    static void Outline(Transform hole, Sprite ring)
    {
        var o = UIFactory.CreateStretchedRect("Ring", hole).GameObject.AddComponent<Image>();
        o.Sprite = ring;
        o.Color = Ring;
        o.RaycastTarget = false;
    }

    /// <summary>An explanation picture at <paramref name="pos"/> from the bottom-left, hidden until its slide.</summary>
    public static Image Caption(string picture, Transform layer, Vector2 pos)
    {
        var img = UIFactory.CreateImage("Caption " + picture, layer, pos, new Vector2(480, 150) * CaptionScale, Color.White, Vector2.Zero);
        img.Sprite = Picture(picture);
        img.RaycastTarget = false;
        img.GameObject.SetActive(false);
        return img;
    }

    /// <summary>A pill button with its word, placed from the top centre.</summary>
    public static Button Button(string name, string picture, string label, Transform layer, Vector2 pos)
    {
        var img = UIFactory.CreateImage(name, layer, pos, new Vector2(200, 70), Color.White, new Vector2(0.5f, 1));
        img.Sprite = Picture(picture);
        var text = UIFactory.CreateText("Label", img.Transform, label, 30, Color.White);
        text.RaycastTarget = false;
        var button = img.GameObject.AddComponent<Button>();
        // a double tap moves one slide, not two
        img.GameObject.AddComponent<TemporaryDisableBtn>();
        return button;
    }
}
