/*
 * Builds, starts and stops one HTTP server on the loopback address. StartAsync resolves the
 * folders, creates the fault settings, catalog, store and rate limiter, and hands them to the
 * endpoint classes. A single middleware runs before the routes: it refuses remote callers, then
 * wrong tokens, and then applies the configured delay. The control routes work on the same
 * FaultSettings object as the rest, so faults can change without a restart. The caller owns the
 * returned instance and ends it with DisposeAsync, or with AbortAsync to imitate a crash.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Halcyra.PlatformServices.Delivery;
using Halcyra.PlatformServices.Games;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Halcyra.PlatformServices;

/// <summary>The running platform-services server: Kestrel on 127.0.0.1, the delivery, games and control endpoints.
/// Tests start one in their own process; the game starts the executable as a child process.</summary>
public sealed class PlatformServer : IAsyncDisposable
{
    /// <summary>
    /// Names the environment variable; Program reads its value and passes it to StartAsync as the
    /// token.
    /// </summary>
    public const string TOKEN_VARIABLE = "HALCYRA_SERVICES_TOKEN";

    private readonly WebApplication m_App;

    private PlatformServer(WebApplication app, FaultSettings faults, PackCatalog catalog, Uri url)
    {
        m_App = app;
        Faults = faults;
        Catalog = catalog;
        Url = url;
    }

    public Uri Url { get; }

    /// <summary>
    /// The live object that the endpoints use, so a test can change faults here without going
    /// through the control route.
    /// </summary>
    public FaultSettings Faults { get; }

    public PackCatalog Catalog { get; }

    /// <summary>Starts listening; <paramref name="token"/>, when given, is required on every request.</summary>
    public static async Task<PlatformServer> StartAsync(ServerOptions options, string? token = null, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        log ??= _ => { };
        // A given folder wins over the search. With neither, the exception reaches Program, which
        // prints its message and exits with 1.
        var packs = options.PacksFolder ?? DefaultPacksFolder() ?? throw new InvalidOperationException("No packs folder: give --packs DIR");
        var data = options.DataFolder ?? DefaultDataFolder();
        var catalog = PackCatalog.Load(packs, log);
        var faults = new FaultSettings(options);
        var store = new GamesStore(data, log);
        // Passed as a function so that the limiter can ask for the current rate, which may have
        // changed since the start.
        var limiter = new RateLimiter(() => faults.RateBytesPerSecond);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = 8 * 1024 * 1024;
        });
        var app = builder.Build();
        // Null switches the token check off, which is the case for an empty token as well as a
        // missing one.
        var expected = string.IsNullOrEmpty(token) ? null : Encoding.UTF8.GetBytes("Bearer " + token);
        app.Use(async (context, next) =>
        {
            if (!IsLoopback(context.Connection.RemoteIpAddress))
            {
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }
            // The page is opened by its URL alone, without an Authorization header, so this GET
            // skips the token and depends on the ticket that Screen checks. The POST to the same
            // path, which issues the ticket, still needs the token.
            var ticketed = context.Request.Path == "/games/achievements/screen" && HttpMethods.IsGet(context.Request.Method);
            // The comparison takes the same time wherever the bytes differ. A missing header gives
            // a different length, which compares as unequal.
            if (expected is not null && !ticketed && !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(context.Request.Headers.Authorization.ToString()), expected))
            {
                context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                await context.Response.WriteAsJsonAsync(new { status = "AuthenticationError" }).ConfigureAwait(false);
                return;
            }
            var delay = faults.DelayMilliseconds;
            // The control routes are exempt, so a long delay can be lifted without waiting for it.
            // A client that hangs up ends the wait.
            if (delay > 0 && !context.Request.Path.StartsWithSegments("/control")) await Task.Delay(delay, context.RequestAborted).ConfigureAwait(false);
            await next(context).ConfigureAwait(false);
        });
        DeliveryEndpoints.Map(app, catalog, faults, limiter);
        new GamesEndpoints(store, faults, options.PlayerName, log).Map(app);
        app.MapGet("/control", () => Results.Json(faults.ToJson()));
        app.MapPost("/control", async (HttpContext context) =>
        {
            JsonObject? patch;
            try
            {
                patch = await System.Text.Json.JsonSerializer.DeserializeAsync<JsonObject>(context.Request.Body).ConfigureAwait(false);
            }
            catch (System.Text.Json.JsonException e)
            {
                return Results.Json(new { error = e.Message }, statusCode: StatusCodes.Status400BadRequest);
            }
            // The JSON literal null parses without an exception and ends up here.
            if (patch is null) return Results.Json(new { error = "a JSON object is needed" }, statusCode: StatusCodes.Status400BadRequest);
            var problem = faults.Apply(patch);
            if (problem is not null) return Results.Json(new { error = problem }, statusCode: StatusCodes.Status400BadRequest);
            log("Faults now " + faults.ToJson().ToJsonString());
            return Results.Json(faults.ToJson());
        });

        await app.StartAsync().ConfigureAwait(false);
        // Read only after the start: with port 0 requested, the port actually bound is known from
        // then on.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var url = new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
        return new PlatformServer(app, faults, catalog, url);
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

    /// <summary>
    /// A connection that reports no remote address counts as local.
    /// </summary>
    private static bool IsLoopback(IPAddress? address) => address is null || IPAddress.IsLoopback(address);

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

    public static string DefaultDataFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an unset one, since it would depend on the
        // working directory; the data then goes below .local/share in the user's home.
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "Halcyra", "PlatformServices");
    }
}
