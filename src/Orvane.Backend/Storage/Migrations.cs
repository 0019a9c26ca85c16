/*
 * Holds the SQL that builds the storage schema, as one ordered list for SQLite and one for
 * PostgreSQL. PostgresStorage.Migrate reads the recorded version, runs the PostgresSteps entries
 * from that index on and then records the list's length. Entries are therefore addressed by
 * position: a schema change goes in as a new entry at the end of both lists, since a database
 * already past an entry does not run it again. Every other table refers to devices(uuid), and
 * AddTokenAsync in both storages inserts the device before its token.
 */
namespace Orvane.Backend.Storage;

/// <summary>
/// Schema steps, one list per dialect, step for step the same schema; entry i brings a database
/// from version i to i + 1.
/// </summary>
static class Migrations
{
    /// <summary>
    /// WITHOUT ROWID keeps rows in the primary key's own tree, so a lookup by (uuid, balloon) needs
    /// no second index; catches and merges instead let SQLite number their rows. The key of awards
    /// doubles as the first-of-kind test: a second INSERT OR IGNORE for the same device and balloon
    /// changes 0 rows. The CHECK on holdings makes an update that would take a count below zero
    /// fail.
    /// </summary>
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

    /// <summary>
    /// Times and counts are BIGINT because INTEGER is 32 bits here, too small for the millisecond
    /// times. PostgresStorage.CollectAsync tells a refusal by total being NULL: with a visit at
    /// 1000, p_now 61000 and p_cool_down 300000, orvane_collect sets since to 60000 and returns
    /// before writing. Otherwise since goes back to NULL and total holds the new count. The awards
    /// insert yields a row only for a first of its kind, so coalesce records 0 points for a repeat,
    /// and awarded returns what was recorded.
    /// </summary>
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
        -- one catch in one round trip: the device's row lock, the cool-down, the count, the first-of-kind award
        CREATE FUNCTION orvane_collect(p_uuid TEXT, p_balloon INTEGER, p_chest INTEGER, p_cool_down BIGINT,
                                       p_points DOUBLE PRECISION, p_now BIGINT,
                                       OUT since BIGINT, OUT total BIGINT, OUT awarded DOUBLE PRECISION)
        LANGUAGE plpgsql AS $body$
        BEGIN
            PERFORM 1 FROM devices WHERE uuid = p_uuid FOR UPDATE;
            IF p_cool_down > 0 THEN
                SELECT p_now - caught_at INTO since FROM chest_visits WHERE uuid = p_uuid AND chest = p_chest;
                IF since IS NOT NULL AND since < p_cool_down THEN
                    RETURN;
                END IF;
            END IF;
            since := NULL;
            INSERT INTO holdings(uuid, balloon, count) VALUES (p_uuid, p_balloon, 1)
                ON CONFLICT (uuid, balloon) DO UPDATE SET count = holdings.count + 1
                RETURNING count INTO total;
            WITH a AS (INSERT INTO awards(uuid, balloon, points, awarded_at) VALUES (p_uuid, p_balloon, p_points, p_now)
                       ON CONFLICT DO NOTHING RETURNING points)
            INSERT INTO catches(uuid, balloon, chest, points, caught_at)
                SELECT p_uuid, p_balloon, p_chest, coalesce((SELECT points FROM a), 0), p_now
                RETURNING points INTO awarded;
            INSERT INTO chest_visits(uuid, chest, caught_at) VALUES (p_uuid, p_chest, p_now)
                ON CONFLICT (uuid, chest) DO UPDATE SET caught_at = excluded.caught_at;
        END
        $body$;
        """,
    ];
}
