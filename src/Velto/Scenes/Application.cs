namespace Velto;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>Per-engine application state; <see cref="Application"/> is its static face.</summary>
public sealed class ApplicationState
{
    private readonly Engine _engine;

    internal ApplicationState(Engine engine, EngineOptions options)
    {
        _engine = engine;
        DataPath = options.DataPath;
        ContentPath = options.ContentPath;
        Platform = options.Platform;
    }

    /// <summary>The app's persistent data folder.</summary>
    public string DataPath { get; }

    /// <summary>The folder of built-in resources.</summary>
    public string ContentPath { get; }

    public RuntimePlatform Platform { get; }

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public bool IsPlaying => !_engine.IsDisposed;

    public bool IsPaused { get; internal set; }

    public bool IsFocused { get; internal set; } = true;

    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    public int TargetFrameRate
    {
        get => _engine.Time.TargetFrameRate;
        set => _engine.Time.TargetFrameRate = value;
    }

    /// <summary>Raised when the engine part hands control back to the host (the host decides what follows).</summary>
    public event Action? UnloadRequested;

    /// <summary>Raised once as the application quits, after the quit calls to behaviours.</summary>
    public event Action? Quitting;

    /// <summary>Asks the host to end the frame loop after this frame.</summary>
    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Hands control back to the host.</summary>
    public void Unload()
    {
        _engine.Log.Info("Application.Unload");
        var handlers = UnloadRequested;
        if (handlers is null) { Quit(); return; }
        try { handlers(); }
        catch (Exception e) { _engine.Log.Exception(e, nameof(UnloadRequested)); }
    }

    internal void RaiseQuitting()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { _engine.Log.Exception(e, nameof(Quitting)); }
    }
}

/// <summary>The current engine's application state.</summary>
public static class Application
{
    private static ApplicationState S => Engine.Require().Application;

    public static void Quit(int exitCode = 0) => S.Quit(exitCode);
    public static void Unload() => S.Unload();
    public static string DataPath => S.DataPath;
    public static string PersistentDataPath => S.DataPath;
    public static string ContentPath => S.ContentPath;
    public static RuntimePlatform Platform => S.Platform;
    public static bool IsMobilePlatform => S.IsMobilePlatform;
    /// <summary>False when no engine runs (no play mode).</summary>
    public static bool IsPlaying => Engine.Current?.Application.IsPlaying ?? false;
    public static bool IsPaused => S.IsPaused;
    public static bool IsFocused => S.IsFocused;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    public static event Action? UnloadRequested
    {
        add => S.UnloadRequested += value;
        remove => S.UnloadRequested -= value;
    }

    public static event Action? Quitting
    {
        add => S.Quitting += value;
        remove => S.Quitting -= value;
    }
}
