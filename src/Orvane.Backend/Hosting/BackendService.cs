using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orvane.Backend.Content;
using Orvane.Backend.Game;
using Orvane.Backend.Logging;
using Orvane.Backend.Storage;

namespace Orvane.Backend.Hosting;

/// <summary>The whole service: storage, content, endpoints, Kestrel.</summary>
public sealed class BackendService : IAsyncDisposable
{
    readonly WebApplication _app;
    /// <summary>
    /// Disposables returned by the endpoint mappings; they are released after the web application
    /// and before the store.
    /// </summary>
    readonly List<IDisposable> _owned = [];

    public BackendSettings Settings { get; }
    public GameContent Content { get; }
    public GameStore Store { get; }
    public Uri BaseAddress { get; private set; } = null!;
    /// <summary>The service's own log outputs (console and file); null when the caller set up logging.</summary>
    public QueuedLoggerProvider? Log { get; private set; }
    /// <summary>Concurrent connections accepted; more are closed at once.</summary>
    public long MaxConnections { get; private set; }
    /// <summary>The descriptor limits found at start and the connection cap taken from them, as one line.</summary>
    public string DescriptorReport { get; private set; } = "";
    /// <summary>The game endpoints' rate limits.</summary>
    public GameLimits GameLimits { get; private set; } = null!;

    BackendService(BackendSettings settings, Action<ILoggingBuilder>? logging)
    {
        Settings = settings;
        Content = GameContent.Load(settings.ContentDirectory);
        Store = new GameStore(GameStorage.Open(settings.DatabasePath), Content, settings.Clock);
        try
        {
            _app = Build(settings, logging);
        }
        catch
        {
            // The caller gets no instance to dispose when a constructor throws, so whatever was
            // opened up to here is released before the exception goes on.
            foreach (var d in _owned) d.Dispose();
            Store.Dispose();
            throw;
        }
    }

    WebApplication Build(BackendSettings settings, Action<ILoggingBuilder>? logging)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (logging is not null) logging(builder.Logging);
        else
        {
            Log = LogOutputs.Create(settings);
            _owned.Add(Log);
            builder.Logging.AddProvider(Log);
        }
        // the framework's own request lines carry full URLs with keys and tokens
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.SetMinimumLevel(settings.LogLevel);
        // a failed start is reported by the caller in one line; its stack only when debugging
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", settings.LogLevel <= LogLevel.Debug ? LogLevel.Debug : LogLevel.None);
        // the service prints its own "listening on" line
        if (settings.LogLevel > LogLevel.Debug) builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
        // a request line ends in CR LF; bare LF is refused, as a proxy in front may read it otherwise
        AppContext.SetSwitch("Microsoft.AspNetCore.Server.Kestrel.DisableHttp1LineFeedTerminators", true);
        var descriptors = ConnectionLimits.RaiseDescriptorLimit();
        var open = ConnectionLimits.OpenDescriptors();
        MaxConnections = settings.MaxConnections > 0 ? settings.MaxConnections : ConnectionLimits.MaxConnections(descriptors?.Soft, open);
        DescriptorReport = descriptors is { } d
            ? $"file descriptors: soft limit {d.Soft}, hard limit {d.Hard}, {open} open at start; at most {MaxConnections} connections"
            : $"file descriptors: limit unknown; at most {MaxConnections} connections";
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = BackendSettings.MaxBodyBytes;
            k.Limits.MaxRequestLineSize = BackendSettings.MaxQueryLength + 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestHeaderCount = 50;
            ConnectionLimits.Apply(k.Limits);
            if (settings.Urls.Length == 0) k.Listen(IPAddress.Loopback, settings.Port);
        });
        if (settings.Urls.Length > 0) builder.WebHost.UseUrls(settings.Urls);
        ConnectionLimits.AddGatedTransport(builder.Services, MaxConnections);
        RateLimits.Add(builder.Services);
        builder.Services.Configure<Microsoft.AspNetCore.HostFiltering.HostFilteringOptions>(o =>
        {
            o.AllowedHosts = AllowedHosts.For(settings);
            o.IncludeFailureMessage = false;
        });
        var app = builder.Build();

        if (Store.Storage is SqliteStorage sqlite)
            foreach (var notice in sqlite.Database.Notices) app.Logger.LogWarning("{Notice}", notice);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Orvane.Backend.Requests");
        if (settings.RequestLog) app.Use((ctx, next) => RequestLog.Handle(ctx, next, log));
        if (settings.TrustedProxies.Length > 0)
        {
            // behind a load balancer the client's address is the one it forwards, and only from it
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in settings.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            app.UseForwardedHeaders(forwarded);
        }
        app.UseHostFiltering();
        app.Use((ctx, next) => Guard(ctx, next, app.Logger));
        app.UseRouting();
        app.UseRateLimiter();

        app.MapGet(GasConfig.Path, (HttpRequest req) =>
            JsonReplies.Json(GasConfig.For(PublicBase(req), settings)));
        GameLimits = GameEndpoints.Map(app, Store, Content, settings);
        HealthEndpoints.Map(app, Store);
        _owned.AddRange(ServiceEndpoints.MapAll(app, this));
        return app;
    }

    static async Task Guard(HttpContext ctx, RequestDelegate next, ILogger logger)
    {
        // every reply says what it is; a browser is never to guess another type from the bytes
        ctx.Response.Headers.XContentTypeOptions = "nosniff";
        if ((ctx.Request.QueryString.Value?.Length ?? 0) > BackendSettings.MaxQueryLength)
        {
            ctx.Response.StatusCode = StatusCodes.Status414UriTooLong;
            await ctx.Response.WriteAsync("query too long");
            return;
        }
        try
        {
            await next(ctx);
        }
        catch (Exception e) when (!ctx.Response.HasStarted && e is not OperationCanceledException)
        {
            logger.LogError(e, "request {Path} failed", ctx.Request.Path.Value);
            ctx.Response.Clear();
            if (ctx.Request.Path.StartsWithSegments("/api"))
                await JsonReplies.Json(new AllResult(false, Messages.ServerError), StatusCodes.Status503ServiceUnavailable).ExecuteAsync(ctx);
            else
            {
                ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await ctx.Response.WriteAsync("internal error");
            }
        }
    }

    /// <summary>
    /// --public-url, else the host name the request used (one of the allowed hosts) on the port it
    /// actually reached: the Host header's own port is the sender's to choose and is never used.
    /// </summary>
    Uri PublicBase(HttpRequest req) =>
        !string.IsNullOrEmpty(Settings.PublicBaseAddress) ? new Uri(Settings.PublicBaseAddress)
        : new UriBuilder(req.Scheme, req.Host.Host, req.HttpContext.Connection.LocalPort).Uri;

    public static async Task<BackendService> StartAsync(BackendSettings settings, Action<ILoggingBuilder>? logging = null)
    {
        var service = new BackendService(settings, logging);
        try
        {
            await service._app.StartAsync();
            // Read after the start because a configured port of 0 is replaced by the real one only
            // when the listener is bound.
            var address = service._app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
                .Features.Get<IServerAddressesFeature>()!.Addresses.First();
            service.BaseAddress = new Uri(address.Replace("0.0.0.0", "127.0.0.1").Replace("[::]", "127.0.0.1").TrimEnd('/') + "/");
            return service;
        }
        catch
        {
            await service.DisposeAsync();
            throw;
        }
    }

    public GasConfig GasConfigFor(Uri baseAddress) => GasConfig.For(baseAddress, Settings);

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync() => await _app.StopAsync();

    /// <summary>
    /// The application stops first so that running requests can finish while the endpoint resources
    /// and the store are still open. StartAsync also comes here after a failed start.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        try { await _app.StopAsync(); } catch (InvalidOperationException) { /* never started */ }
        await _app.DisposeAsync();
        foreach (var d in _owned) d.Dispose();
        Store.Dispose();
    }
}
