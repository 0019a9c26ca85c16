using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Scenes;

/// <summary>The entry scene's page: one button per scene of the app and per demo page.</summary>
public static class LauncherPage
{
    /// <summary>(label, build index or null, scene name or null).</summary>
    static readonly (string Label, int? Index, string? Name)[] Entries =
    {
        ("全景影音導覽", 1, null),
        ("熱氣球尋寶", 2, null),
        ("AR 拍貼亭", 3, null),
        ("UI 示範頁", null, UiDemoScene.Name),
        ("繪圖示範頁", null, RenderDemoScene.Name),
        ("全景選單", null, Viewer.ViewerScenes.MenuName),
    };

    public static void Build(Scene scene, AppSession session)
    {
        var scenes = session.Engine.Scenes;
        var canvas = UIFactory.CreateCanvas("Launcher", new Vector2(1280, 720), 0.5f);
        var root = canvas.Transform;
        var bg = UIFactory.CreateStretchedRect("Background", root);
        bg.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.16f, 0.28f);
        var title = UIFactory.CreateText("Title", root, "Orvane 熱氣球嘉年華", 44, Color.White, TextAnchor.UpperCenter);
        title.RectTransform.OffsetMax = new Vector2(0, -40);
        var notice = UIFactory.CreateText("Notice", root, "", 22, new Color(1, 0.8f, 0.4f), TextAnchor.LowerCenter);
        notice.RectTransform.OffsetMin = new Vector2(0, 30);

        for (int i = 0; i < Entries.Length; i++)
        {
            var (label, index, name) = Entries[i];
            bool available = index is { } n ? scenes.Find(n) is not null : scenes.Find(name!) is not null;
            var button = UIFactory.CreateButton($"Open {label}", root, available ? label : label + "（尚未提供）",
                new Vector2(0, 150 - i * 90), new Vector2(420, 70));
            button.Interactable = available;
            button.OnClick.AddListener(() =>
            {
                bool ok = index is { } k ? scenes.LoadScene(k) : scenes.LoadScene(name!);
                if (!ok) notice.Value = $"無法開啟「{label}」";
            });
        }
    }
}
