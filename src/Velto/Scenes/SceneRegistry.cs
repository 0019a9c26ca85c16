/*
 * Keeps the scene definitions and open scenes of one engine and swaps scenes on request. A load
 * request only records a definition; ProcessPendingLoad later destroys the open scenes, builds the
 * new one, raises the events and completes the waiting operations. Persistent stays outside the
 * list of loaded scenes, so its objects survive the swap. The enumerators walk both sets of roots,
 * and the static class forwards to the current engine's registry.
 */
namespace Velto;

/// <summary>Per-engine scene registry and loader; <see cref="SceneManager"/> is its static face.</summary>
public sealed class SceneRegistry
{
    private readonly Engine _engine;
    private readonly SortedDictionary<int, SceneDefinition> _byIndex = new();
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    /// <summary>
    /// Holds one request at most: a second LoadScene before processing replaces the first.
    /// </summary>
    private SceneDefinition? _pending;
    private bool _firstLoadDone;
    /// <summary>
    /// Operations waiting for the next processed load, which completes them together, including
    /// those whose request was replaced by a later one.
    /// </summary>
    private readonly List<SceneLoadOperation> _pendingOps = new();

    internal SceneRegistry(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        // A placeholder scene, so ActiveScene is never null before the first load. It sits in the
        // loaded list and is therefore unloaded by that load like any other scene.
        ActiveScene = new Scene("Untitled", -1);
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyCollection<SceneDefinition> Definitions => _byIndex.Values;

    public int SceneCount => _loaded.Count;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    internal Scene ActiveSceneForNewObjects => ActiveScene;

    /// <summary>
    /// Every check comes before the first write, so a rejected registration leaves both lookups
    /// unchanged and in agreement.
    /// </summary>
    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "Build indices start at 0.");
        if (_byIndex.ContainsKey(buildIndex)) throw new InvalidOperationException($"Build index {buildIndex} is already registered.");
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        var def = new SceneDefinition(buildIndex, name, build);
        _byIndex[buildIndex] = def;
        _byName[name] = def;
    }

    public SceneDefinition? Find(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);

    public SceneDefinition? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Loads the scene at the end of the frame, replacing the open scenes. False (and logged) when unknown.</summary>
    public bool LoadScene(int buildIndex) => Request(Find(buildIndex), $"build index {buildIndex}");

    public bool LoadScene(string name) => Request(Find(name), $"'{name}'");

    public AsyncOperation LoadSceneAsync(int buildIndex) => RequestAsync(Find(buildIndex), $"build index {buildIndex}");

    public AsyncOperation LoadSceneAsync(string name) => RequestAsync(Find(name), $"'{name}'");

    private bool Request(SceneDefinition? def, string what)
    {
        if (def is null)
        {
            _engine.Log.Error($"Scene {what} couldn't be loaded because it is not registered.");
            return false;
        }
        _pending = def;
        return true;
    }

    /// <summary>
    /// An unknown scene gives an operation that is already finished, so a caller waiting on it does
    /// not hang; the logged error is the only sign of failure.
    /// </summary>
    private AsyncOperation RequestAsync(SceneDefinition? def, string what)
    {
        var op = new SceneLoadOperation();
        if (Request(def, what)) _pendingOps.Add(op);
        else op.Finish();
        return op;
    }

    internal bool HasPendingLoad => _pending is not null;

    internal void ProcessPendingLoad()
    {
        if (_pending is null) return;
        var def = _pending;
        // Cleared before hooks, handlers and the builder run, so a LoadScene call made by any of
        // them is kept for the next processing and not wiped here.
        _pending = null;
        // Startup hooks run only around the first load; the flag is set before they run.
        bool first = !_firstLoadDone;
        _firstLoadDone = true;
        if (first && _engine.Options.RunStartupHooks) StartupHooks.Run(_engine, RuntimeInitializeLoadType.BeforeSceneLoad);
        // Iterates over a copy because the loop removes scenes from the list.
        foreach (var scene in _loaded.ToArray())
        {
            DestroyRoots(scene);
            scene.IsLoaded = false;
            _loaded.Remove(scene);
            Raise(SceneUnloaded, scene, nameof(SceneUnloaded));
        }
        var next = new Scene(def.Name, def.BuildIndex);
        _loaded.Add(next);
        // Made active before the builder runs, so code that asks for the active scene while
        // building gets the new one.
        ActiveScene = next;
        // A builder that throws is logged and the load carries on: the scene stays active with
        // whatever was built so far, and SceneLoaded is still raised.
        try { def.Build(next); }
        catch (Exception e) { _engine.Log.Exception(e, $"Building scene '{def.Name}'"); }
        Raise(SceneLoaded, next, nameof(SceneLoaded));
        if (first && _engine.Options.RunStartupHooks) StartupHooks.Run(_engine, RuntimeInitializeLoadType.AfterSceneLoad);
        // Copied and cleared first, so code run by a completion can queue another load without
        // changing the list being walked.
        var ops = _pendingOps.ToArray();
        _pendingOps.Clear();
        foreach (var op in ops) op.Finish();
    }

    /// <summary>Destroys the scene's objects, including those its objects create while being destroyed.</summary>
    private void DestroyRoots(Scene scene)
    {
        // Destroying objects can create new roots, so it repeats until none are left. Pass 0 is
        // the normal case, pass 1 warns once, and after 16 rounds of destruction (0 to 15) it logs
        // an error and gives up, which stops an endless loop.
        for (int pass = 0; ; pass++)
        {
            var roots = scene.Roots.Where(r => !r.Destroyed).ToArray();
            if (roots.Length == 0) return;
            if (pass == 16)
            {
                _engine.Log.Error($"Scene '{scene.Name}' kept creating objects while it was unloaded; {roots.Length} left behind.");
                return;
            }
            if (pass == 1) _engine.Log.Warning($"Objects were created while scene '{scene.Name}' was unloaded (from OnDisable or OnDestroy?); they are destroyed with it.");
            foreach (var root in roots) _engine.Destroyer.DestroyNow(root);
        }
    }

    private void Raise(Action<Scene>? handlers, Scene scene, string what)
    {
        if (handlers is null) return;
        // Handlers are called one by one, so one that throws is logged and the rest still run.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)h)(scene); }
            catch (Exception e) { _engine.Log.Exception(e, what); }
        }
    }

    /// <summary>
    /// Does not detach the object from an earlier scene; a caller moving a root must remove it
    /// there first, as MoveToPersistent does.
    /// </summary>
    internal void AddRoot(GameObject go, Scene scene)
    {
        go.OwnScene = scene;
        scene.Roots.Add(go);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.OwnScene == Persistent) return;
        root.OwnScene?.RemoveRoot(root);
        AddRoot(root, Persistent);
    }

    /// <summary>Root objects of all loaded scenes, the persistent scene last.</summary>
    internal IEnumerable<GameObject> AllRoots()
    {
        // Copies of the lists let the consumer create or destroy objects between steps.
        // Destruction is checked as each root is reached, so one destroyed midway is skipped.
        foreach (var scene in _loaded.ToArray())
            foreach (var r in scene.Roots.ToArray())
                if (!r.Destroyed) yield return r;
        foreach (var r in Persistent.Roots.ToArray())
            if (!r.Destroyed) yield return r;
    }

    internal IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var root in AllRoots())
            foreach (var go in Walk(root, includeInactive))
                yield return go;
    }

    /// <summary>
    /// Depth first, parent before children. When inactive objects are excluded, an inactive one
    /// hides its whole subtree, even children that are active themselves.
    /// </summary>
    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveSelf) yield break;
        yield return go;
        foreach (var child in go.Transform.ChildList.ToArray())
            foreach (var g in Walk(child.GameObject, includeInactive))
                yield return g;
    }

    internal IEnumerable<T> AllComponents<T>(bool includeInactive) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.ComponentList.ToArray())
                if (c is T t && !c.Destroyed) yield return t;
    }

    /// <summary>
    /// Covers loaded scenes only, not Persistent; an index outside 0 to SceneCount - 1 throws.
    /// </summary>
    public Scene GetSceneAt(int index) => _loaded[index];

    private sealed class SceneLoadOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }
}

/// <summary>Scenes of the current engine.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so an event handler is attached to the engine current at that moment
    /// and must be removed while the same engine is current.
    /// </summary>
    private static SceneRegistry S => Engine.Require().Scenes;

    public static void Register(int buildIndex, string name, Action<Scene> build) => S.Register(buildIndex, name, build);
    public static bool LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static bool LoadScene(string name) => S.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name) => S.LoadSceneAsync(name);
    public static Scene ActiveScene => S.ActiveScene;
    public static Scene GetActiveScene() => S.ActiveScene;
    public static int SceneCount => S.SceneCount;
    public static Scene GetSceneAt(int index) => S.GetSceneAt(index);

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }

    /// <summary>Releases assets nothing references; finishes at the end of the frame.</summary>
    public static AsyncOperation UnloadUnusedAssets() => Engine.Require().ReleaseUnusedAssets();
}
