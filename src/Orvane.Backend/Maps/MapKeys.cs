namespace Orvane.Backend.Maps;

/// <summary>The configured key list; empty accepts any key.</summary>
public sealed class MapKeys(IEnumerable<string> keys)
{
    readonly HashSet<string> _keys = new(keys, StringComparer.Ordinal);

    public bool Accepts(string? key) => _keys.Count == 0 || (key is not null && _keys.Contains(key));
}
