namespace Velto;

/// <summary>Owns one world: objects, scenes, time, services, and runs the frame loop.</summary>
public sealed partial class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> CurrentInContext = new();
    private static Engine? s_last;

    private readonly List<AsyncOperation> _assetReleases = new();
    private bool _inFrame, _quitDone;

    internal readonly BehaviourList Behaviours = new();
    internal readonly List<Behaviour> PendingStarts = new();
    internal readonly Destroyer Destroyer;
    internal readonly CoroutineScheduler Coroutines;

    private Engine(EngineOptions options)
    {
        Options = options;
        Log = new Logger(options.LogLevel);
        Directory.CreateDirectory(options.DataPath);
        if (options.LogToStandardError) Log.AddSink(new StandardErrorSink());
        if (options.LogToFile)
        {
            FileSink = new RotatingFileSink(Path.Combine(options.DataPath, "logs", "velto.log"));
            Log.AddSink(FileSink);
        }
        Time = new TimeState(options.Clock);
        Random = new RandomSource(options.Seed ?? Environment.TickCount);
        MainThread = new MainThreadQueue(this);
        Application = new ApplicationState(this, options);
        Destroyer = new Destroyer(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneRegistry(this);
        CreateServices(options);
    }

    /// <summary>The engine of this execution context (the one last created or made current here).</summary>
    public static Engine? Current
    {
        get
        {
            var e = CurrentInContext.Value;
            if (e is not null) return e.IsDisposed ? null : e;
            var last = s_last;
            return last is { IsDisposed: false } ? last : null;
        }
    }

    internal static Engine Require() =>
        Current ?? throw new InvalidOperationException("No Velto engine is running here; create one with Engine.Create.");

    /// <summary>Creates an engine and makes it current for the calling context.</summary>
    public static Engine Create(EngineOptions? options = null)
    {
        var e = new Engine(options ?? new EngineOptions());
        e.MakeCurrent();
        return e;
    }

    /// <summary>Makes this engine current for the calling context (and for threads started from it).</summary>
    public void MakeCurrent()
    {
        CurrentInContext.Value = this;
        s_last = this;
        MainThread.ThreadId = Environment.CurrentManagedThreadId;
    }

    public EngineOptions Options { get; }
    public Logger Log { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    public MainThreadQueue MainThread { get; }
    public ApplicationState Application { get; }
    public SceneRegistry Scenes { get; }
    internal RotatingFileSink? FileSink { get; }

    public bool IsDisposed { get; private set; }
    public bool IsInFrame => _inFrame;

    /// <summary>True once quitting has run: the host should stop calling <see cref="Tick"/>.</summary>
    public bool HasQuit => _quitDone;

    /// <summary>Raised at the start of a frame, after the clock advanced (input backends poll here).</summary>
    public event Action? BeforeFrame;

    /// <summary>Raised between LateUpdate and the end-of-frame routines (graphics backends draw here).</summary>
    public event Action? Render;

    /// <summary>Raised at the very end of a frame.</summary>
    public event Action? AfterFrame;

    /// <summary>Raised when unused assets are to be released (graphics backends free what nothing references).</summary>
    public event Action? ReleasingUnusedAssets;

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_inFrame) throw new InvalidOperationException("Engine.Tick was called from inside a frame.");
        if (_quitDone) return;
        _inFrame = true;
        var outer = EnterContext();
        try
        {
            MainThread.Drain();
            LoadPendingScene();
            Behaviours.Compact();
            Time.BeginFrame();
            Raise(BeforeFrame, nameof(BeforeFrame));
            InputState.Of(this).ApplyInjected(Time.UnscaledDeltaTime); // after the backends polled
            RunStarts();
            while (Time.NextFixedStep())
            {
                Time.InFixedStep = true;
                try
                {
                    RunFixedUpdates();
                    Coroutines.RunFixedPhase();
                }
                finally { Time.InFixedStep = false; }
            }
            RunStarts();
            RunUpdates();
            Coroutines.RunUpdatePhase();
            RunLateUpdates();
            Raise(Render, nameof(Render));
            Coroutines.RunEndOfFramePhase();
            Destroyer.ProcessDue();
            LoadPendingScene();
            FinishAssetReleases();
            Raise(AfterFrame, nameof(AfterFrame));
        }
        finally
        {
            _inFrame = false;
            CurrentInContext.Value = outer;
        }
        if (Application.QuitRequested) Shutdown();
    }

    // A frame or a shutdown runs with this engine current, so the static facades used by the
    // components it calls act on it even when the caller's context holds another engine (or none).
    private Engine? EnterContext()
    {
        var outer = CurrentInContext.Value;
        CurrentInContext.Value = this;
        return outer;
    }

    private void LoadPendingScene()
    {
        if (!Scenes.HasPendingLoad) return;
        Scenes.ProcessPendingLoad();
        Destroyer.ProcessDueNow(); // objects that destroyed themselves while the scene was built
    }

    private void RunStarts()
    {
        while (PendingStarts.Count > 0)
        {
            var batch = PendingStarts.ToArray();
            PendingStarts.Clear();
            foreach (var b in batch)
            {
                b.StartQueued = false;
                if (b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                try { b.CallStart(); }
                catch (Exception e) { Fault(b, e, "Start"); }
            }
        }
    }

    private int _pass;

    private void RunUpdates() => RunEach(LifecyclePhase.Update);
    private void RunFixedUpdates() => RunEach(LifecyclePhase.FixedUpdate);
    private void RunLateUpdates() => RunEach(LifecyclePhase.LateUpdate);

    /// <summary>Calls one per-frame method on every started, live behaviour that overrides it; a fault stops only that call.</summary>
    /// <remarks>
    /// One switched off and on again during the pass moves to the end of the list: it is still reached,
    /// and the pass stamp keeps one that already had its call from getting a second.
    /// </remarks>
    private void RunEach(LifecyclePhase phase)
    {
        int pass = ++_pass;
        for (int i = 0; i < Behaviours.Count; i++)
        {
            var b = Behaviours[i];
            if (b is null || !b.Started || !b.Overrides.Has(phase) || !b.Live || b.LastPass == pass) continue;
            b.LastPass = pass;
            try { b.Call(phase); }
            catch (Exception e) { Fault(b, e, phase.ToString()); }
        }
    }

    internal void Safe(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Fault(b, e, call.Method.Name); }
    }

    private void Fault(Behaviour b, Exception e, string where) =>
        Log.Exception(e, $"{b.GetType().Name} on '{b.Name}' ({where})");

    private void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    /// <summary>Tells every live behaviour the app was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        foreach (var b in Behaviours.Snapshot())
            if (b.Live) Safe(b, x => x.CallOnApplicationPause(paused));
    }

    /// <summary>Tells every live behaviour the app gained or lost focus.</summary>
    public void SetFocused(bool focused)
    {
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        foreach (var b in Behaviours.Snapshot())
            if (b.Live) Safe(b, x => x.CallOnApplicationFocus(focused));
    }

    /// <summary>Runs the quit calls, saves settings and flushes the log; idempotent.</summary>
    public void Shutdown()
    {
        if (_quitDone || IsDisposed) return;
        _quitDone = true;
        var outer = EnterContext();
        try
        {
            Application.Quit(Application.ExitCode);
            foreach (var b in Behaviours.Snapshot())
                if (b.Live) Safe(b, static x => x.CallOnApplicationQuit());
            Application.RaiseQuitting();
            ShutdownServices();
        }
        finally { CurrentInContext.Value = outer; }
    }

    internal AsyncOperation ReleaseUnusedAssets()
    {
        var op = new ReleaseOperation();
        _assetReleases.Add(op);
        return op;
    }

    private void FinishAssetReleases()
    {
        if (_assetReleases.Count == 0) return;
        var ops = _assetReleases.ToArray();
        _assetReleases.Clear();
        Raise(ReleasingUnusedAssets, nameof(ReleasingUnusedAssets));
        // called after large loads
        Heap.GiveBack();
        foreach (var op in ops) ((ReleaseOperation)op).Finish();
    }

    private sealed class ReleaseOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Shutdown();
        IsDisposed = true;
        FileSink?.Dispose();
        if (ReferenceEquals(s_last, this)) s_last = null;
        if (Options.DeleteDataPathOnDispose)
        {
            try { Directory.Delete(Options.DataPath, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
