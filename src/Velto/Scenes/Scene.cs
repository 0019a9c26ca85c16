namespace Velto;

/// <summary>A loaded scene: its root objects, name and build index.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Build index, or -1 for the start-up scene and the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => Roots.Count;

    public GameObject[] GetRootGameObjects() => Roots.Where(r => !r.Destroyed).ToArray();

    internal int RootIndex(GameObject go) => Roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        Roots.Remove(go);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    internal void RemoveRoot(GameObject go) => Roots.Remove(go);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A scene the app can load: build index, name and the builder that creates its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
