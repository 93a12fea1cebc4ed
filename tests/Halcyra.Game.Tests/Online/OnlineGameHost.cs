/*
 * Provides a running platform-services server and a headless game connected to it. TestServer owns
 * the server and its temporary folder; OnlineGameHost owns the engine, the connection and the
 * client, and reaches the server only by its URL and token. The host does not dispose the server,
 * so several runs can follow one another on the same data. After construction a test calls
 * LoadAll, then uses Run for routines and StepUntil for results that arrive later.
 */
using System.Collections;
using Halcyra.Core.Android;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Services.Online;
using Halcyra.PlatformServices;
using Halcyra.Save;

namespace Halcyra.Game.Tests.Online;

/// <summary>A platform-services server of the test's own, on a free loopback port, with its data in a temporary folder.</summary>
public sealed class TestServer : IDisposable
{
    /// <summary>
    /// Eight digits of a new Guid keep the folders of different servers apart.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-online-" + Guid.NewGuid().ToString("N")[..8]);

    public TestServer(ServerOptions? options = null)
    {
        // Both folders are set here whatever the caller passed; the with expression works on a
        // copy, so the caller's options stay unchanged.
        Options = (options ?? new ServerOptions()) with { PacksFolder = PlatformServer.DefaultPacksFolder(), DataFolder = Path.Combine(m_Root, "server") };
        // Blocks until the server is up, as a constructor cannot await and the URL and token are
        // needed next.
        Server = PlatformServer.StartAsync(Options).GetAwaiter().GetResult();
    }

    public ServerOptions Options { get; }
    public PlatformServer Server { get; }
    public string SavesFolder => Path.Combine(m_Root, "server", "saves");

    /// <summary>
    /// Reads the disk at each call, so it can serve as a wait condition. A missing folder counts as
    /// no saved games, and the names are sorted because GetFiles promises no order.
    /// </summary>
    public string[] SavedGames => Directory.Exists(SavesFolder) ? Directory.GetFiles(SavesFolder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order().ToArray() : [];

    public void Dispose()
    {
        // The server stops before its folder is deleted, so that it no longer has files open
        // there.
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // An IOException here leaves the folder behind and does not fail the test; other
        // exceptions still come through.
        try { Directory.Delete(m_Root, true); }
        catch (IOException) { }
    }
}

/// <summary>One run of the game against the server: a headless host whose add-on is the games-services one, with
/// the framework's and the game's services; the add-on slot is emptied before and after.</summary>
public sealed class OnlineGameHost : IDisposable
{
    public OnlineGameHost(TestServer server, AppFolders? folders = null, Action<GameEngine>? beforeServices = null)
    {
        Host = new HeadlessHost(folders: folders);
        FilmDecoding.Register(Host.Engine);
        CoreAddonRegistry.ResetForTests();
        Connection = new PlatformServicesConnection(server.Server.Url, server.Server.Token);
        Client = new GamesServicesClient(Connection);
        CoreAddonGooglePlay.Register(Client);
        AuthoredContent.Register(Host.Engine, typeof(SaveSystem).Assembly);
        AuthoredContent.Register(Host.Engine, typeof(GameLogic).Assembly);
        // Placed after the content is registered, so that a test has settings to change, and
        // before LoadAll makes use of them.
        beforeServices?.Invoke(Host.Engine);
        Runner = new SceneObject("Runner").AddComponent<Halcyra.Game.Tests.Save.Runner>();
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public PlatformServicesConnection Connection { get; }
    public GamesServicesClient Client { get; }
    public Halcyra.Game.Tests.Save.Runner Runner { get; }
    public IEnumerable<string> Messages => Engine.Log.Messages;
    public string LocalFile(string name) => Path.Combine(Engine.Folders.PersistentDataPath, name);

    public void Run(IEnumerator routine) => Host.RunToEnd(Runner, routine, TimeSpan.FromSeconds(20));

    /// <summary>
    /// The limit is a time and not a number of frames, as a server's reply takes real time however
    /// many frames pass. It returns nothing, so tests assert the state afterwards.
    /// </summary>
    public void StepUntil(Func<bool> condition) => Host.StepUntil(condition, TimeSpan.FromSeconds(20));

    /// <summary>The front end's start: sign-in, the save system, then both records.</summary>
    public SaveManager LoadAll()
    {
        var saves = SaveManager.Instance!;
        // Must finish before the two loads, which need the sign-in result to know where to look.
        Run(saves.WaitForInit());
        Run(saves.LoadOptionsData());
        Run(saves.LoadStoryData());
        return saves;
    }

    public void Dispose()
    {
        // The game goes first, while the connection its client uses is still open.
        Host.Dispose();
        Connection.Dispose();
        CoreAddonRegistry.ResetForTests();
    }
}
