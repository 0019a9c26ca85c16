using Velto;

namespace Orvane.App.Host;

/// <summary>
/// A scene's own rule for the phone's back button. Put one in a scene whose design says what back does there
/// (close a panel, the media viewer's home button …); <see cref="OnBack"/> returns true when it dealt with the
/// press, false to let the default (back to the start page) happen.
/// </summary>
public sealed class BackRule : Behaviour
{
    public Func<bool>? OnBack;
}

/// <summary>
/// Esc is the phone's back button: in a scene, that scene's <see cref="BackRule"/> if it has one, else a media
/// scene's home button (its scene loader), otherwise back to the start page (build index 0); on the start page
/// it quits, saving the settings.
/// </summary>
public sealed class BackKey : Behaviour
{
    internal Engine? Engine;
    Brisvale.Testing.ExitHandler? _exit;

    /// <summary>Puts the back key in place for the whole run (it outlives scene loads).</summary>
    public static BackKey Install(Engine engine)
    {
        var go = new GameObject("BackKey");
        DontDestroyOnLoad(go);
        var key = go.AddComponent<BackKey>();
        key.Engine = engine;
        key._exit = go.AddComponent<Brisvale.Testing.ExitHandler>();
        return key;
    }

    protected override void Update()
    {
        if (Engine is not { } engine || !Input.GetKeyDown(KeyCode.Escape)) return;
        var scene = engine.Scenes.ActiveScene;
        if (scene.BuildIndex == Scenes.SceneCatalog.EntryIndex)
        {
            engine.Log.Info("Esc on the start page: quitting");
            // asked once, however often Esc is pressed while the app closes
            if (_exit is not null) _exit.TryToExit(); else engine.Application.Quit();
            return;
        }
        foreach (var rule in FindObjectsOfType<BackRule>())
            if (rule.IsActiveAndEnabled && rule.OnBack?.Invoke() == true)
            {
                engine.Log.Info($"Esc in {scene.Name}: the scene's own back rule");
                return;
            }
        // a media scene's loader is what its panel's home button calls: Esc does the same
        var loader = FindObjectsOfType<Brisvale.UIControl.PanoramaMediaControlPanel>().FirstOrDefault(p => p.IsActiveAndEnabled && p.SceneLoader is not null)?.SceneLoader
            ?? FindObjectOfType<Brisvale.UIControl.ISceneLoader>();
        if (loader is not null && loader is not Behaviour { IsActiveAndEnabled: false })
        {
            engine.Log.Info($"Esc in {scene.Name}: the home button ({loader.GetType().Name})");
            loader.BackToHome();
            return;
        }
        engine.Log.Info($"Esc in {scene.Name}: back to the start page");
        engine.Scenes.LoadScene(Scenes.SceneCatalog.EntryIndex);
    }
}
