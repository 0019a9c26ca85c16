/*
 * Ties a part to its game object and forwards name, tag, lookups and messages to it, so components
 * of one object share that state. Attach has to come first: until then GameObject and what relies
 * on it throw, while Name reads as empty.
 */
namespace Velto;

/// <summary>A part attached to a game object.</summary>
public abstract class Component : VeltoObject
{
    private GameObject? _gameObject;
    /// <summary>
    /// The destroyer calls OnDestroy only on behaviours that have this set.
    /// </summary>
    internal bool Awoken;
    /// <summary>Set once its destruction has begun (its OnDisable and OnDestroy calls run after).</summary>
    internal bool Dying;

    internal GameObject? GameObjectOrNull => _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    internal Engine Engine => GameObject.Engine;

    /// <summary>
    /// Sets only the back reference. Destruction does not clear it, so a destroyed component can
    /// still name its object in log messages.
    /// </summary>
    internal void Attach(GameObject go) => _gameObject = go;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        // Renames the whole game object, and does nothing while unattached.
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>
    /// An exact, case-sensitive match.
    /// </summary>
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? argument = null) => GameObject.SendMessage(methodName, argument);
}
