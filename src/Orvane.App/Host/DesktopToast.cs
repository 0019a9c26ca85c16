using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Host;

/// <summary>A phone-style toast over every scene: the text in a dark pill near the bottom, fading after a few seconds.</summary>
public sealed class DesktopToast : Behaviour
{
    public const float ShowSeconds = 2.5f, FadeSeconds = 0.4f;

    private Text? _text;
    private CanvasGroup? _group;
    private float _left;

    public string Message => _text?.Value ?? "";
    public bool IsShowing => _left > 0;

    public static DesktopToast Show(Engine engine, string message)
    {
        // A message that arrives while another is up replaces its text and gets the full time;
        // nothing queues.
        var toast = VeltoObject.FindObjectOfType<DesktopToast>() ?? Create();
        toast._text!.Value = message;
        toast._left = ShowSeconds;
        toast.GameObject.SetActive(true);
        engine.Log.Info("Toast: " + message);
        return toast;
    }

    /// <summary>Ends a showing toast at once: a screen that opens over the toast's place (a photo viewer's close button) takes the bottom.</summary>
    public static void Hide()
    {
        if (VeltoObject.FindObjectOfType<DesktopToast>() is not { } toast) return;
        toast._left = 0;
        if (toast._group is not null) toast._group.Alpha = 0;
    }

    private static DesktopToast Create()
    {
        var canvas = UIFactory.CreateCanvas("Toast", new Vector2(1280, 720), 0.5f, 100);
        DontDestroyOnLoad(canvas.GameObject);
        var pill = UIFactory.CreateImage("Pill", canvas.Transform, new Vector2(0, 120), new Vector2(640, 64), new Color(0.1f, 0.1f, 0.12f, 0.88f), new Vector2(0.5f, 0));
        pill.RaycastTarget = false;
        var text = UIFactory.CreateText("Text", pill.Transform, "", 28, Color.White);
        text.RaycastTarget = false;
        var toast = canvas.GameObject.AddComponent<DesktopToast>();
        toast._text = text;
        toast._group = canvas.GameObject.AddComponent<CanvasGroup>();
        toast._group.BlocksRaycasts = false;
        return toast;
    }

    protected override void Update()
    {
        if (_group is null) return;
        _left -= Time.UnscaledDeltaTime;
        // Opacity stays 1 until the last FadeSeconds: 0.2 s left gives 0.2 / 0.4 = 0.5. Below zero
        // it clamps to 0, so a spent toast stays active but invisible.
        _group.Alpha = Math.Clamp(_left / FadeSeconds, 0, 1);
    }
}
