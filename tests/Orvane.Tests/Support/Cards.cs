/*
 * Builds balloon cards and their list in code, with the child objects and references a scene would
 * supply. Template wires one card's toggle, badge and background and leaves it hidden; List takes
 * such a card as its rootItem, or none.
 */
using Velto;
using Velto.UI;

namespace Orvane.Tests.Support;

/// <summary>Balloon card lists as a scene builds them.</summary>
public static class Cards
{
    /// <summary>A card template with a selection mark, a badge and an SSR background, hidden like a scene's.</summary>
    public static BallonItem Template()
    {
        var go = new GameObject("Card", typeof(RectTransform));
        var card = go.AddComponent<BallonItem>();
        var mark = new GameObject("Mark", typeof(RectTransform));
        mark.Transform.SetParent(go.Transform, false);
        card.toggle = mark.AddComponent<Toggle>();
        var badge = new GameObject("Badge", typeof(RectTransform));
        badge.Transform.SetParent(go.Transform, false);
        card.levelImage = badge.AddComponent<Image>();
        // The four sprites are 10, 11, 12 and 13 pixels wide, so a test can tell by size which
        // level was chosen.
        for (int i = 0; i < 4; i++) card.levelSprite.Add(Sprite.Create(new Texture2D(10 + i, 10 + i, false)));
        card.collectBG = new GameObject("SSR");
        card.collectBG.Transform.SetParent(go.Transform, false);
        var picture = new GameObject("Picture", typeof(RectTransform));
        picture.Transform.SetParent(go.Transform, false);
        picture.AddComponent<RawImage>();
        picture.AddComponent<UIRawImageSheetSwitch>();
        // Hidden only after every child is attached and assigned.
        go.SetActive(false);
        return card;
    }

    public static BallonItemList List(BallonItem? template = null)
    {
        var list = new GameObject("List", typeof(RectTransform)).AddComponent<BallonItemList>();
        list.rootItem = template;
        return list;
    }
}
