using Velto;

/// <summary>
/// One component of type T for the whole app, found in the loaded scenes or made on first use, kept
/// under the persistent "Singleton Use" root; a later duplicate removes its own object.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    public const string SingletonUseKey = "Singleton Use";

    // Per engine, so two engines in one process (tests) each have their own instance and root.
    private sealed class State
    {
        public GameObject? UseRoot;
        public T? Instance;
    }

    // Re-entrant: adding the component inside Instance runs its Awake, which takes the lock again.
    private static readonly object _lock = new();

    private static State S => EngineLocal<State>.Current;

    private static T? s_instance
    {
        get => S.Instance;
        set { lock (_lock) S.Instance = value; }
    }

    public static T? Instance
    {
        get
        {
            if (!Application.IsPlaying) return null;
            var found = S.Instance;
            if (VeltoObject.IsAlive(found)) return found;
            lock (_lock)
            {
                if (!VeltoObject.IsAlive(S.Instance))
                {
                    var all = FindObjectsOfType<T>();
                    s_instance = all.Length > 0 ? all[0] : null;
                    if (all.Length > 1) return S.Instance;
                    if (all.Length == 1) return S.Instance;
                    var go = new GameObject(typeof(T).Name);
                    go.Transform.SetParent(UseRootGameObject.Transform, true);
                    // Registered before AddComponent so the component's own Awake sees itself as the instance.
                    var made = (T)go.AddComponent(typeof(T));
                    if (!VeltoObject.IsAlive(S.Instance)) s_instance = made;
                    if (made is Singleton<T> single && !single._initialized) single.Initialize();
                }
                return S.Instance;
            }
        }
    }

    private static GameObject UseRootGameObject
    {
        get
        {
            var s = S;
            if (!VeltoObject.IsAlive(s.UseRoot)) s.UseRoot = GameObject.Find(SingletonUseKey);
            if (!VeltoObject.IsAlive(s.UseRoot))
            {
                s.UseRoot = new GameObject(SingletonUseKey);
                DontDestroyOnLoad(s.UseRoot);
            }
            return s.UseRoot!;
        }
    }

    private bool _initialized;

    private void Initialize()
    {
        _initialized = true;
        GameObject.Name = "(singleton) " + typeof(T).Name;
        var root = UseRootGameObject;
        if (Transform.Parent != root.Transform) Transform.SetParent(root.Transform, true);
        OnInitialize();
    }

    protected sealed override void Awake()
    {
        lock (_lock)
        {
            var current = S.Instance;
            if (!VeltoObject.IsAlive(current))
            {
                s_instance = this as T;
                Initialize();
                OnAwake();
            }
            else if (!ReferenceEquals(current, this))
            {
                Destroy(GameObject);
            }
            else
            {
                if (!_initialized) Initialize();
                OnAwake();
            }
        }
    }

    protected override void OnDestroy() => SingletonDestroy();

    /// <summary>The destruction step: only the registered instance clears the registration.</summary>
    protected virtual void SingletonDestroy()
    {
        lock (_lock)
        {
            if (ReferenceEquals(S.Instance, this))
            {
                OnSingletonDestroy();
                S.Instance = null;
            }
        }
    }

    protected virtual void OnAwake() { }
    protected virtual void OnSingletonDestroy() { }
    protected virtual void OnInitialize() { }
}
