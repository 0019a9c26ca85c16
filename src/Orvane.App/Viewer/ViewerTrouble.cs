using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// Says on screen when a scene's medium cannot be opened (with a retry and the way back) or a graph has no
/// scene, instead of leaving a silent black sphere. A failed scene still places its cross points, so the
/// tour's other scenes stay reachable.
/// </summary>
public sealed class ViewerTrouble : Behaviour
{
    public const string FailedTitle = "無法開啟這個媒體";
    public const string EmptyTitle = "這個導覽沒有場景";
    public const string EmptyBody = "收到的導覽資料裡沒有任何場景，請換一個導覽再試一次。";

    public PanoramaNewMgr? Mgr;
    public MediaPlayController? Player;
    public Brisvale.UIControl.PanoramaMediaControlPanel? Panel;
    private Canvas? _shown;

    public bool IsShowing => _shown is not null;

    public static ViewerTrouble Attach(PanoramaNewMgr mgr, MediaPlayController player, Brisvale.UIControl.PanoramaMediaControlPanel panel)
    {
        var t = mgr.GameObject.AddComponent<ViewerTrouble>();
        t.Mgr = mgr;
        t.Player = player;
        t.Panel = panel;
        player.OnMediaFailed += t.MediaFailed;
        mgr.GraphEmpty += t.GraphEmpty;
        mgr.SceneShown += _ => t.Close();
        return t;
    }

    public static string FailedBody(string path, bool hasCrossPoints)
    {
        string name = Path.GetFileName(path.TrimEnd('/'));
        string text = $"「{(name.Length > 0 ? name : path)}」找不到，或不是能播放的照片或影片。";
        return hasCrossPoints ? text + "\n其他場景仍可前往：按「關閉」後走進地上的箭頭。" : text;
    }

    private void MediaFailed(string path)
    {
        if (Mgr is null) return;
        bool points = Mgr.CurrentScene?.PointsData.Length > 0;
        // The points stand as after a shown medium, so walking on stays possible.
        Mgr.ResumeMovement();
        if (points) Show(FailedTitle, FailedBody(path, points), ("重試", Retry), ("關閉", Close));
        else Show(FailedTitle, FailedBody(path, points), ("重試", Retry));
    }

    private void GraphEmpty() => Show(EmptyTitle, EmptyBody);

    private void Show(string title, string body, params (string, Action)[] more)
    {
        Close();
        _shown = ViewerNotice.Show(title, body, "返回", Back, more);
    }

    public void Retry()
    {
        Close();
        if (Mgr is { CurrentSceneIndex: >= 0 } m) m.ChangeScene(m.CurrentSceneIndex);
    }

    private void Back()
    {
        Close();
        if (Panel?.SceneLoader is { } loader) loader.BackToHome();
        else SceneManager.LoadScene(0);
    }

    public void Close()
    {
        if (_shown is null) return;
        Destroy(_shown.GameObject);
        _shown = null;
    }

    protected override void OnDestroy()
    {
        if (Player is not null) Player.OnMediaFailed -= MediaFailed;
        if (Mgr is not null) Mgr.GraphEmpty -= GraphEmpty;
    }
}
