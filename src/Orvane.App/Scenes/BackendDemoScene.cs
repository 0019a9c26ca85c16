using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Scenes;

/// <summary>
/// "backend-demo": a scene that calls the backend, and all it takes — the session's link
/// (<see cref="AppSession.Backend"/>), one request when it is up, the answer on the page.
/// </summary>
public static class BackendDemoScene
{
    public const string Name = "backend-demo";
    public const int BuildIndex = 30;
    public const string Connecting = "正在連線伺服器…";

    public static void Build(Scene scene, AppSession session)
    {
        var canvas = UIFactory.CreateCanvas("Backend Canvas", new Vector2(1280, 720), 0.5f);
        var root = canvas.RectTransform.Transform;
        UIFactory.AddImage(UIFactory.CreateStretchedRect("Background", root), new Color(0.12f, 0.14f, 0.2f));
        var title = UIFactory.CreateText("Title", root, "後端連線示範頁", 36, Color.White, TextAnchor.UpperCenter);
        title.RectTransform.OffsetMax = new Vector2(0, -16);
        var line = UIFactory.CreateText("Answer", root, Connecting, 30, Color.White);
        var page = canvas.GameObject.AddComponent<BackendDemoPage>();
        page.Answer = line;
        session.Backend.WhenReady(page, page.Ask);
        Host.KeyHelp.Add([("Esc", "回到首頁")], shownAtStart: false);
    }
}

/// <summary>Asks the backend for the balloon handbook and says how many balloons it has.</summary>
public sealed class BackendDemoPage : Behaviour
{
    internal Text? Answer;

    public void Ask(BackendState backend)
    {
        var config = backend.ConfigJson is { } json ? JsonRecord.FromJson<GASConfig>(json) : null;
        if (backend.BaseAddress is null || string.IsNullOrEmpty(config?.handBookUrl))
        {
            Say("無法連線到伺服器");
            return;
        }
        StartCoroutine(AskHandbook(backend.BaseAddress, config.handBookUrl));
    }

    IEnumerator AskHandbook(Uri at, string url)
    {
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        if (!request.Succeeded)
        {
            Say($"伺服器 {at} 沒有回應（{request.Error}）");
            yield break;
        }
        int balloons = JsonRecord.FromJsonArray<BallonItem.BallonJson>(request.Text).Length;
        Say($"伺服器 {at}\n圖鑑共有 {balloons} 種熱氣球");
    }

    void Say(string text)
    {
        if (Answer is not null) Answer.Value = text;
    }
}
