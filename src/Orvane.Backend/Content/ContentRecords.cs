namespace Orvane.Backend.Content;

/// <summary>One catalogue entry, served with these member names.</summary>
public sealed record BalloonRecord(
    int SerialNumber, string Name, string Rare, string ModelKey, int FailedCount, int RequireSuccessCount);

/// <summary>One treasure-chest point, served with these member names.</summary>
public sealed record ChestRecord(
    int SerialNumber, string PlaceName, double Latitude, double Longitude,
    float TriggerDistance, float SearchDistance, double LimitTime);

public sealed record GeoPoint(double Latitude, double Longitude);

/// <summary>Deployment rules: the event ground and the points per rarity.</summary>
public sealed record RulesRecord(string EventName, GeoPoint Center, Dictionary<string, double> PointsByRarity);

public enum Rarity { N = 0, R = 1, SR = 2, SSR = 3 }
