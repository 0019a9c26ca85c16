/*
 * Answers whether the app may use a device feature, without asking a real system. A PermissionSet
 * holds only the refused names, so any name not in that set counts as granted. Deny, Grant and the
 * check all expand short names first, which lets one word stand for several Android permissions.
 * Requests change no permission: they note the names and post the answers to the engine's main
 * thread. The static Permissions forwards to the current engine's set.
 */
namespace Velto;

/// <summary>Runtime permissions by Android name; granted on the desktop unless refused for the run.</summary>
public sealed class PermissionSet
{
    public const string Camera = "android.permission.CAMERA";
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string CoarseLocation = "android.permission.ACCESS_COARSE_LOCATION";
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";

    /// <summary>
    /// Short names match in any letter case, while full Android names are compared exactly in the
    /// sets below.
    /// </summary>
    private static readonly Dictionary<string, string[]> ShortNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["camera"] = [Camera],
        ["location"] = [FineLocation, CoarseLocation],
        ["storage"] = [ExternalStorageWrite, ExternalStorageRead],
    };

    private readonly object _gate = new();
    private readonly HashSet<string> _denied = new(StringComparer.Ordinal);
    private readonly HashSet<string> _requested = new(StringComparer.Ordinal);
    private readonly Engine _engine;

    internal PermissionSet(Engine engine, IEnumerable<string> denied)
    {
        _engine = engine;
        // Goes through Deny, so the starting list may use short names too.
        foreach (var d in denied) Deny(d);
    }

    /// <summary>Expands "camera", "location", "storage" to Android names; other names stay as given.</summary>
    public static IEnumerable<string> Expand(string name)
    {
        var n = name.Trim();
        return ShortNames.TryGetValue(n, out var names) ? names : [n];
    }

    public void Deny(string name)
    {
        lock (_gate) foreach (var n in Expand(name)) _denied.Add(n);
    }

    public void Grant(string name)
    {
        lock (_gate) foreach (var n in Expand(name)) _denied.Remove(n);
    }

    public bool HasUserAuthorizedPermission(string name)
    {
        // True only if none of the expanded names is refused. After Deny(FineLocation), "location"
        // is false while CoarseLocation is still true.
        lock (_gate) return !Expand(name).Any(_denied.Contains);
    }

    public bool WasRequested(string name)
    {
        // Looks for the name just as it was passed to RequestUserPermissions, with no trimming or
        // expansion.
        lock (_gate) return _requested.Contains(name);
    }

    /// <summary>Asks for permissions; the answers arrive on the main thread at the start of the next frame.</summary>
    public void RequestUserPermissions(IEnumerable<string> names, Action<string>? granted = null, Action<string>? denied = null)
    {
        // Copied at once, because the posted action runs later and the caller's sequence may have
        // changed by then.
        var list = names.ToArray();
        lock (_gate) foreach (var n in list) _requested.Add(n);
        _engine.Log.Info($"Permission request: {string.Join(", ", list)}");
        _engine.MainThread.Post(() =>
        {
            // The state is read when the action runs, so a Deny or Grant made after the request
            // still counts. Each listed name gets one answer, a short name included, and the
            // callbacks run outside _gate.
            foreach (var n in list)
            {
                if (HasUserAuthorizedPermission(n)) granted?.Invoke(n);
                else denied?.Invoke(n);
            }
        });
    }
}

/// <summary>Permissions of the current engine.</summary>
public static class Permissions
{
    public const string Camera = PermissionSet.Camera;
    public const string FineLocation = PermissionSet.FineLocation;
    public const string CoarseLocation = PermissionSet.CoarseLocation;
    public const string ExternalStorageWrite = PermissionSet.ExternalStorageWrite;
    public const string ExternalStorageRead = PermissionSet.ExternalStorageRead;

    private static PermissionSet S => Engine.Require().Permissions;

    public static bool HasUserAuthorizedPermission(string name) => S.HasUserAuthorizedPermission(name);

    public static void RequestUserPermission(string name, Action<string>? granted = null, Action<string>? denied = null) =>
        S.RequestUserPermissions([name], granted, denied);

    public static void RequestUserPermissions(IEnumerable<string> names, Action<string>? granted = null, Action<string>? denied = null) =>
        S.RequestUserPermissions(names, granted, denied);
}
