using Velto;

namespace Orvane.App.Effects;

/// <summary>Marks a camera that glows while bloom is on (and, when given, while <see cref="When"/> holds).</summary>
public sealed class BloomCamera : Behaviour
{
    public Func<bool>? When;

    public static BloomCamera Mark(Camera camera, Func<bool>? when = null)
    {
        var mark = camera.GameObject.GetComponent<BloomCamera>() ?? camera.GameObject.AddComponent<BloomCamera>();
        mark.When = when;
        return mark;
    }
}

/// <summary>
/// The run's one bloom feature. It glows on the cameras marked <see cref="BloomCamera"/> (the viewer's and the
/// hunt's camera view), is on or off by the setting <see cref="SETTING_KEY"/>, which "--bloom" sets.
/// </summary>
public static class AppBloom
{
    public const string SETTING_KEY = "Orvane_Bloom";

    sealed class State { public MobileBloom? Feature; }

    /// <summary>The values this app's render settings give the pass: only what is bright glows, softly.</summary>
    public static MobileBloom.MobileBloomSettings Settings() => new()
    {
        BlurAmount = 1.5f, BloomAmount = 0.9f, BloomThreshold = 0.6f, BloomAdd = 0, OrigBlend = 1,
    };

    public static void Install(AppSession session)
    {
        var engine = session.Engine;
        var state = EngineLocal<State>.For(engine);
        if (state.Feature is not null) return;
        if (session.Options.Bloom is { } chosen) engine.Prefs.SetInt(SETTING_KEY, chosen ? 1 : 0);
        var feature = new MobileBloom { Name = "MobileBloom", settings = Settings() };
        feature.Cameras = cam => cam.GameObject.GetComponent<BloomCamera>() is { IsActiveAndEnabled: true } mark && (mark.When?.Invoke() ?? true);
        RenderPipeline.AddFeature(feature);
        feature.IsActive = engine.Prefs.GetInt(SETTING_KEY, 0) == 1;
        state.Feature = feature;
    }

    public static bool Enabled
    {
        get => EngineLocal<State>.Current.Feature?.IsActive ?? false;
        set
        {
            if (EngineLocal<State>.Current.Feature is not { } f || f.IsActive == value) return;
            f.IsActive = value;
            Prefs.SetInt(SETTING_KEY, value ? 1 : 0);
            Redraw.Request();
            Log.Info($"Bloom {(value ? "on" : "off")}");
        }
    }
}
