using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// A card in the middle of a media scene that has nothing to show: what is missing, what to do, and a button
/// for the way back (Esc does the same), so the user is never left before a blank screen.
/// </summary>
public static class ViewerNotice
{
    public const string CanvasName = "Viewer Notice";

    /// <param name="more">Buttons before the way back (label and action), e.g. to try a medium again or close the card.</param>
    public static Canvas Show(string title, string body, string backLabel, Action back, params (string Label, Action Act)[] more)
    {
        var canvas = UIFactory.CreateCanvas(CanvasName, new Vector2(1280, 720), 0.5f, 50);
        var root = canvas.Transform;
        var card = UIFactory.CreateImage("Card", root, Vector2.Zero, new Vector2(820, 360), new Color(0.06f, 0.09f, 0.16f, 0.94f));
        var heading = UIFactory.CreateText("Title", card.Transform, title, 40, Color.White, TextAnchor.UpperCenter);
        heading.RectTransform.OffsetMin = new Vector2(40, 0);
        heading.RectTransform.OffsetMax = new Vector2(-40, -36);
        var text = UIFactory.CreateText("Body", card.Transform, body, 28, new Color(1, 1, 1, 0.88f), TextAnchor.UpperCenter);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.LineSpacing = 1.2f;
        text.RectTransform.OffsetMin = new Vector2(50, 120);
        text.RectTransform.OffsetMax = new Vector2(-50, -104);
        var buttons = more.Select(m => (Name: m.Label, m.Label, m.Act)).Append(("Back", backLabel, back)).ToArray();
        float width = buttons.Length > 2 ? 220 : 260, step = width + 30;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, act) = buttons[i];
            UIFactory.CreateButton(name, card.Transform, label, new Vector2((i - (buttons.Length - 1) / 2f) * step, 86), new Vector2(width, 66), act, new Vector2(0.5f, 0));
        }
        var hint = UIFactory.CreateText("Esc Hint", card.Transform, "（也可按 Esc 返回）", 22, new Color(1, 1, 1, 0.6f), TextAnchor.LowerCenter);
        hint.RectTransform.OffsetMin = new Vector2(0, 14);
        return canvas;
    }
}
