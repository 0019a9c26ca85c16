using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>The viewer's menu page: single media with their view range, demo tours, and the way home.</summary>
public static class PanoramaMenuPage
{
    public static void Build(AppSession session)
    {
        var engine = session.Engine;
        string dir = SampleTour.Ensure(engine);
        var canvas = UIFactory.CreateCanvas("Panorama Menu", new Vector2(1280, 720), 0.5f);
        var root = canvas.Transform;
        UIFactory.CreateStretchedRect("Background", root).GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.12f, 0.22f);
        var title = UIFactory.CreateText("Title", root, "全景影音導覽", 44, Color.White, TextAnchor.UpperCenter);
        title.RectTransform.OffsetMax = new Vector2(0, -36);

        var items = new (string Label, Action<GameObject> Wire)[]
        {
            ("360° 全景照片", go => Page(go, Path.Combine(dir, SampleTour.SceneFiles[0]), 1f)),
            ("180° 半球照片", go => Page(go, SampleTour.HalfSphere(engine), 0.5f)),
            ("三個場景的導覽", go => Demo(go, ViewerScenes.DemoIndex, SampleTour.Document(engine))),
            ("Dellmar 導覽", go => Demo(go, ViewerScenes.DellmarIndex, SampleTour.Document(engine))),
            ("QR 掃描", go => go.GetComponent<Button>()!.OnClick.AddListener(() => SceneManager.LoadScene(Scanner.QrScannerScene.Name))),
            (PictureSlideshowScene.EntryLabel, go => go.GetComponent<Button>()!.OnClick.AddListener(() => SceneManager.LoadScene(PictureSlideshowScene.BuildIndex))),
            ("回首頁", go => go.AddComponent<HOMEpage>()),
        };
        for (int i = 0; i < items.Length; i++)
        {
            var (label, wire) = items[i];
            var button = UIFactory.CreateButton(label, root, label, new Vector2(0, 190 - i * 84), new Vector2(460, 66));
            var go = button.GameObject;
            go.SetActive(false);
            wire(go);
            if (go.GetComponent<HOMEpage>() is { } home) button.OnClick.AddListener(home.homepage);
            go.SetActive(true);
        }
    }

    private static void Page(GameObject go, string key, float view)
    {
        var page = go.AddComponent<ScenePageButton>();
        page.VideoKey = key;
        page.View = view;
        page.SceneIndex = ViewerScenes.SingleIndex;
    }

    private static void Demo(GameObject go, int index, string json)
    {
        var demo = go.AddComponent<JsonDemoBtn>();
        demo._btn = go.GetComponent<Button>();
        demo._targetSceneIndex = index;
        demo._jsonStr = json;
    }
}
