using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>Small builders for the hunt's user interface (reference resolution 1080×1920).</summary>
static class HuntUi
{
    public static readonly Color Ink = new(0.16f, 0.13f, 0.2f, 1);
    public static readonly Color Paper = new(1f, 0.98f, 0.94f, 1);
    public static readonly Color Accent = new(0.93f, 0.42f, 0.2f, 1);
    public static readonly Color Sky = new(0.36f, 0.66f, 0.9f, 1);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.OffsetMin = offsetMin;
        r.OffsetMax = offsetMax;
        return r;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="position"/> from the anchor.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = Rect(name, parent, anchor, anchor);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    public static Image Fill(RectTransform r, Color color)
    {
        var image = r.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var r = Rect(name, parent, Vector2.Zero, Vector2.One);
        var t = r.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Color fill, Action onClick)
    {
        var r = Box(name, parent, anchor, position, size);
        var image = Fill(r, fill);
        var button = r.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Label("Text", r.Transform, text, 52, Paper);
        return button;
    }

    /// <summary>
    /// A notice: a dimmed full-screen layer with a card holding a title, a message and buttons.
    /// Hidden at first; each button hides the notice and then runs its action.
    /// </summary>
    public static (GameObject Panel, Text Message) Notice(string name, Transform canvas, string title, string message,
        params (string Label, Action? Action)[] buttons)
    {
        var layer = Rect(name, canvas, Vector2.Zero, Vector2.One);
        Fill(layer, new Color(0, 0, 0, 0.55f)); // also blocks taps on what lies below
        var card = Box("Card", layer.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 760));
        Fill(card, Paper);
        var titleBox = Rect("Title", card.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -170), new Vector2(-40, -40));
        Label("Text", titleBox.Transform, title, 64, Accent);
        var body = Rect("Message", card.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(60, 200), new Vector2(-60, -190));
        var text = Label("Text", body.Transform, message, 46, Ink);
        float width = 360, gap = 40;
        float total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, action) = buttons[i];
            float x = -total / 2 + width / 2 + i * (width + gap);
            var panel = layer.GameObject;
            Button(label, card.Transform, new Vector2(0.5f, 0), new Vector2(x, 110), new Vector2(width, 130), label,
                i == 0 ? Accent : Ink, () =>
                {
                    panel.SetActive(false);
                    action?.Invoke();
                });
        }
        layer.GameObject.SetActive(false);
        return (layer.GameObject, text);
    }
}
