using Velto;

namespace Orvane.App.Hunt;

/// <summary>Where the hunt's static maps and walking routes come from, and with which key.</summary>
public static class HuntMapService
{
    /// <summary>Overrides the configuration's map key (a real service's key stays out of files and command lines).</summary>
    public const string KeyVariable = "ORVANE_MAP_KEY";

    /// <summary>"--map-url", else the backend's host (embedded or "--backend URL"), else Google's own service.</summary>
    public static string ServiceUrl(AppOptions options, AppBackend backend)
    {
        if (options.MapUrl is { } map) return map.AbsoluteUri.TrimEnd('/');
        if (backend.BaseAddress is { } address) return address.GetLeftPart(UriPartial.Authority);
        return GoogleMap.DefaultServiceUrl;
    }

    /// <summary>The key from the environment when set, else the configuration's.</summary>
    public static string ApiKey(string configured)
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(KeyVariable);
        return string.IsNullOrWhiteSpace(fromEnvironment) ? configured : fromEnvironment.Trim();
    }
}
