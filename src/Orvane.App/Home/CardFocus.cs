using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Home;

/// <summary>
/// Lets the keyboard choose among a page's cards: Tab and Shift+Tab step through them, the arrow keys move in
/// the grid, Enter (or Space) opens the focused one. No card has the focus until a key is pressed, and the
/// ring shows only the focused card; the pointer's hover is the cards' own tint.
/// </summary>
public sealed class CardFocus : Behaviour
{
    readonly List<(Button Button, GameObject Ring)> _cards = new();

    /// <summary>Cards per row, for the up and down arrows.</summary>
    public int Columns = 1;
    /// <summary>The focused card's index, or -1 before the first key.</summary>
    public int Focused { get; private set; } = -1;

    public static CardFocus Attach(GameObject page) => page.AddComponent<CardFocus>();

    /// <summary>Adds a card (in reading order) with a ring drawn behind it, round its edge, while it has the focus.</summary>
    public void Add(Button card, Sprite rounded, Color ring)
    {
        var rt = card.RectTransform;
        var r = UIFactory.CreateImage("Focus Ring", card.Transform.Parent!, rt.AnchoredPosition, rt.SizeDelta + new Vector2(16, 16), ring);
        r.RectTransform.AnchorMin = rt.AnchorMin;
        r.RectTransform.AnchorMax = rt.AnchorMax;
        r.RectTransform.AnchoredPosition = rt.AnchoredPosition;
        r.Sprite = rounded;
        r.Type = ImageType.Sliced;
        r.RaycastTarget = false;
        r.Transform.SetSiblingIndex(card.Transform.GetSiblingIndex());
        r.GameObject.SetActive(false);
        _cards.Add((card, r.GameObject));
    }

    protected override void Update()
    {
        if (_cards.Count == 0) return;
        // The ring follows its card where a layout moves or scales it.
        if (Focused >= 0 && Focused < _cards.Count)
        {
            var (b, ring) = _cards[Focused];
            var rt = ring.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = b.RectTransform.AnchoredPosition;
            ring.Transform.LocalScale = b.Transform.LocalScale;
        }
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        int step = Input.GetKeyDown(KeyCode.Tab) ? (shift ? -1 : 1)
            : Input.GetKeyDown(KeyCode.RightArrow) ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) ? -1
            : Input.GetKeyDown(KeyCode.DownArrow) ? Columns : Input.GetKeyDown(KeyCode.UpArrow) ? -Columns : 0;
        if (step != 0) Move(step);
        if (Focused >= 0 && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
        {
            var b = _cards[Focused].Button;
            if (b.IsInteractable()) b.OnClick.Invoke();
        }
    }

    void Move(int step)
    {
        int n = _cards.Count;
        int next = Focused < 0 ? (step > 0 ? 0 : n - 1)
            : Math.Abs(step) == 1 ? ((Focused + step) % n + n) % n
            : Math.Clamp(Focused + step, 0, n - 1);
        Focus(next);
    }

    public void Focus(int index)
    {
        Focused = index;
        for (int i = 0; i < _cards.Count; i++) _cards[i].Ring.SetActive(i == index);
    }
}
