/*
 * Builds, starts and shuts down the web service. StartAsync is the way in: the private constructor
 * loads the content, opens the store and calls Build, which sets up logging, Kestrel, middleware
 * and endpoints; after that the listener is started. A request passes the optional log and
 * forwarded-address steps, then host filtering, Guard, routing and rate limiting before its
 * endpoint runs. Content and Store have to be set before Build, because it hands them to the
 * endpoints. Disposal runs the other way: web application, endpoint resources, store.
 */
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
    /// <summary>
    /// Null until StartAsync has bound the listener, so code that runs while Build maps the
    /// endpoints must not read it.
    /// </summary>
    public Uri BaseAddress { get; private set; } = null!;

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

    /// <summary>
    /// The order of the app.Use calls below is the order in which a request meets them, so moving
    /// one changes what the later ones see.
    /// </summary>
    WebApplication Build(BackendSettings settings, Action<ILoggingBuilder>? logging)
    {
        // The content root is tied to the program's folder, so the directory the process is
        // started from does not matter.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // A caller's own logging setup replaces the console choice only; the filters and minimum
        // level below are still added.
        if (logging is not null) logging(builder.Logging);
        else if (settings.JsonLog) builder.Logging.AddJsonConsole(o => { o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; o.UseUtcTimestamp = true; });
        else builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ "; o.UseUtcTimestamp = true; });
        // the framework's own request lines carry full URLs with keys and tokens
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.SetMinimumLevel(settings.LogLevel);
        // a failed start is reported by the caller in one line; its stack only when debugging
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", settings.LogLevel <= LogLevel.Debug ? LogLevel.Debug : LogLevel.None);
        // the service prints its own "listening on" line
        if (settings.LogLevel > LogLevel.Debug) builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = BackendSettings.MaxBodyBytes;
            // The extra 1024 bytes leave room for method, path and protocol version, so a query
            // slightly over MaxQueryLength still reaches Guard and gets its 414 reply; a request
            // line over 3072 bytes is refused by Kestrel itself.
            k.Limits.MaxRequestLineSize = BackendSettings.MaxQueryLength + 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestHeaderCount = 50;
            // Endpoints set in code override configured URLs in Kestrel, so this listener is added
            // only when there are none; Port is ignored otherwise.
            if (settings.Urls.Length == 0) k.Listen(IPAddress.Loopback, settings.Port);
        });
        if (settings.Urls.Length > 0) builder.WebHost.UseUrls(settings.Urls);
        RateLimits.Add(builder.Services, settings);
        builder.Services.Configure<Microsoft.AspNetCore.HostFiltering.HostFilteringOptions>(o =>
        {
            o.AllowedHosts = AllowedHosts.For(settings);
            o.IncludeFailureMessage = false;
        });
        var app = builder.Build();

        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Orvane.Backend.Requests");
        // Placed outermost, so the logged status and time include refusals by the host filter and
        // the error replies Guard writes.
        if (settings.RequestLog) app.Use((ctx, next) => RequestLog.Handle(ctx, next, log));
        if (settings.TrustedProxies.Length > 0)
        {
            // behind a load balancer the client's address is the one it forwards, and only from it
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            // The defaults already contain loopback entries; clearing both lists leaves just the
            // configured proxies. This step must come before the rate limiter, which uses the
            // connection's remote address as a key.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in settings.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            app.UseForwardedHeaders(forwarded);
        }
        app.UseHostFiltering();
        app.Use((ctx, next) => Guard(ctx, next, app.Logger));
        app.UseRouting();
        // Has to follow UseRouting, since named policies such as "reports" are found through the
        // endpoint that routing selected.
        app.UseRateLimiter();

        app.MapGet(GasConfig.Path, (HttpRequest req) =>
            JsonReplies.Json(GasConfig.For(PublicBase(req), settings)));
        _owned.Add(GameEndpoints.Map(app, Store, Content, settings));
        _owned.AddRange(ServiceEndpoints.MapAll(app, this));
        return app;
    }

    /// <summary>
    /// Refuses overlong queries and turns unhandled exceptions into a short reply. Paths under /api
    /// get the JSON shape with status 503, others plain text with 500.
    /// </summary>
    static async Task Guard(HttpContext ctx, RequestDelegate next, ILogger logger)
    {
        // The length counts the leading question mark, so 2047 characters may follow it.
        if ((ctx.Request.QueryString.Value?.Length ?? 0) > BackendSettings.MaxQueryLength)
        {
            ctx.Response.StatusCode = StatusCodes.Status414UriTooLong;
            await ctx.Response.WriteAsync("query too long");
            return;
        }
        try
        {
            // Once the response has started, its status and headers can no longer be replaced, so
            // such exceptions pass through, as do cancellations.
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

    Uri PublicBase(HttpRequest req) =>
        !string.IsNullOrEmpty(Settings.PublicBaseAddress) ? new Uri(Settings.PublicBaseAddress)
        : new Uri($"{req.Scheme}://{req.Host.Value}/");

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
