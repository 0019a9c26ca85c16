using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// A few seconds of "how to move" at the top of the viewer once the first medium shows, then it fades away.
/// Cross points only react to being walked into, which nobody guesses from an arrow on the ground.
/// </summary>
public sealed class ViewerHint : Behaviour
{
    public const float ShownSeconds = 6, FadeSeconds = 1.5f;

    public PanoramaNewMgr? Mgr;
    public CamController? Cam;
    public Text? Label;
    public CanvasGroup? Group;
    /// <summary>While a tutorial shows, the hint waits under it (their texts would lie over each other).</summary>
    public TutorialHold? Tutorials;
    private float _shownFor = -1;

    /// <summary>The text once it has been shown; empty before the first medium.</summary>
    public string Message => Label?.Value ?? "";
    public bool IsShowing => GameObject.ActiveSelf && _shownFor >= 0;

    public static ViewerHint Attach(Transform canvas, PanoramaNewMgr mgr, CamController cam)
    {
        var bg = UIFactory.CreateImage("Viewer Hint", canvas, new Vector2(0, -70), new Vector2(760, 112), new Color(0.05f, 0.07f, 0.12f, 0.72f), new Vector2(0.5f, 1));
        bg.RaycastTarget = false;
        var go = bg.GameObject;
        go.SetActive(false);
        var label = UIFactory.CreateText("Text", bg.Transform, "", 26, Color.White);
        label.LineSpacing = 1.15f;
        var hint = go.AddComponent<ViewerHint>();
        hint.Mgr = mgr;
        hint.Cam = cam;
        hint.Label = label;
        hint.Group = go.AddComponent<CanvasGroup>();
        hint.Group.BlocksRaycasts = false;
        hint.Group.Alpha = 0;
        go.SetActive(true);
        return hint;
    }

    /// <summary>What moves the viewer in the mode it is in, and how a cross point is used when the scene has any.</summary>
    public static string Compose(bool joystick, bool tracking, bool hasCrossPoints)
    {
        // Without tracking the arrows turn the view (the AR handler's keyboard input) and W/A/S/D walk.
        string text = joystick ? "拖曳畫面環顧四周，用畫面上的搖桿移動"
            : tracking ? "轉動手機（I/J/K/L）環顧四周，拿著手機走動（W/A/S/D）"
            : "拖曳畫面或按方向鍵轉向，W/A/S/D 移動（F1 按鍵說明）";
        return hasCrossPoints ? text + "\n走進地上的箭頭（場景點），就會前往下一個場景" : text;
    }

    protected override void Update()
    {
        if (Mgr is null || Cam is null || Label is null || Group is null) return;
        if (_shownFor < 0)
        {
            // Wait for the first medium: a page with nothing to show has other things to say.
            if (Mgr.CurrentScene is null || Mgr.IsSceneLocked) return;
            _shownFor = 0;
        }
        if (Tutorials is { AnyShowing: true })
        {
            Group.Alpha = 0;
            return;
        }
        // Follows the mode while it shows: the joystick may be switched on from the panel meanwhile.
        Label.Value = Compose(Cam.IsJoystickMode, Cam.IsARModeSupported, Mgr.CurrentScene?.PointsData.Length > 0);
        _shownFor += Time.DeltaTime;
        float fade = (_shownFor - ShownSeconds) / FadeSeconds;
        Group.Alpha = Cam.IsVRMode ? 0 : 1 - Math.Clamp(fade, 0, 1);
        if (fade >= 1) GameObject.SetActive(false);
    }
}
