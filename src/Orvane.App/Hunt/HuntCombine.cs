using Velto;
using Velto.UI;
using Rare = BallonItem.BallonRare;

namespace Orvane.App.Hunt;

/// <summary>
/// What the marked balloons can give, said before they are combined: the rarities each new
/// balloon may have, and whether a rarer balloon than the result may be given up.
/// </summary>
public static class HuntCombine
{
    public const string Title = "確定要合成嗎？";

    /// <summary>The rarities the marked cards can turn into, in draw order ("R", "N、R、SR").</summary>
    public static List<string> Possible(IReadOnlyList<Rare> marked)
    {
        var (draws, _) = AlchemyOutcome.Plan(marked);
        return draws.Select(d => Either(Enumerable.Range((int)d.Min, d.Max - d.Min + 1).Select(r => ((Rare)r).ToString()).ToList())).ToList();
    }

    static string Either(List<string> rares) => rares.Count == 1 ? rares[0] : string.Join("、", rares[..^1]) + " 或 " + rares[^1];

    /// <summary>The rarest marked balloon that goes into the combine, when a new balloon may come out less rare; else null.</summary>
    public static Rare? AtRisk(IReadOnlyList<Rare> marked)
    {
        var (draws, keep) = AlchemyOutcome.Plan(marked);
        if (draws.Count == 0) return null;
        var used = marked.Where((_, i) => !keep.Contains(i)).ToList();
        if (used.Count == 0) return null;
        var rarest = used.Max();
        return draws.Any(d => d.Min < rarest) ? rarest : null;
    }

    /// <summary>The bag's line under the cards: what the marks can give, or what to do.</summary>
    public static string Preview(IReadOnlyList<Rare> marked)
    {
        if (marked.Count < 3) return "點一下熱氣球來勾選，選三顆就能合成。";
        var possible = Possible(marked);
        return possible.Count == 0 ? "這幾顆無法合成。" : "可能得到：" + string.Join("＋", possible);
    }

    /// <summary>The question asked before a combine that may give up a rarer balloon.</summary>
    public static string Warning(IReadOnlyList<Rare> marked, Rare rarest) =>
        "合成後可能得到：" + string.Join("＋", Possible(marked)) + "。\n"
        + "稀有度不同時結果看運氣，你選的 " + rarest + " 熱氣球可能換成較普通的一顆。";

    /// <summary>The combine button's label, counting the marks.</summary>
    public static string Label(int marked) => marked == 0 ? "合成（選三顆）" : marked <= 3 ? $"合成（已選 {marked}/3）" : $"合成（已選 {marked} 顆）";

    static List<Rare> Marked(BallonItemList list) => list.GetSelected().Select(c => c.rare).ToList();

    /// <summary>The combine button: straight to the alchemy, or first the question when a rarer balloon may be lost.</summary>
    public static void OnCombine(GameManager gm, BallonItemList list, GameObject confirm, Text confirmText)
    {
        if (!list.AnyElementToggleTrue || !gm.canClick) return;
        var marked = Marked(list);
        if (AtRisk(marked) is { } rarest)
        {
            confirmText.Value = Warning(marked, rarest);
            confirm.SetActive(true);
            return;
        }
        gm.Ballon_Alchemy(list);
    }

    /// <summary>Keeps the button's label and the preview line with the marks.</summary>
    public sealed class Watcher : Behaviour
    {
        public BallonItemList? list;
        public Text? label;
        public Text? preview;
        int _shown = -1;
        string _key = "";

        protected override void Update()
        {
            if (list == null) return;
            var marked = list.ToogleEnabled ? Marked(list) : [];
            string key = string.Join(",", marked);
            if (marked.Count == _shown && key == _key) return;
            _shown = marked.Count;
            _key = key;
            if (label != null) label.Value = Label(marked.Count);
            if (preview != null)
            {
                preview.Value = list.ToogleEnabled ? Preview(marked) : "";
                preview.Transform.Parent!.GameObject.SetActive(list.ToogleEnabled);
            }
        }
    }
}

/// <summary>While the bag marks balloons for combining, a tap anywhere on a card marks or unmarks it.</summary>
public sealed class MarkOnClick : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        var card = GetComponent<BallonItem>();
        if (card?.toggle != null && card.ToggleEnabled) card.toggle.IsOn = !card.toggle.IsOn;
    }
}
