using Npgsql;
using Orvane.Backend.Storage;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Tests;

public sealed class PostgresStorageTests
{
    [Theory]
    [InlineData("Host=db.example;Database=hunt;Username=u", true)]
    [InlineData("server=db.example;database=hunt", true)]
    [InlineData("postgres://u:p@db.example/hunt", true)]
    [InlineData("postgresql://db.example:5433/hunt", true)]
    [InlineData("/var/lib/orvane/backend.db", false)]
    [InlineData("host.db", false)]
    [InlineData("data/Host=1.db", false)]
    public void Db_values_name_a_file_or_a_server(string value, bool server) =>
        Assert.Equal(server, PostgresStorage.IsConnectionString(value));

    [Theory]
    [InlineData("postgres://hunt%40ops:p%3Ass@db.example:5433/hunt_db?sslmode=disable", "hunt@ops", "p:ss", "db.example", 5433, "hunt_db")]
    [InlineData("postgresql://db.example/hunt", null, null, "db.example", 5432, "hunt")]
    [InlineData("Host=db.example;Port=6000;Database=hunt;Username=u;Password=pw", "u", "pw", "db.example", 6000, "hunt")]
    public void Both_forms_of_a_connection_string_are_read(string value, string? user, string? password, string host, int port, string database)
    {
        var b = PostgresStorage.Parse(value);
        Assert.Equal((user, password, host, port, database), (b.Username, b.Password, b.Host, b.Port, b.Database));
    }

    [Theory]
    [InlineData("Host=127.0.0.1;Port=1;Database=hunt;Username=u;Password=SECRETPW1;Timeout=2")]
    [InlineData("postgres://u:SECRETPW2@127.0.0.1:1/hunt?Timeout=2")]
    [InlineData("Host=127.0.0.1;Password=SECRETPW3;Bogus Key=1")]
    public void A_failure_never_shows_the_password(string value)
    {
        var e = Assert.Throws<DatabaseError>(() => new PostgresStorage(value));
        Assert.DoesNotContain("SECRETPW", e.ToString());
    }

    [Fact]
    public void Instances_starting_together_migrate_once_and_a_newer_schema_is_refused()
    {
        var cluster = PostgresCluster.Shared;
        var db = cluster.CreateDatabase();
        try
        {
            var opened = Enumerable.Range(0, 4).AsParallel().Select(_ => new PostgresStorage(db)).ToList();
            Assert.All(opened, s => Assert.Equal(Migrations.PostgresSteps.Length, s.SchemaVersion));
            opened.ForEach(s => s.Dispose());
            using (var c = new NpgsqlConnection(db))
            {
                c.Open();
                using var cmd = new NpgsqlCommand("UPDATE schema_version SET version = 999;", c);
                cmd.ExecuteNonQuery();
            }
            var e = Assert.Throws<DatabaseError>(() => new PostgresStorage(db));
            Assert.Contains("999", e.Message);
        }
        finally
        {
            cluster.DropDatabase(db);
        }
    }

    [Fact]
    public void Only_a_hash_of_the_token_is_stored()
    {
        var cluster = PostgresCluster.Shared;
        var db = cluster.CreateDatabase();
        try
        {
            string token;
            using (var store = new Game.GameStore(new PostgresStorage(db), Content.GameContent.Load(null), TimeProvider.System))
                token = store.IssueToken("hash-device");
            using var c = new NpgsqlConnection(db);
            c.Open();
            using var cmd = new NpgsqlCommand("SELECT token_hash FROM tokens WHERE uuid = 'hash-device';", c);
            var stored = (byte[])cmd.ExecuteScalar()!;
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)), stored);
        }
        finally
        {
            cluster.DropDatabase(db);
        }
    }

    [Fact]
    public void Both_dialects_have_every_schema_step() =>
        Assert.Equal(Migrations.Steps.Length, Migrations.PostgresSteps.Length);
}
