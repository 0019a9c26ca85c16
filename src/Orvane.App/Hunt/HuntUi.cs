using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>The hunt's colours, buttons and notices (reference resolution 1080×1920).</summary>
static class HuntUi
{
    public static readonly Color Ink = new(0.16f, 0.13f, 0.2f, 1);
    public static readonly Color Paper = new(1f, 0.98f, 0.94f, 1);
    public static readonly Color Accent = new(0.93f, 0.42f, 0.2f, 1);

    /// <summary>A hunt button: a coloured box centred at <paramref name="position"/> from the anchor, with a light label.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Color fill, Action onClick) =>
        UIFactory.CreateButton(name, parent, text, position, size, onClick, anchor, fill, Paper, 52);

    /// <summary>
    /// A notice: a dimmed full-screen layer with a card holding a title, a message and buttons.
    /// Hidden at first; each button hides the notice and then runs its action.
    /// </summary>
    public static (GameObject Panel, Text Message) Notice(string name, Transform canvas, string title, string message,
        params (string Label, Action? Action)[] buttons)
    {
        var layer = UIFactory.CreateStretchedRect(name, canvas);
        UIFactory.AddImage(layer, new Color(0, 0, 0, 0.55f)); // also blocks taps on what lies below
        var card = UIFactory.CreateImage("Card", layer.Transform, Vector2.Zero, new Vector2(900, 760), Paper).RectTransform;
        var titleBox = UIFactory.CreateStretchedRect("Title", card.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -170), new Vector2(-40, -40));
        UIFactory.CreateText("Text", titleBox.Transform, title, 64, Accent);
        var body = UIFactory.CreateStretchedRect("Message", card.Transform, null, null, new Vector2(60, 200), new Vector2(-60, -190));
        var text = UIFactory.CreateText("Text", body.Transform, message, 46, Ink);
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
