using System.Text.Json;
using Orvane.Backend.Content;

namespace Orvane.Backend.Tests;

/// <summary>A content folder with the built-in catalogue and chests and a map of the test's own.</summary>
public static class TestContent
{
    public static string WithMap(string folder, object map)
    {
        var dir = Path.Combine(folder, "content");
        Directory.CreateDirectory(dir);
        foreach (var f in new[] { GameContent.BalloonsFile, GameContent.ChestsFile, GameContent.RulesFile })
            File.Copy(Path.Combine(GameContent.DefaultDirectory, f), Path.Combine(dir, f), true);
        File.WriteAllText(Path.Combine(dir, GameContent.MapFile), JsonSerializer.Serialize(map));
        return dir;
    }

    /// <summary>The chest the protocol tests catch at again and again: the built-in content's chest 1 without its cool-down.</summary>
    public const int NoCoolDownChest = 1;

    /// <summary>The built-in content with the <paramref name="chests"/> (else <see cref="NoCoolDownChest"/>) free of their cool-downs (every shipped chest has one).</summary>
    public static string WithoutCoolDown(string folder, params int[] chests)
    {
        if (chests.Length == 0) chests = [NoCoolDownChest];
        var dir = Path.Combine(folder, "content-no-cool-down");
        Directory.CreateDirectory(dir);
        foreach (var f in new[] { GameContent.BalloonsFile, GameContent.RulesFile, GameContent.MapFile })
            File.Copy(Path.Combine(GameContent.DefaultDirectory, f), Path.Combine(dir, f), true);
        var records = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(GameContent.DefaultDirectory, GameContent.ChestsFile)))!.AsArray();
        foreach (var c in records)
            if (chests.Contains((int)c!["SerialNumber"]!)) c["LimitTime"] = 0;
        File.WriteAllText(Path.Combine(dir, GameContent.ChestsFile), records.ToJsonString());
        return dir;
    }

    /// <summary>Corners of a square of <paramref name="metres"/> centred on a point.</summary>
    public static double[][] Square(double lat, double lon, double metres)
    {
        var dLat = metres / 2 / 111320.0;
        var dLon = metres / 2 / (111320.0 * Math.Cos(lat * Math.PI / 180));
        return [[lat - dLat, lon - dLon], [lat - dLat, lon + dLon], [lat + dLat, lon + dLon], [lat + dLat, lon - dLon]];
    }
}
