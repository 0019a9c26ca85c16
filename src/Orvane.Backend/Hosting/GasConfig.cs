/*
 * Builds the configuration document that tells the client where each endpoint is, by combining the
 * base address BackendService supplies with the path constants of GameEndpoints.
 */
using System.Text.Json.Serialization;
using Orvane.Backend.Game;

namespace Orvane.Backend.Hosting;

/// <summary>The client's configuration: every backend address, absolute, and the map key.</summary>
public sealed record GasConfig(
    [property: JsonPropertyName("handBookUrl")] string HandBookUrl,
    [property: JsonPropertyName("treasureChestUrl")] string TreasureChestUrl,
    [property: JsonPropertyName("googleMapApiKey")] string GoogleMapApiKey,
    [property: JsonPropertyName("tokenUrl")] string TokenUrl,
    [property: JsonPropertyName("collectedUrl")] string CollectedUrl,
    [property: JsonPropertyName("collectUrl")] string CollectUrl,
    [property: JsonPropertyName("mergeUrl")] string MergeUrl)
{
    public const string Path = "/config/GASConfig.json";
    /// <summary>Key handed out when the service accepts any key.</summary>
    public const string OpenKey = "offline";

    /// <summary>
    /// The client receives the first configured map key, so the order of MapKeys matters; with no
    /// keys configured it receives OpenKey.
    /// </summary>
    public static GasConfig For(Uri baseAddress, BackendSettings settings)
    {
        string At(string path) => new Uri(baseAddress, path).AbsoluteUri;
        return new GasConfig(
            At(GameEndpoints.HandBookPath), At(GameEndpoints.TreasureChestPath),
            settings.MapKeys.Length > 0 ? settings.MapKeys[0] : OpenKey,
            At(GameEndpoints.TokenPath), At(GameEndpoints.CollectedPath),
            At(GameEndpoints.CollectPath), At(GameEndpoints.MergePath));
    }
}
