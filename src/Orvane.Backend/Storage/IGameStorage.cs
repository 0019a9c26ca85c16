using Orvane.Backend.Game;

namespace Orvane.Backend.Storage;

/// <summary>
/// What the game keeps: devices, tokens, holdings, awards, chest visits and the logs of catches and
/// merges. Every write decides inside one transaction, so that several service instances on one
/// database cannot both accept what only one may.
/// </summary>
public interface IGameStorage : IDisposable
{
    /// <summary>Where the data lives, fit for a log line (never a password).</summary>
    string Description { get; }

    /// <summary>Stores a token for the device (created when new) and drops all but the newest <paramref name="keep"/>; returns the hashes dropped.</summary>
    Task<IReadOnlyList<byte[]>> AddTokenAsync(string uuid, byte[] hash, long now, int keep);

    /// <summary>The device and issue time of a token hash, when it is stored.</summary>
    Task<(string Uuid, long IssuedAt)?> FindTokenAsync(byte[] hash);

    Task<bool> DeviceKnownAsync(string uuid);

    Task<IReadOnlyList<CollectedData>> CollectedAsync(string uuid);

    /// <summary>One catch: refused inside the chest's cool-down; points only for the device's first of the kind.</summary>
    Task<Outcome<CollectData>> CollectAsync(string uuid, int balloon, int chest, long coolDownMs, double points, long now);

    /// <summary>Consumes <paramref name="removes"/> and adds <paramref name="ids"/>, or changes nothing when the device lacks one.</summary>
    Task<Outcome<bool>> MergeAsync(string uuid, IReadOnlyList<int> ids, IReadOnlyList<int> removes, long now);

    Task<long> CountCatchesAsync();

    /// <summary>Throws unless the database answers a trivial query before <paramref name="cancel"/>.</summary>
    Task PingAsync(CancellationToken cancel);
}

public static class GameStorage
{
    /// <summary>A PostgreSQL connection string or postgres:// URL, else the path of a SQLite file.</summary>
    public static IGameStorage Open(string database) =>
        PostgresStorage.IsConnectionString(database) ? new PostgresStorage(database) : new SqliteStorage(new Database(database));
}
