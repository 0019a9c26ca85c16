namespace Orvane.Backend.Storage;

/// <summary>
/// Schema steps, one list per dialect, step for step the same schema; entry i brings a database
/// from version i to i + 1.
/// </summary>
static class Migrations
{
    public static readonly string[] Steps =
    [
        """
        CREATE TABLE devices (uuid TEXT PRIMARY KEY, created_at INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE tokens (
            token_hash BLOB PRIMARY KEY,
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            issued_at INTEGER NOT NULL) WITHOUT ROWID;
        CREATE INDEX tokens_by_device ON tokens(uuid, issued_at);
        CREATE TABLE holdings (
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            balloon INTEGER NOT NULL,
            count INTEGER NOT NULL CHECK (count >= 0),
            PRIMARY KEY (uuid, balloon)) WITHOUT ROWID;
        CREATE TABLE awards (
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            balloon INTEGER NOT NULL,
            points REAL NOT NULL,
            awarded_at INTEGER NOT NULL,
            PRIMARY KEY (uuid, balloon)) WITHOUT ROWID;
        CREATE TABLE chest_visits (
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            chest INTEGER NOT NULL,
            caught_at INTEGER NOT NULL,
            PRIMARY KEY (uuid, chest)) WITHOUT ROWID;
        CREATE TABLE catches (
            id INTEGER PRIMARY KEY,
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            balloon INTEGER NOT NULL,
            chest INTEGER NOT NULL,
            points REAL NOT NULL,
            caught_at INTEGER NOT NULL);
        CREATE TABLE merges (
            id INTEGER PRIMARY KEY,
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            ids TEXT NOT NULL,
            removes TEXT NOT NULL,
            merged_at INTEGER NOT NULL);
        """,
    ];

    public static readonly string[] PostgresSteps =
    [
        """
        CREATE TABLE devices (uuid TEXT PRIMARY KEY, created_at BIGINT NOT NULL);
        CREATE TABLE tokens (
            token_hash BYTEA PRIMARY KEY,
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            issued_at BIGINT NOT NULL);
        CREATE INDEX tokens_by_device ON tokens(uuid, issued_at);
        CREATE TABLE holdings (
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            balloon INTEGER NOT NULL,
            count BIGINT NOT NULL CHECK (count >= 0),
            PRIMARY KEY (uuid, balloon));
        CREATE TABLE awards (
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            balloon INTEGER NOT NULL,
            points DOUBLE PRECISION NOT NULL,
            awarded_at BIGINT NOT NULL,
            PRIMARY KEY (uuid, balloon));
        CREATE TABLE chest_visits (
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            chest INTEGER NOT NULL,
            caught_at BIGINT NOT NULL,
            PRIMARY KEY (uuid, chest));
        CREATE TABLE catches (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            balloon INTEGER NOT NULL,
            chest INTEGER NOT NULL,
            points DOUBLE PRECISION NOT NULL,
            caught_at BIGINT NOT NULL);
        CREATE TABLE merges (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            uuid TEXT NOT NULL REFERENCES devices(uuid),
            ids TEXT NOT NULL,
            removes TEXT NOT NULL,
            merged_at BIGINT NOT NULL);
        """,
    ];
}
