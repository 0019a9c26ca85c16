using System.Globalization;
using System.Numerics;
using Velto;

namespace Orvane.App.Scripting;

/// <summary>
/// Plays an input script into the engine through <see cref="InputInjector"/>, so taps reach the UI the way a mouse
/// press does. Runs before every frame, on the game clock without time scale (seconds since the app started).
/// Finger gestures run one after another; key holds, location moves and screenshots run alongside them.
/// </summary>
public sealed class InputScriptPlayer
{
    /// <summary>Exit code of a run in which a tap_text found nothing to tap.</summary>
    public const int UnmatchedExitCode = 6;

    readonly Engine _engine;
    readonly IReadOnlyList<ScriptAction> _actions;
    readonly Action<string> _screenshot;
    readonly List<(KeyCode Key, double Until)> _heldKeys = new();
    int _next;
    IGesture? _gesture;

    /// <param name="screenshot">Saves the frame being drawn to a path (the host decides how, or warns it cannot).</param>
    public InputScriptPlayer(Engine engine, IReadOnlyList<ScriptAction> actions, Action<string> screenshot)
    {
        _engine = engine;
        _actions = actions;
        _screenshot = screenshot;
        Injector = InputInjector.Of(engine);
        engine.BeforeFrame += Step;
    }

    public InputInjector Injector { get; }

    /// <summary>How many tap_text lines found nothing to tap.</summary>
    public int Unmatched { get; private set; }

    public bool Finished => _next >= _actions.Count && _gesture is null && _heldKeys.Count == 0;

    double Now => _engine.Time.UnscaledTime;

    void Step()
    {
        double now = Now;
        for (int i = _heldKeys.Count - 1; i >= 0; i--)
            if (now >= _heldKeys[i].Until) { Injector.ReleaseKey(_heldKeys[i].Key); _heldKeys.RemoveAt(i); }
        if (_gesture is { } g && g.Step(now)) _gesture = null;
        while (_next < _actions.Count && _actions[_next].At <= now)
        {
            var a = _actions[_next];
            // the next gesture waits until the last one's release has been seen by the UI
            if (a.UsesFingers && (_gesture is not null || Injector.FingersBusy)) break;
            if (a is TapTextAction t && !TryTapText(t, now)) break;
            _next++;
            if (a is not TapTextAction) Run(a, now);
            if (_next == _actions.Count) _engine.Log.Info("Input script: every line has run");
        }
    }

    void Run(ScriptAction a, double now)
    {
        switch (a)
        {
            case TapAction t:
                var p = UiTargets.ToScreen(t.Point);
                Log(a, $"tap {Ref(t.Point)} → pixel {Px(p)}");
                Begin(new Stroke(Injector, [p], now, 0), now);
                break;
            case KeyAction k:
                Log(a, $"key {k.Key} held {k.Hold.ToString(CultureInfo.InvariantCulture)} s");
                Injector.PressKey(k.Key);
                _heldKeys.Add((k.Key, now + k.Hold));
                break;
            case DragAction d:
                Log(a, $"drag {Ref(d.From)} → {Ref(d.To)} in {d.Seconds.ToString(CultureInfo.InvariantCulture)} s");
                Begin(new Stroke(Injector, [UiTargets.ToScreen(d.From), UiTargets.ToScreen(d.To)], now, d.Seconds), now);
                break;
            case PinchAction pinch:
                Log(a, $"pinch at {Ref(pinch.Point)} scale {pinch.Scale.ToString(CultureInfo.InvariantCulture)} in {pinch.Seconds.ToString(CultureInfo.InvariantCulture)} s");
                var centre = Velto.UI.UIScreen.Size / 2;
                Begin(new Pinch(Injector, UiTargets.ToScreen(pinch.Point), centre, pinch.Scale, now, pinch.Seconds), now);
                break;
            case LocationAction l:
                MoveLocation(a, l);
                break;
            case MapServiceAction m:
                SwitchMapService(a, m.On);
                break;
            case ScreenshotAction s:
                Log(a, $"screenshot {s.Path}");
                _screenshot(s.Path);
                break;
            case QuitAction:
                Log(a, Unmatched > 0 ? $"quit (exit code {UnmatchedExitCode}: {Unmatched} tap_text line(s) matched nothing)" : "quit");
                _engine.Application.Quit(_engine.Application.ExitCode);
                break;
        }
    }

    bool TryTapText(TapTextAction t, double now)
    {
        if (UiTargets.FindByText(t.Text, out var name) is { } point)
        {
            Log(t, $"tap_text \"{t.Text}\" → {name} at pixel {Px(point)}");
            Begin(new Stroke(Injector, [point], now, 0), now);
            return true;
        }
        if (now < t.At + t.Wait) return false; // it may still appear (a scene loading, a reply arriving)
        if (t.IfShown)
        {
            Log(t, $"tap_text \"{t.Text}\": not shown, passed over");
            return true;
        }
        Unmatched++;
        _engine.Log.Error($"Input script line {t.Line}: tap_text \"{t.Text}\": no visible, interactable element shows this text (waited {t.Wait.ToString(CultureInfo.InvariantCulture)} s)");
        return true;
    }

    void Begin(IGesture g, double now) => _gesture = g.Step(now) ? null : g;

    string? _mapService; // the street map's own service while it is cut off

    void SwitchMapService(ScriptAction a, bool on)
    {
        if (GoogleMap.data is not { } map)
        {
            _engine.Log.Warning($"Input script line {a.Line}: map_service: this scene has no street map");
            return;
        }
        if (!on && _mapService == null)
        {
            _mapService = map.serviceUrl;
            map.serviceUrl = RefusedAddress();
        }
        else if (on && _mapService != null)
        {
            map.serviceUrl = _mapService;
            _mapService = null;
        }
        Log(a, "map service " + (on ? "on" : "off"));
    }

    /// <summary>A loopback address nothing listens on: requests to it are refused at once.</summary>
    static string RefusedAddress()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    }

    void MoveLocation(ScriptAction a, LocationAction l)
    {
        var service = Devices.For(_engine).Location;
        if (service.Provider is WalkLocationProvider walk)
        {
            walk.MoveTo(l.Latitude, l.Longitude);
            Log(a, $"location {l.Latitude.ToString(CultureInfo.InvariantCulture)}, {l.Longitude.ToString(CultureInfo.InvariantCulture)}");
        }
        else
            _engine.Log.Warning($"Input script line {a.Line}: location: the location source ({service.Provider.GetType().Name}) is not the simulated walker (--location walk); not moved");
    }

    void Log(ScriptAction a, string what) =>
        _engine.Log.Info($"Input script line {a.Line} at {Now.ToString("0.00", CultureInfo.InvariantCulture)} s: {what}");

    static string Ref(Vector2 p) => $"[{p.X.ToString(CultureInfo.InvariantCulture)}, {p.Y.ToString(CultureInfo.InvariantCulture)}]";
    static string Px(Vector2 p) => $"({p.X:0}, {p.Y:0})";

    /// <summary>A gesture in progress; <see cref="Step"/> returns true once it is over.</summary>
    interface IGesture { bool Step(double now); }

    /// <summary>One finger: down at the first point, along the path over the time given, up at the last.</summary>
    sealed class Stroke(InputInjector injector, Vector2[] path, double start, double seconds) : IGesture
    {
        bool _down;

        public bool Step(double now)
        {
            if (!_down) { injector.TouchDown(0, path[0]); _down = true; return false; }
            double f = seconds <= 0 ? 1 : Math.Clamp((now - start) / seconds, 0, 1);
            if (path.Length > 1) injector.TouchMove(0, Vector2.Lerp(path[0], path[^1], (float)f));
            if (f < 1) return false;
            injector.TouchUp(0);
            return true;
        }
    }

    /// <summary>Two fingers mirrored about the screen centre, as the desktop's Ctrl finger is, spread by the scale over time.</summary>
    sealed class Pinch(InputInjector injector, Vector2 point, Vector2 centre, float scale, double start, double seconds) : IGesture
    {
        bool _down;

        public bool Step(double now)
        {
            if (!_down)
            {
                injector.TouchDown(0, point);
                injector.TouchDown(1, 2 * centre - point);
                _down = true;
                return false;
            }
            float f = (float)Math.Clamp((now - start) / seconds, 0, 1);
            var p = centre + (point - centre) * (1 + (scale - 1) * f);
            injector.TouchMove(0, p);
            injector.TouchMove(1, 2 * centre - p);
            if (f < 1) return false;
            injector.TouchUp(0);
            injector.TouchUp(1);
            return true;
        }
    }
}
