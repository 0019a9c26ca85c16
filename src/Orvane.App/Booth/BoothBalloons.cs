using System.Numerics;
using Orvane.App.Hunt;
using Velto;

namespace Orvane.App.Booth;

/// <summary>The hunt's own balloon models that the booth offers, with their pictures.</summary>
public static class BoothBalloons
{
    /// <summary>Model keys (as the hunt's catalogue names them) and their names on the buttons.</summary>
    public static readonly (string Key, string Name)[] Choices =
    [
        ("Balloon_RedApple", "紅蘋果號"),
        ("Balloon_YellowDuck", "小黃鴨號"),
        ("Balloon_RainbowStripe", "彩虹條紋"),
        ("Balloon_Panda", "熊貓號"),
        ("Balloon_GoldenDragon", "金色飛龍"),
    ];

    /// <summary>How far the model's parts are lowered so that its middle, not its basket, is the point the booth places.</summary>
    public const float CentreDrop = 1.55f;

    public static (GameObject[] Models, Texture2D Sheet, BalloonLook[] Looks) Build()
    {
        var stored = BalloonLook.Load();
        var looks = Choices.Select(c => BalloonLook.For(stored, c.Key)).ToArray();
        var material = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Name = "BoothBalloon" };
        var basket = BalloonModels.Basket();
        var models = new GameObject[Choices.Length];
        for (int i = 0; i < Choices.Length; i++)
        {
            var model = BalloonModels.Build(Choices[i].Key, looks[i], material, basket);
            foreach (Transform part in model.Transform) part.LocalPosition -= new Vector3(0, CentreDrop, 0);
            if (model.GetComponent<SphereCollider>() is { } collider) collider.Center -= new Vector3(0, CentreDrop, 0);
            model.SetActive(false);
            models[i] = model;
        }
        return (models, HuntArt.BalloonSheet(looks), looks);
    }

    /// <summary>The picture of choice <paramref name="index"/> on the sheet (cells laid as the hunt's sheet lays them, rows from the bottom).</summary>
    public static Sprite Picture(Texture2D sheet, int index)
    {
        int cell = HuntArt.BalloonCell, columns = HuntArt.BalloonSheetColumns;
        return Sprite.Create(sheet, new Rect(index % columns * cell, index / columns * cell, cell, cell), new Vector2(0.5f, 0.5f), 100, Vector4.Zero);
    }
}
