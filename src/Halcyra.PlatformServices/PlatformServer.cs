using System.Net;
using Halcyra.PlatformServices.Access;
using Halcyra.PlatformServices.Contracts;
using Halcyra.PlatformServices.Control;
using Halcyra.PlatformServices.Delivery;
using Halcyra.PlatformServices.Games;
using Halcyra.PlatformServices.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Halcyra.PlatformServices;

/// <summary>The running platform-services server: Kestrel on 127.0.0.1, the delivery, games and control endpoints.
/// Tests start one in their own process; the game starts the executable as a child process.</summary>
public sealed class PlatformServer : IAsyncDisposable
{
    public const string TOKEN_VARIABLE = Routes.TOKEN_VARIABLE;

    /// <summary>How long a stop waits for requests in flight before it cuts them (a commit in flight is written
    /// whole or not at all either way).</summary>
    public static readonly TimeSpan SHUTDOWN_TIMEOUT = TimeSpan.FromSeconds(1.5);

    private readonly WebApplication m_App;

    private PlatformServer(WebApplication app, Uri url, string token)
    {
        m_App = app;
        Url = url;
        Token = token;
    }

    public Uri Url { get; }

    /// <summary>The access token every request must carry.</summary>
    public string Token { get; }

    public FaultSettings Faults => m_App.Services.GetRequiredService<FaultSettings>();

    public PackCatalog Catalog => m_App.Services.GetRequiredService<PackCatalog>();

    public SessionRegistry Sessions => m_App.Services.GetRequiredService<SessionRegistry>();

    /// <summary>Cancelled when the server begins to stop (SIGTERM or SIGINT included).</summary>
    public CancellationToken Stopping => m_App.Lifetime.ApplicationStopping;

    /// <summary>Starts listening. Every request must carry <paramref name="token"/>; without one the server makes its own
    /// (<see cref="Token"/>).</summary>
    public static Task<PlatformServer> StartAsync(ServerOptions options, string? token = null, Action<string>? log = null, TimeProvider? clock = null)
        => StartAsync(options, token, log, clock, observe: null);

    /// <summary>A request seen whole: method, the route it matched (null when none), and the JSON both ways.</summary>
    internal delegate void Observer(string method, string? route, int status, byte[] request, byte[] response);

    internal static async Task<PlatformServer> StartAsync(ServerOptions options, string? token, Action<string>? log, TimeProvider? clock, Observer? observe)
    {
        ArgumentNullException.ThrowIfNull(options);
        log ??= _ => { };
        if (string.IsNullOrEmpty(token)) token = ServerToken.Generate();
        var packs = options.PacksFolder ?? DefaultPacksFolder() ?? throw new InvalidOperationException("No packs folder: give --packs DIR");
        var data = options.DataFolder ?? DefaultDataFolder();

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new LineLoggerProvider(log));
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = MAX_BODY;
        });
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = SHUTDOWN_TIMEOUT);
        builder.Services.ConfigureHttpJsonOptions(j =>
        {
            j.SerializerOptions.TypeInfoResolverChain.Insert(0, WireJson.Default);
            j.SerializerOptions.AllowDuplicateProperties = false;
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(clock ?? TimeProvider.System);
        builder.Services.AddSingleton(new ServerToken(token));
        builder.Services.AddSingleton<SessionRegistry>();
        builder.Services.AddSingleton(new FaultSettings(options));
        builder.Services.AddSingleton(p => PackCatalog.Load(packs, m => p.GetRequiredService<ILogger<PackCatalog>>().LogWarning("{Problem}", m)));
        builder.Services.AddSingleton(p => new GamesStore(data, p.GetRequiredService<ILogger<GamesStore>>()));
        builder.Services.AddSingleton(p => new RateLimiter(() => p.GetRequiredService<FaultSettings>().RateBytesPerSecond));

        var app = builder.Build();
        // Fail at start, not at the first request, when the data folder or the packs cannot be used.
        _ = app.Services.GetRequiredService<GamesStore>();
        _ = app.Services.GetRequiredService<PackCatalog>();
        if (observe is not null) app.Use((context, next) => Observe(context, next, observe));
        app.Use(LastResort);
        var root = app.MapGroup("").AddEndpointFilter<AccessFilter>().AddEndpointFilter<DelayFilter>();
        DeliveryEndpoints.Map(root);
        GamesEndpoints.Map(root);
        ControlEndpoints.Map(root);

        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var url = new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
        return new PlatformServer(app, url, token);
    }

    /// <summary>The largest request body taken (a saved game's data in base64 with its description fits well).</summary>
    public const long MAX_BODY = 8 * 1024 * 1024;

    // A request that fails anyway answers with its reason, logged, and never with an empty body.
    private static async Task LastResort(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await Fail(context, e.StatusCode, e.Message, LogLevel.Warning, null).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            await Fail(context, StatusCodes.Status500InternalServerError, "the server failed: " + e.Message, LogLevel.Error, e).ConfigureAwait(false);
        }
    }

    private static async Task Observe(HttpContext context, RequestDelegate next, Observer observe)
    {
        context.Request.EnableBuffering();
        using var request = new MemoryStream();
        await context.Request.Body.CopyToAsync(request).ConfigureAwait(false);
        context.Request.Body.Position = 0;
        var original = context.Response.Body;
        using var response = new MemoryStream();
        context.Response.Body = response;
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            context.Response.Body = original;
            response.Position = 0;
            await response.CopyToAsync(original).ConfigureAwait(false);
            var route = (context.GetEndpoint() as Microsoft.AspNetCore.Routing.RouteEndpoint)?.RoutePattern.RawText;
            var json = context.Response.ContentType?.StartsWith("application/json", StringComparison.Ordinal) == true;
            observe(context.Request.Method, route, context.Response.StatusCode, request.ToArray(), json ? response.ToArray() : []);
        }
    }

    /// <summary>Every route the server maps, with its method.</summary>
    internal IReadOnlyList<(string Method, string Template)> MappedRoutes()
        => m_App.Services.GetRequiredService<Microsoft.AspNetCore.Routing.EndpointDataSource>().Endpoints.OfType<Microsoft.AspNetCore.Routing.RouteEndpoint>()
            .SelectMany(e => (e.Metadata.GetMetadata<Microsoft.AspNetCore.Routing.HttpMethodMetadata>()?.HttpMethods ?? []).Select(m => (m, "/" + e.RoutePattern.RawText!.TrimStart('/'))))
            .ToList();

    private static async Task Fail(HttpContext context, int status, string reason, LogLevel level, Exception? e)
    {
        var logger = context.RequestServices.GetRequiredService<ILogger<PlatformServer>>();
        if (logger.IsEnabled(level)) logger.Log(level, e, "Refused {Method} {Path}: {Reason}", context.Request.Method, context.Request.Path, reason);
        context.Response.Clear();
        context.Response.StatusCode = status;
        await context.Response.WriteAsJsonAsync(new ErrorReply(reason), WireJson.Default.ErrorReply).ConfigureAwait(false);
    }

    /// <summary>
    /// Leaves the application undisposed, so DisposeAsync still has to follow.
    /// </summary>
    public Task StopAsync() => m_App.StopAsync();

    /// <summary>Stops at once, cutting the connections in flight (as a crash of the server would).</summary>
    public async Task AbortAsync()
    {
        // A token that is already cancelled leaves no time for a graceful stop, whereas
        // DisposeAsync gives running requests the host's shutdown period.
        await m_App.StopAsync(new CancellationToken(canceled: true)).ConfigureAwait(false);
        await m_App.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await m_App.StopAsync().ConfigureAwait(false);
        await m_App.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>content/build/packs in the nearest folder above the program that holds the game's content.</summary>
    public static string? DefaultPacksFolder()
    {
        // From /a/b/bin this tries /a/b/bin/content/build/packs, then /a/b/content/build/packs,
        // and so on up to the root. A folder without the manifest is passed over, and null means
        // that none was found.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "build", "packs");
            if (File.Exists(Path.Combine(candidate, PackCatalog.MANIFEST))) return candidate;
        }
        return null;
    }

    public static string DefaultDataFolder() => ServerFiles.DefaultDataFolder();
}
