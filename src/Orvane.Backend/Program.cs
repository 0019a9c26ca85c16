/*
 * Starts the backend from the command line and turns its outcome into an exit code. Main has Parse
 * translate the arguments into BackendSettings, starts the service with them and waits until it
 * shuts down. Wrong options surface as ArgumentException and print the usage text; failures of the
 * started service are sorted by exception type and reported through Fail. Parse returns null when
 * only help was asked for.
 */
using Orvane.Backend.Hosting;

namespace Orvane.Backend;

public static class Program
{
    const string Usage = """
        Orvane backend and offline map service
          --urls URL[;URL]     listen addresses (default http://127.0.0.1:5080)
          --db PATH|CONN       SQLite database file (default ~/.local/share/orvane/backend/backend.db), or a PostgreSQL
                               connection string (Host=...;Database=...) or postgres:// URL
          --content DIR        content folder (balloons, treasure chests, rules, map)
          --media DIR          panorama media folder served under /media/
          --map-keys K1,K2     accepted map keys (default: any)
          --mbtiles PATH       raster MBTiles file as the map's tile source
          --tile-url TEMPLATE  XYZ tile URL template ({z}/{x}/{y}) as the tile source
          --public-url URL     base address written into the GASConfig
          --allowed-hosts H1,H2  host names accepted (default: the listen addresses and --public-url's host)
          --report-rate N      catch/alchemy reports per second per device (0: no limit)
          --device-rate N      new devices per minute per client address (default 60; 0: no limit)
          --device-total N     new devices per minute over all addresses (default 600; 0: no limit)
          --trusted-proxy IP[,IP]  load balancers whose X-Forwarded-For gives the client's address
          --max-connections N  concurrent connections (default: the file-descriptor limit less 128)
          --log-json           log as JSON lines
          --log-dir DIR        folder of backend.log (default: the SQLite file's folder, or the default data folder)
          --no-log-file        log to the console only
          --no-request-log     no line per request (warnings and errors only)
          --log-level LEVEL    debug, info (default), warning or error; debug adds a failure's stack
        exit codes: 0 stopped, 2 bad option, 3 content error, 4 cannot listen, 5 database error
        """;

    public static async Task<int> Main(string[] args)
    {
        BackendSettings settings;
        try
        {
            // Option checks throw ArgumentException inside this block, so a bad value ends with
            // code 2 before the service is started.
            settings = Parse(args);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message + "\n" + Usage);
            return 2;
        }
        // Null stands for --help, which prints to standard output and counts as success, unlike a
        // bad option.
        if (settings is null) { Console.WriteLine(Usage); return 0; }
        try
        {
            // The service is scoped to the try block, so it is disposed before a catch below
            // writes its message and before Main returns.
            await using var service = await BackendService.StartAsync(settings);
            // through the log's queue too, so that a stuck standard output cannot hold the start
            service.Log!.Say($"listening on {service.BaseAddress}");
            service.Log.Say($"database {service.Store.Storage.Description}");
            service.Log.Say(service.DescriptorReport);
            await service.WaitForShutdownAsync();
            return 0;
        }
        catch (Content.ContentError e)
        {
            await Fail(settings, "content error: " + e.Message, e);
            return 3;
        }
        catch (Storage.DatabaseError e)
        {
            await Fail(settings, e.Message, e);
            return 5;
        }
        catch (IOException e)
        {
            // Names the addresses that were tried: those from --urls, or the local default with
            // the configured port when none were given.
            var urls = settings.Urls.Length > 0 ? string.Join(", ", settings.Urls) : $"http://127.0.0.1:{settings.Port}";
            await Fail(settings, $"cannot listen on {urls}: {e.Message}", e);
            return 4;
        }
    }

    /// <summary>One line for the terminal; the stack too at --log-level debug.</summary>
    static async Task Fail(BackendSettings settings, string line, Exception e)
    {
        await Console.Error.WriteLineAsync(line);
        // LogLevel values rise with severity, so this holds for Debug and the still finer Trace.
        if (settings.LogLevel <= Microsoft.Extensions.Logging.LogLevel.Debug) await Console.Error.WriteLineAsync(e.ToString());
    }

    /// <summary>A listen address as Kestrel reads it, refused here rather than by a crash at start.</summary>
    static string CheckedUrl(string url)
    {
        try
        {
            var a = Microsoft.AspNetCore.Http.BindingAddress.Parse(url);
            // the slim host has no certificate set-up, so plain http only
            if (a.Scheme == "http" && a.Port is >= 0 and <= 65535) return url;
        }
        catch (FormatException)
        {
        }
        throw new ArgumentException($"--urls needs http addresses like http://127.0.0.1:5080, not \"{url}\"");
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+5", " 5" and an empty text are refused, as
    /// is 2147483648, which overflows an int.
    /// </summary>
    static int Count(string text, string option) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw new ArgumentException($"{option} needs a whole number >= 0");

    static BackendSettings Parse(string[] args)
    {
        // Options left out keep the defaults of BackendSettings, and an option given twice takes
        // its last value.
        var s = new BackendSettings();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: in "--db x.db
            // --log-json", i goes from 0 to 1 here and to 2 in the loop. If no value follows, i
            // has not moved and the message names the option. A following word is taken as the
            // value even if it starts with dashes.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                // Each address is checked while the options are read, and empty parts such as one
                // after a trailing semicolon are dropped.
                case "--urls": s.Urls = Value().Split(';', StringSplitOptions.RemoveEmptyEntries).Select(CheckedUrl).ToArray(); break;
                case "--db": s.DatabasePath = Value(); break;
                case "--content": s.ContentDirectory = Value(); break;
                case "--media": s.MediaDirectory = Value(); break;
                case "--map-keys": s.MapKeys = Value().Split(',', StringSplitOptions.RemoveEmptyEntries); break;
                case "--mbtiles": s.MbTilesPath = Value(); break;
                // Taken as it stands; the constructor of XyzTileSource checks the placeholders and
                // the scheme.
                case "--tile-url": s.TileUrlTemplate = Value(); break;
                case "--public-url":
                    s.PublicBaseAddress = Uri.TryCreate(Value(), UriKind.Absolute, out var pub) && pub.Scheme is "http" or "https"
                        ? pub.AbsoluteUri : throw new ArgumentException($"--public-url needs an absolute http or https address, not \"{args[i]}\"");
                    break;
                // Fractions are allowed, with a point whatever the system's culture: 0.5 means one
                // report in two seconds. NaN fails the comparison and is refused.
                case "--report-rate":
                    s.ReportsPerSecond = double.TryParse(Value(), System.Globalization.CultureInfo.InvariantCulture, out var r) && r >= 0
                        ? r : throw new ArgumentException("--report-rate needs a number >= 0");
                    break;
                case "--device-rate": s.DevicesPerMinutePerAddress = Count(Value(), "--device-rate"); break;
                case "--device-total": s.DevicesPerMinute = Count(Value(), "--device-total"); break;
                case "--allowed-hosts": s.AllowedHosts = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--trusted-proxy":
                    s.TrustedProxies = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    foreach (var ip in s.TrustedProxies)
                        if (!System.Net.IPAddress.TryParse(ip, out _)) throw new ArgumentException($"--trusted-proxy needs IP addresses, not \"{ip}\"");
                    break;
                case "--log-json": s.JsonLog = true; break;
                case "--log-dir": s.LogDirectory = Value(); break;
                case "--no-log-file": s.LogFile = false; break;
                case "--max-connections": s.MaxConnections = Count(Value(), "--max-connections"); break;
                case "--no-request-log": s.RequestLog = false; break;
                case "--log-level":
                    s.LogLevel = Value().ToLowerInvariant() switch
                    {
                        "debug" => Microsoft.Extensions.Logging.LogLevel.Debug,
                        "info" => Microsoft.Extensions.Logging.LogLevel.Information,
                        "warning" or "warn" => Microsoft.Extensions.Logging.LogLevel.Warning,
                        "error" => Microsoft.Extensions.Logging.LogLevel.Error,
                        var other => throw new ArgumentException($"--log-level needs debug, info, warning or error, not \"{other}\""),
                    };
                    break;
                // Ends parsing at once, so options after it are not looked at, while a bad option
                // before it still fails.
                case "--help" or "-h": return null!;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return s;
    }
}
