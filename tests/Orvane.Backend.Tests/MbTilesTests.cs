/*
 * Tests static map images drawn from an MBTiles file, which is an SQLite database of tiles. Each
 * test writes its own file, starts a backend with MbTilesPath set to it and requests an image
 * around latitude and longitude 0. One file has a tile table whose reads fail and must lead to a
 * 502; the other holds solid-coloured tiles, so a pixel's colour tells which tile it came from.
 */
using Microsoft.Data.Sqlite;
using Orvane.Backend.Maps;
using SkiaSharp;

namespace Orvane.Backend.Tests;

public sealed class MbTilesTests
{
    /// <summary>
    /// At zoom 2 x and y run from 0 to 3, so the first two channels go from 40 to 220, fit a byte
    /// and differ for every tile. Tile (2,1) is (160, 100, 200).
    /// </summary>
    static SKColor ColourOf(int x, int y) => new((byte)(40 + x * 60), (byte)(40 + y * 60), 200);

    /// <summary>Zoom 2, every tile a solid colour named by its Google x and y, stored with TMS rows.</summary>
    static void WriteTiles(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=false");
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "CREATE TABLE tiles (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_data BLOB);";
            cmd.ExecuteNonQuery();
        }
        for (var x = 0; x < 4; x++)
            for (var y = 0; y < 4; y++)
            {
                using var bmp = new SKBitmap(256, 256);
                bmp.Erase(ColourOf(x, y));
                using var png = bmp.Encode(SKEncodedImageFormat.Png, 100);
                using var cmd = c.CreateCommand();
                cmd.CommandText = "INSERT INTO tiles VALUES (2, $x, $row, $d);";
                cmd.Parameters.AddWithValue("$x", x);
                // TMS counts rows from the south and Google from the north, hence 2^2 - 1 - y: y =
                // 1 is stored as row 2. A reader that forgot the flip would swap the upper and
                // lower colours.
                cmd.Parameters.AddWithValue("$row", 3 - y);
                cmd.Parameters.AddWithValue("$d", png.ToArray());
                cmd.ExecuteNonQuery();
            }
    }

    [Fact]
    public async Task A_file_that_fails_to_read_gives_502()
    {
        var folder = Directory.CreateTempSubdirectory("orvane-mbtiles-").FullName;
        var file = Path.Combine(folder, "failing.mbtiles");
        using (var c = new SqliteConnection($"Data Source={file};Pooling=false"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // every read of this "tiles" stops with an SQLite error, as a damaged file does
            cmd.CommandText = "CREATE VIEW tiles AS SELECT 0 AS zoom_level, 0 AS tile_column, 0 AS tile_row, zeroblob(1) AS tile_data " +
                              "WHERE abs(-9223372036854775807 - 1) > 0;";
            // Creating the view does not evaluate its condition. Only a SELECT does, and there abs
            // of the smallest 64-bit integer overflows, which SQLite reports as an error.
            cmd.ExecuteNonQuery();
        }
        var backend = new BackendFixture { Configure = s => s.MbTilesPath = file };
        await backend.InitializeAsync();
        try
        {
            using var res = await backend.Http.GetAsync(MapEndpoints.StaticMapPath + "?center=0,0&zoom=2&size=64x64");
            Assert.Equal(System.Net.HttpStatusCode.BadGateway, res.StatusCode);
        }
        finally
        {
            await backend.DisposeAsync();
            // Pooled connections can keep the file open after the backend has gone, which on
            // Windows would make deleting the folder fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task Image_is_composed_from_the_tiles_around_the_centre()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvane-mbtiles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "tiles.mbtiles");
        WriteTiles(file);
        var backend = new BackendFixture { Configure = s => s.MbTilesPath = file };
        await backend.InitializeAsync();
        try
        {
            // (0, 0) is the corner shared by Google tiles (1,1), (2,1), (1,2) and (2,2) at zoom 2
            var bytes = await backend.Http.GetByteArrayAsync(MapEndpoints.StaticMapPath + "?center=0,0&zoom=2&size=200x100&scale=2");
            // Scale 2 doubles 200x100 to 400x200 pixels, with the shared corner at (200, 100). The
            // four samples lie in the middle of the quadrants, away from the seams; PNG is
            // lossless, so colours can be compared exactly.
            using var bmp = SKBitmap.Decode(bytes);
            Assert.Equal((400, 200), (bmp.Width, bmp.Height));
            Assert.Equal(ColourOf(1, 1), bmp.GetPixel(100, 50));
            Assert.Equal(ColourOf(2, 1), bmp.GetPixel(300, 50));
            Assert.Equal(ColourOf(1, 2), bmp.GetPixel(100, 150));
            Assert.Equal(ColourOf(2, 2), bmp.GetPixel(300, 150));

            // zoom 3 is not in the file: the quarter of the zoom-2 tile is enlarged
            var deeper = await backend.Http.GetByteArrayAsync(MapEndpoints.StaticMapPath + "?center=0,0&zoom=3&size=64x64");
            // At zoom 3 the centre is the corner between tiles (3,3) and (4,4). Halving gives
            // their zoom-2 parents (1,1) and (2,2), whose colours must appear above left and below
            // right of pixel (32, 32).
            using var up = SKBitmap.Decode(deeper);
            Assert.Equal(ColourOf(1, 1), up.GetPixel(10, 10));
            Assert.Equal(ColourOf(2, 2), up.GetPixel(50, 50));
        }
        finally
        {
            await backend.DisposeAsync();
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }
}
