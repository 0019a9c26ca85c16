/*
 * Holds a scene object's components and active flag, and answers lookups through the tree that its
 * transform forms with parents and children. The public constructors place the object in a scene
 * and add components with their lifecycle calls; the internal one leaves both to the cloning code.
 * Whether an object counts as active depends on its own flag and those of its ancestors, so
 * SetActive compares that combined state before and after and hands real changes to Lifecycle.
 * Lookups skip destroyed components, and the static finders need a running engine.
 */
namespace Velto;

/// <summary>A scene object: a transform, components, children and an active flag.</summary>
public sealed class GameObject : VeltoObject
{
    /// <summary>
    /// The transform is added first, in the constructor. Destroyed components can still be in the
    /// list, so code that reads it has to check Destroyed.
    /// </summary>
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private int _layer;

    internal Engine Engine { get; }
    /// <summary>Scene of a root object; children use their root's.</summary>
    internal Scene? OwnScene;

    public Transform Transform { get; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components) : this(Engine.Require(), name, null)
    {
        // The object joins its scene before any component is added, so Awake already sees it
        // there. Components wake one at a time inside the loop: the Awake of the first type can't
        // find the second yet.
        Engine.Scenes.AddRoot(this, Engine.Scenes.ActiveSceneForNewObjects);
        foreach (var type in components) AddComponent(type);
    }

    /// <summary>Builds an object without lifecycle calls or scene placement (for cloning).</summary>
    internal GameObject(Engine engine, string name, Transform? transformTemplate)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        Transform.Awoken = true;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        // Walks from this object up to the root; a single inactive ancestor makes the result
        // false, and so does being destroyed.
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !Destroyed;
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(value), "Layer must be 0 to 31.");
            // Setting the same layer again reports no change.
            if (_layer != value) Transform.NoteChanged();
            _layer = value;
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Only the root's OwnScene is consulted, so a child changes scene with its root; without one,
    /// the active scene stands in.
    /// </summary>
    public Scene Scene => Transform.Root.GameObject.OwnScene ?? Engine.Scenes.ActiveScene;

    /// <summary>
    /// Sets the flag without Enable or Disable calls; cloning uses it before the copy is ready to
    /// wake.
    /// </summary>
    internal void SetActiveQuietly(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        // The hierarchy state is read on both sides of the flag change. Under an inactive parent
        // both readings are false, so the new flag is stored but no lifecycle call runs; it takes
        // effect once the parent is activated.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Transform.NoteChanged();
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) Lifecycle.Activate(this);
        else Lifecycle.Deactivate(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        // An object has one transform, so asking for another returns the existing one.
        if (type == typeof(Transform)) return Transform;
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c, lifecycle: true);
        return c;
    }

    /// <summary>
    /// With lifecycle false the component is only attached; cloning relies on this to fill in
    /// fields before Awake runs. On an inactive object Awake waits until Lifecycle.Activate reaches
    /// it.
    /// </summary>
    internal void AddComponentInstance(Component c, bool lifecycle)
    {
        c.Attach(this);
        ComponentList.Add(c);
        Transform.NoteChanged();
        if (lifecycle && ActiveInHierarchy) Lifecycle.AwakeAndEnable(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    /// <summary>
    /// On false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in GetComponentsInChildrenIter<T>(includeInactive)) return t;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => GetComponentsInChildrenIter<T>(includeInactive).ToArray();

    internal IEnumerable<T> GetComponentsInChildrenIter<T>(bool includeInactive) where T : class
    {
        // Ancestors are checked only here, at the start. Each child then needs just its own flag
        // tested, because the recursion has come down through active parents.
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) yield return t;
        foreach (var child in Transform.ChildList.ToArray())
        {
            var go = child.GameObject;
            if (!includeInactive && !go.ActiveSelf) continue;
            foreach (var t in go.GetComponentsInChildrenIter<T>(includeInactive)) yield return t;
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        // The search starts at this object itself. An inactive object is passed over rather than
        // ending the search, since an ancestor above the inactive one can still be active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy) list.AddRange(t.GameObject.GetComponents<T>());
        return list.ToArray();
    }

    /// <summary>Finds an active object of the loaded scenes by name, or by a path "root/child/grandchild".</summary>
    public static GameObject? Find(string name)
    {
        var engine = Engine.Require();
        if (name.Contains('/'))
        {
            // Splits off the root's name only: "root/child/grandchild" gives "root" and
            // "child/grandchild", and the rest is resolved by Transform.Find. Several roots may
            // share a name, so a failed path moves on to the next one.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in engine.Scenes.AllRoots())
                if (root.Name == parts[0] && root.ActiveInHierarchy)
                {
                    var t = root.Transform.Find(parts[1]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        foreach (var go in engine.Scenes.AllObjects(includeInactive: false))
            if (go.Name == name) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
        => Engine.Require().Scenes.AllObjects(false).Where(g => g.Tag == tag).ToArray();

    public void SendMessage(string methodName, object? argument = null) => Messaging.Send(this, methodName, argument);
}
