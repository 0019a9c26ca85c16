namespace Orvane.Backend.Hosting;

/// <summary>Everything a deployment can set; the defaults give a working offline service on loopback.</summary>
public sealed class BackendSettings
{
    /// <summary>Addresses to listen on; empty means 127.0.0.1 on <see cref="Port"/>.</summary>
    public string[] Urls { get; set; } = [];
    public int Port { get; set; } = 5080;
    public string DatabasePath { get; set; } = DefaultDatabasePath();
    /// <summary>Lowest level logged; at Debug a failure to start also prints its stack.</summary>
    public Microsoft.Extensions.Logging.LogLevel LogLevel { get; set; } = Microsoft.Extensions.Logging.LogLevel.Information;

    /// <summary>The database in the user's data folder ($XDG_DATA_HOME/orvane/backend, else ~/.local/share/orvane/backend), the one the app's embedded backend uses: no root needed.</summary>
    public static string DefaultDatabasePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "orvane", "backend", "backend.db");
    }
    public string? ContentDirectory { get; set; }
    /// <summary>Folder of panorama media served under /media/.</summary>
    public string? MediaDirectory { get; set; }
    /// <summary>Accepted map keys; empty accepts any key.</summary>
    public string[] MapKeys { get; set; } = [];
    /// <summary>An MBTiles file of raster PNG tiles used instead of the drawn vector map.</summary>
    public string? MbTilesPath { get; set; }
    /// <summary>A tile URL template with {z}, {x} and {y} used instead of the drawn vector map.</summary>
    public string? TileUrlTemplate { get; set; }
    /// <summary>Map tiles kept decoded for composing static maps (512 × 512 at scale 2: 1 MB each); 0: only while an image that uses them is made.</summary>
    public int MapTilesKept { get; set; } = Maps.MapEndpoints.TileCacheSize;
    /// <summary>Composed static-map PNGs kept to answer the same request again.</summary>
    public int MapImagesKept { get; set; } = Maps.MapEndpoints.ImageCacheSize;
    /// <summary>Static maps composed at the same time (each holds its tiles and the whole picture); 0: no limit.</summary>
    public int MapsComposedAtOnce { get; set; }
    /// <summary>Load balancers whose X-Forwarded-For names the client, for the per-address limits; empty trusts none.</summary>
    public string[] TrustedProxies { get; set; } = [];
    /// <summary>Host names accepted in requests; empty: the listen addresses and the host of <see cref="PublicBaseAddress"/>.</summary>
    public string[] AllowedHosts { get; set; } = [];
    /// <summary>Base address written into the GASConfig; empty takes it from each request (one of the allowed hosts).</summary>
    public string? PublicBaseAddress { get; set; }
    /// <summary>Catch and alchemy reports per second per device (twice that in a burst); 0 turns the limit off.</summary>
    public double ReportsPerSecond { get; set; } = 5;
    /// <summary>Reports a device may send at once; 0: twice <see cref="ReportsPerSecond"/>.</summary>
    public int ReportBurst { get; set; }
    /// <summary>
    /// Tokens issued per hour to one known device after a burst of <see cref="TokenBurst"/> (one fewer than the five a device keeps,
    /// so a stranger who knows its id cannot push out the owner's token in one burst). 0 turns the limit off.
    /// </summary>
    public double TokensPerHour { get; set; } = 60;
    public int TokenBurst { get; set; } = 4;
    /// <summary>Token requests per second from one client address (twice that in a burst); 0 turns the limit off.</summary>
    public double TokenRequestsPerSecondPerAddress { get; set; } = 20;
    /// <summary>New devices per minute from one client address, all of them at once at most; 0 turns the limit off.</summary>
    public int DevicesPerMinutePerAddress { get; set; } = 60;
    /// <summary>New devices per minute over all addresses, all of them at once at most; 0 turns the limit off.</summary>
    public int DevicesPerMinute { get; set; } = 600;
    /// <summary>Farthest an origin or destination may lie from the ways and still get a route, in metres.</summary>
    public double SnapMetres { get; set; } = Directions.WalkNetwork.DefaultSnapMetres;
    public bool RequestLog { get; set; } = true;
    /// <summary>Also log to a rotated file (<see cref="Logging.LogOutputs.FileName"/>) in <see cref="LogDirectory"/>.</summary>
    public bool LogFile { get; set; } = true;
    /// <summary>Folder of the log file; empty: the SQLite file's folder, or the default data folder for PostgreSQL.</summary>
    public string? LogDirectory { get; set; }
    public long LogFileBytes { get; set; } = Logging.RotatingFile.DefaultMaxBytes;
    public int LogFilesKept { get; set; } = Logging.RotatingFile.DefaultKept;
    /// <summary>Concurrent connections accepted; 0: the descriptor limit less what the service needs for itself.</summary>
    public long MaxConnections { get; set; }
    public bool JsonLog { get; set; }
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public const int MaxQueryLength = 2048;
    public const long MaxBodyBytes = 16 * 1024;
}
