using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Host;

/// <summary>
/// A page's keys on screen, in a panel at the top right; F1 shows and hides it. The desktop stands in for a
/// phone, so without this list nobody would guess that Ctrl makes a second finger.
/// </summary>
public sealed class KeyHelp : Behaviour
{
    const float LineHeight = 31, Width = 470, KeyColumn = 160; // 12 px text and more on a 346-pixel-wide phone window

    GameObject? _panel, _tab;

    public bool Shown => _panel is { } p && p.ActiveSelf;

    /// <summary>
    /// Adds the panel to the scene being built: (keys, what they do) one a line. With <paramref name="tab"/>, a small
    /// "F1 按鍵說明" stands in its corner while it is hidden.
    /// </summary>
    public static KeyHelp Add(IReadOnlyList<(string Keys, string What)> lines, bool shownAtStart = true, bool tab = false)
    {
        // a phone-shaped portrait window gets a portrait reference, so the panel keeps a readable size
        var reference = Screen.Height > Screen.Width ? new Vector2(540, 960) : new Vector2(1280, 720);
        var canvas = UIFactory.CreateCanvas("Key Help", reference, 0.5f, sortingOrder: 100);
        float height = 60 + (lines.Count + 1) * LineHeight;
        var panel = UIFactory.CreateImage("Keys", canvas.Transform, new Vector2(-20 - Width / 2, -20 - height / 2), new Vector2(Width, height),
            new Color(0.05f, 0.07f, 0.12f, 0.96f), anchor: new Vector2(1, 1)); // opaque enough that the page does not read through
        panel.RaycastTarget = false;
        var title = UIFactory.CreateText("Title", panel.Transform, "按鍵說明", 23, new Color(1, 0.86f, 0.55f), TextAnchor.UpperLeft);
        title.RectTransform.OffsetMin = new Vector2(20, 0);
        title.RectTransform.OffsetMax = new Vector2(-20, -16);
        var all = new List<(string Keys, string What)>(lines) { ("F1", "隱藏／顯示這個說明") };
        for (int i = 0; i < all.Count; i++)
        {
            float top = -56 - i * LineHeight;
            var keys = UIFactory.CreateText($"Keys {i}", panel.Transform, all[i].Keys, 20, Color.White, TextAnchor.UpperLeft);
            keys.RectTransform.OffsetMin = new Vector2(20, 0);
            keys.RectTransform.OffsetMax = new Vector2(-(Width - KeyColumn), top);
            var what = UIFactory.CreateText($"What {i}", panel.Transform, all[i].What, 20, new Color(0.86f, 0.89f, 0.95f), TextAnchor.UpperLeft);
            what.RectTransform.OffsetMin = new Vector2(KeyColumn + 10, 0);
            what.RectTransform.OffsetMax = new Vector2(-16, top);
        }
        var help = canvas.GameObject.AddComponent<KeyHelp>();
        help._panel = panel.GameObject;
        if (tab)
        {
            var pill = UIFactory.CreateImage("Keys Tab", canvas.Transform, new Vector2(-20 - 95, -20 - 20), new Vector2(190, 40),
                new Color(0.05f, 0.07f, 0.12f, 0.7f), anchor: new Vector2(1, 1));
            pill.RaycastTarget = false;
            UIFactory.CreateText("Text", pill.Transform, "F1 按鍵說明", 20, new Color(1, 1, 1, 0.9f));
            help._tab = pill.GameObject;
        }
        help.Show(shownAtStart);
        return help;
    }

    public void Show(bool shown)
    {
        _panel?.SetActive(shown);
        _tab?.SetActive(!shown);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1)) Show(!Shown);
    }
}
