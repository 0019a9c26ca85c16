using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Home;

/// <summary>
/// Lays the start page out for the window it is in, and again whenever the window changes: the sky keeps its
/// proportions and covers the page, the cards stand in as many columns as fit (shrunk whole, never squashed)
/// between the title and the bottom row, and the demo row moves above the key hint where the two would meet.
/// </summary>
public sealed class HomeLayout : Behaviour
{
    public const float TopReserved = 190, KeysWidth = 260, PillStep = 156, PillHeight = 40, LabelWidth = 80;

    public CanvasScaler? Scaler;
    public RectTransform? Hero;
    public float HeroAspect = 16f / 9f;
    public RectTransform? Title, Tagline, DemoLabel, Keys;
    public Vector2 CardSize, CardGapSize;
    public readonly List<(RectTransform Card, RectTransform Shadow)> Cards = new();
    public readonly List<RectTransform> Pills = new();
    private Vector2 _laidOutFor;

    /// <summary>Cards per row after the last layout (the keyboard's up and down arrows step by it).</summary>
    public int Columns { get; private set; } = 1;
    public float CardScale { get; private set; } = 1;
    public event Action? LaidOut;

    /// <summary>The page's size in canvas units for a window of <paramref name="screen"/> pixels.</summary>
    public Vector2 CanvasSize(Vector2 screen) => screen / (Scaler?.ScaleFor(screen) ?? 1);

    protected override void LateUpdate()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (screen == _laidOutFor || screen.X <= 0 || screen.Y <= 0) return;
        _laidOutFor = screen;
        Apply(CanvasSize(screen));
    }

    public void Apply(Vector2 size)
    {
        float w = size.X, h = size.Y;
        float margin = w < 900 ? 28 : 64;
        if (Hero is not null)
        {
            Hero.AnchorMin = Hero.AnchorMax = new Vector2(0.5f);
            Hero.AnchoredPosition = Vector2.Zero;
            Hero.SizeDelta = w / h > HeroAspect ? new Vector2(w, w / HeroAspect) : new Vector2(h * HeroAspect, h);
        }
        if (Title is not null) Title.OffsetMin = new Vector2(margin, Title.OffsetMin.Y);
        if (Tagline is not null) Tagline.OffsetMin = new Vector2(margin + 2, Tagline.OffsetMin.Y);

        // The bottom: the key hint at the right, the demo row beside it or, where they would meet, above it
        // (in as many lines as it needs).
        int perLine = Math.Max(1, (int)((w - 2 * margin - LabelWidth + (PillStep - 144)) / PillStep));
        bool beside = margin + LabelWidth + Pills.Count * PillStep + KeysWidth + margin <= w;
        int lines = beside ? 1 : (Pills.Count + perLine - 1) / perLine;
        float firstY = beside ? 40 : 84;
        for (int i = 0; i < Pills.Count; i++)
        {
            int line = beside ? 0 : i / perLine, col = beside ? i : i % perLine;
            Pills[i].AnchoredPosition = new Vector2(margin + LabelWidth + 70 + col * PillStep, firstY + line * (PillHeight + 12));
        }
        if (DemoLabel is not null) DemoLabel.OffsetMin = new Vector2(margin, firstY - 11);
        if (Keys is not null) Keys.OffsetMax = new Vector2(-margin + 24, Keys.OffsetMax.Y);
        float bottom = (Pills.Count == 0 ? 60 : firstY + (lines - 1) * (PillHeight + 12) + PillHeight / 2) + 24;

        // The cards: the column count that lets them stand largest in the space left.
        int n = Cards.Count;
        if (n == 0) return;
        float availW = w - 2 * margin, availH = h - TopReserved - bottom;
        (int Cols, float Scale) best = (1, 0);
        for (int cols = n; cols >= 1; cols--)
        {
            int rows = (n + cols - 1) / cols;
            float s = MathF.Min(1, MathF.Min(availW / (cols * CardSize.X + (cols - 1) * CardGapSize.X), availH / (rows * CardSize.Y + (rows - 1) * CardGapSize.Y)));
            if (s > best.Scale + 0.001f) best = (cols, s);
        }
        Columns = best.Cols;
        CardScale = Math.Max(0.05f, best.Scale);
        int rowCount = (n + Columns - 1) / Columns;
        float centreY = bottom + availH / 2 - h / 2;
        for (int i = 0; i < n; i++)
        {
            int row = i / Columns, col = i % Columns, inRow = Math.Min(Columns, n - row * Columns);
            var at = new Vector2((col - (inRow - 1) / 2f) * (CardSize.X + CardGapSize.X), ((rowCount - 1) / 2f - row) * (CardSize.Y + CardGapSize.Y)) * CardScale
                + new Vector2(0, centreY);
            var (card, shadow) = Cards[i];
            card.AnchoredPosition = at;
            card.Transform.LocalScale = new Vector3(CardScale, CardScale, 1);
            shadow.AnchoredPosition = at + new Vector2(0, -6 * CardScale);
            shadow.Transform.LocalScale = new Vector3(CardScale, CardScale, 1);
        }
        LaidOut?.Invoke();
    }
}
