namespace Velto.UI;

/// <summary>A multicast callback list that controls raise; listeners run in the order added and may remove themselves.</summary>
public class UIEvent
{
    readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>A multicast callback list with one argument.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
    }
}
