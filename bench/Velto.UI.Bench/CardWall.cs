/*
 * Builds a canvas with a 50 by 40 grid of coloured cards, each with a caption child, and returns
 * the captions in row order so that a caller can change them by index.
 */
using System.Numerics;

namespace Velto.UI.Bench;

/// <summary>2,000 cards (a picture and a two-line Traditional Chinese caption each) filling a 1280×720 screen.</summary>
internal static class CardWall
{
    /// <summary>
    /// A cell is 1280 / 50 = 25.6 wide and 720 / 40 = 18 high.
    /// </summary>
    public const int Columns = 50, Rows = 40, Width = 1280, Height = 720;

    public static readonly string[] Names =
    {
        "晨曦之翼", "鹿野彩虹", "台東熊讚", "星空漫遊", "金色稻浪", "太平洋之心", "花東縱谷", "飛躍山嵐",
        "雲端小鹿", "夢想號", "熱氣球寶寶", "紅烏龍", "琉璃之光", "高台初日", "南島之歌", "海岸微風",
    };

    public static List<Text> Build(Engine engine)
    {
        // The size is fixed before the canvas is created, so the layout does not depend on a real
        // window.
        UIScreen.SizeOverride = new Vector2(Width, Height);
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var texts = new List<Text>(Columns * Rows);
        float w = Width / (float)Columns, h = Height / (float)Rows;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                // Row 1, column 2 is card 52, which takes name 52 % 16 = 4.
                int i = r * Columns + c;
                var card = UIFactory.CreateRect($"Card {i}", canvas.Transform, Vector2.Zero, Vector2.Zero,
                    new Vector2(c * w, r * h), new Vector2(w - 1, h - 1), Vector2.Zero);
                card.GameObject.AddComponent<Image>().Color = new Color(0.2f + 0.6f * c / Columns, 0.3f, 0.2f + 0.6f * r / Rows);
                var t = UIFactory.CreateText("Name", card.Transform, $"{Names[i % Names.Length]}\n{i:0000}", 7, Color.White);
                texts.Add(t);
            }
        Canvas.ForceUpdateCanvases();
        return texts;
    }
}
