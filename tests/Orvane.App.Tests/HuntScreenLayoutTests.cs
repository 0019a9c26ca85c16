using System.Numerics;
using Orvane.App.Scenes;
using Orvane.App.Scripting;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests;

/// <summary>What the hunt's screens let a tap reach, and where their parts sit, headless at the phone's size.</summary>
public class HuntScreenLayoutTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "orvane-hunt-layout", Guid.NewGuid().ToString("N"));
    Engine _engine = null!;
    HeadlessRunner _runner = null!;

    void Start()
    {
        var options = new AppOptions { Headless = true, DataDir = _data, Location = "fixed:24.662,121.735", Camera = "none" };
        _engine = Engine.Create(options.ToEngineOptions());
        var session = new AppSession(options, _engine);
        SceneCatalog.RegisterAll(_engine.Scenes, session);
        _engine.Scenes.LoadScene(HuntScene.BuildIndex);
        _runner = new HeadlessRunner(_engine);
        Assert.True(_runner.RunUntil(() => GameManager.gm?.collected != null && GameManager.gm.canClick, 1_000_000, TimeSpan.FromSeconds(30)),
            "the start-up chain did not finish");
        _runner.RunFrames(2);
    }

    static bool Under(GameObject? hit, string name)
    {
        for (var at = hit?.Transform; at is not null; at = at.Parent)
            if (at.GameObject.Name == name) return true;
        return false;
    }

    [Fact]
    public void The_start_card_takes_every_tap_until_it_is_closed()
    {
        Start();
        foreach (var covered in new[] { "搜尋寶箱", "背包", "圖鑑", "相機：關" })
            Assert.Null(UiTargets.FindByText(covered, out _));
        var hits = new List<RaycastResult>();
        foreach (var corner in new[] { new Vector2(230, 1640), new Vector2(20, 20), new Vector2(1060, 1900), new Vector2(540, 300) })
        {
            UIGraph.RaycastAll(UiTargets.ToScreen(corner), hits);
            Assert.True(hits.Count > 0 && Under(hits[0].GameObject, "StartCard"), $"a tap at {corner} went past the start card");
        }
        Assert.NotNull(UiTargets.FindByText("開始尋寶", out var name));
        Assert.Equal("StartButton", name);

        VeltoObject.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == "StartButton").OnClick.Invoke();
        _runner.RunFrames(2);
        UIGraph.RaycastAll(UiTargets.ToScreen(new Vector2(230, 1640)), hits);
        Assert.False(hits.Count > 0 && Under(hits[0].GameObject, "StartCard"));
    }

    public void Dispose()
    {
        _engine?.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
