using Microsoft.Data.Sqlite;
using Npgsql;
using Orvane.Backend.Content;
using Orvane.Backend.Game;
using Orvane.Backend.Storage;

namespace Orvane.Backend.Bench.Resilience;

/// <summary>Players made before the service starts, and the check that every catch they were told was recorded is.</summary>
sealed class Players
{
    public static readonly GameContent Content = GameContent.Load(null);
    public static readonly int[] OpenChests = Content.Chests.Where(c => c.LimitTime < 1).Select(c => c.SerialNumber).ToArray();

    public (string Uuid, string Token)[] Devices { get; }
    readonly string _db;

    Players(string db, (string, string)[] devices) { _db = db; Devices = devices; }

    public static Players Make(string db, int count)
    {
        using var store = new GameStore(GameStorage.Open(db), Content, TimeProvider.System);
        return new Players(db, Enumerable.Range(0, count).Select(i => ($"player-{i:D4}", store.IssueToken($"player-{i:D4}"))).ToArray());
    }

    public CatchLoad Load(Uri server, int connections) => new([server], Devices, OpenChests, connections);

    /// <summary>Catches confirmed to a player but missing from the database, over the given loads (run the check with the service stopped or idle).</summary>
    public long Lost(params CatchLoad[] loads)
    {
        var logged = new Dictionary<string, long>();
        const string sql = "SELECT uuid, count(*) FROM catches GROUP BY uuid;";
        if (PostgresStorage.IsConnectionString(_db))
        {
            using var c = new NpgsqlConnection(_db);
            c.Open();
            using var r = new NpgsqlCommand(sql, c).ExecuteReader();
            while (r.Read()) logged[r.GetString(0)] = r.GetInt64(1);
        }
        else
        {
            using var c = new SqliteConnection($"Data Source={_db};Pooling=false");
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = sql;
            using var r = q.ExecuteReader();
            while (r.Read()) logged[r.GetString(0)] = r.GetInt64(1);
        }
        return Devices.Select((d, i) => Math.Max(0, loads.Sum(l => l.Confirmed[i]) - logged.GetValueOrDefault(d.Uuid))).Sum();
    }
}
