using System.Diagnostics;
using System.Security.Cryptography;
using Halcyra.Core;
using Halcyra.Core.Android;
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.Services.Online;
using Halcyra.PlatformServices.Contracts;

namespace Halcyra.Desktop;

/// <summary>The phone's online services for one run of the game: the platform-services server (started as a child
/// process on a free loopback port, or one already running), the asset delivery from it, and the games-services
/// add-on chosen through the platform settings. Disposing stops the child.</summary>
public sealed class PhoneServices : IDisposable
{
    public const string SERVER_NAME = "Halcyra.PlatformServices";
    public static readonly TimeSpan START_TIMEOUT = TimeSpan.FromSeconds(20);

    private readonly Process? m_Server;
    private OnlineAssetDelivery? m_Delivery;

    private PhoneServices(Uri url, string? token, Process? server)
    {
        Url = url;
        m_Server = server;
        Connection = new PlatformServicesConnection(url, token);
        Games = new GamesServicesClient(Connection);
    }

    public Uri Url { get; }
    public PlatformServicesConnection Connection { get; }
    public GamesServicesClient Games { get; }

    /// <summary>Where the chapter packs come from when not from the server: a folder on a plain web server (its own
    /// client, sent no token).</summary>
    public PackOrigin? PacksFolder { get; set; }

    /// <summary>The child server's process id, when this run started one.</summary>
    public int? ServerProcessId => m_Server?.Id;

    /// <summary>Starts the server as a child process; null, with the reason, when it cannot.</summary>
    public static PhoneServices? StartServer(IReadOnlyList<string> serverArguments, out string? error)
    {
        var server = FindServer();
        if (server is null)
        {
            error = "the platform-services server is not built (dotnet build Halcyra.sln; a player's package has none: give --services-url of one that runs)";
            return null;
        }
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(server);
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");
        start.ArgumentList.Add("--stop-with-input");
        foreach (var a in serverArguments) start.ArgumentList.Add(a);
        // The token goes through the environment, which other users cannot read, rather than the command line.
        start.Environment[Routes.TOKEN_VARIABLE] = token;
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            error = "the platform-services server could not be started: " + e.Message;
            return null;
        }
        var line = process.StandardOutput.ReadLineAsync();
        // Before the first frame: the start waits, for a bounded time, for the server to say where it listens.
#pragma warning disable RS0030
        var said = line.Wait(START_TIMEOUT);
#pragma warning restore RS0030
        if (!said || line.GetAwaiter().GetResult() is not { } text || !text.StartsWith("Listening on ", StringComparison.Ordinal)
            || !Uri.TryCreate(text["Listening on ".Length..].Trim(), UriKind.Absolute, out var url) || !url.IsLoopback)
        {
            try { process.Kill(true); } catch (InvalidOperationException) { }
            process.Dispose();
            error = "the platform-services server did not start listening";
            return null;
        }
        // Keep reading its output so it never blocks on a full pipe.
        _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is not null) { } });
        error = null;
        return new PhoneServices(url, token, process);
    }

    /// <summary>Uses a server that already runs; its token comes from HALCYRA_SERVICES_TOKEN, or else from the token file
    /// that a server started by this user without one wrote in its default data folder.</summary>
    public static PhoneServices? Connect(string url, out string? error)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback)
        {
            error = "--services-url needs an http address on this machine (127.0.0.1 or localhost): " + url;
            return null;
        }
        error = null;
        var token = Environment.GetEnvironmentVariable(Routes.TOKEN_VARIABLE);
        if (string.IsNullOrEmpty(token)) token = ServerFiles.ReadToken(ServerFiles.DefaultDataFolder());
        return new PhoneServices(uri, token, null);
    }

    /// <summary>Before any service exists: packs come from the server, and the settings choose the games-services
    /// add-on (cloud saves on), so sign-in, achievements and saves go to the service.</summary>
    public void Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        m_Delivery = new OnlineAssetDelivery(PacksFolder ?? PackOrigin.Service(Connection), Path.Combine(engine.Folders.PersistentDataPath, AssetDeliveryService.PACK_FOLDER),
            Path.Combine(engine.Folders.StreamingAssetsPath, AssetDeliveryService.PACK_FOLDER), [InstallTimePack(engine)],
            m => engine.Post(() => Halcyra.Engine.Debug.LogWarning("[AssetDelivery] " + m)));
        AssetDeliveryService.Set(engine, m_Delivery);
        var delivery = m_Delivery;
        CoreAddonGooglePlay.Offer(Games, () => delivery.IsOverlayOpen);
        var settings = PlatformSettings.FromContent();
        if (settings is null) return;
        var standalone = settings.m_AddonSettings.OfType<StandaloneAddonSettings>().FirstOrDefault();
        if (standalone is null) settings.m_AddonSettings.Add(standalone = new StandaloneAddonSettings());
        standalone.m_Addon = CoreAddonGooglePlay.ADDON_NAME;
        if (!settings.m_AddonSettings.OfType<GooglePlayAddonSettings>().Any()) settings.m_AddonSettings.Add(new GooglePlayAddonSettings());
    }

    public void Dispose()
    {
        m_Delivery?.Dispose();
        PacksFolder?.Dispose();
        Connection.Dispose();
        if (m_Server is null) return;
        try
        {
            // Closing its input asks it to stop; a server that does not is ended.
            m_Server.StandardInput.Close();
            if (!m_Server.WaitForExit(TimeSpan.FromSeconds(5))) m_Server.Kill(true);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
        }
        m_Server.Dispose();
    }

    private static string InstallTimePack(GameEngine engine)
    {
        var catalog = Halcyra.Game.PackCatalog.Load(Path.Combine(engine.Folders.StreamingAssetsPath, AssetDeliveryService.PACK_FOLDER));
        return catalog?.InstallTimePack ?? "Videos";
    }

    /// <summary>The server beside the program (the build copies it into "services"), or in the source tree above it.</summary>
    internal static string? FindServer()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "services", SERVER_NAME + ".dll");
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "src", SERVER_NAME, "bin");
            if (!Directory.Exists(bin)) continue;
            return Directory.EnumerateFiles(bin, SERVER_NAME + ".dll", SearchOption.AllDirectories)
                .Where(f => File.Exists(Path.ChangeExtension(f, ".runtimeconfig.json")))
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        }
        return null;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
