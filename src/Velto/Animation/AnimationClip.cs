namespace Velto;

/// <summary>Curves for properties of an object and its children.</summary>
public sealed class AnimationClip
{
    public sealed record Track(string Path, string Property, AnimationCurve Curve);

    private readonly List<Track> _tracks = new();

    public AnimationClip(string name = "") { Name = name; }

    public string Name { get; set; }
    public bool Loop { get; set; }
    public IReadOnlyList<Track> Tracks => _tracks;
    public float Length => _tracks.Count == 0 ? 0 : _tracks.Max(t => t.Curve.Duration);

    /// <summary>Adds a curve; <paramref name="path"/> is a child path below the animated object ("" for itself).</summary>
    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        _tracks.RemoveAll(t => t.Path == path && t.Property == property);
        _tracks.Add(new Track(path, property, curve));
        return this;
    }

    /// <summary>Binds the tracks to objects below <paramref name="root"/>; unknown paths or properties are skipped with a warning.</summary>
    internal List<(Action<float> Set, AnimationCurve Curve)> Bind(GameObject root)
    {
        var bound = new List<(Action<float>, AnimationCurve)>();
        foreach (var t in _tracks)
        {
            var set = PropertyBinding.Resolve(root, t.Path, t.Property);
            if (set is null) Log.Warning($"Animation '{Name}': cannot bind '{t.Path}' {t.Property} on '{root.Name}'.");
            else bound.Add((set, t.Curve));
        }
        return bound;
    }
}
