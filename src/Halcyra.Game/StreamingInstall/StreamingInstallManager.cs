using System.Collections;
using System.Globalization;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.Services.Online;

namespace Halcyra.Game;

/// <summary>Starts the retrieval of every pack when the game starts, follows each pack once per second, answers
/// whether a film is available yet, and asks once whether cellular data may be used when a pack waits for Wi-Fi.</summary>
public sealed class StreamingInstallManager : MonoSingletonTemplate<StreamingInstallManager>
{
    public const string SUBTITLES_PACK = "Subtitles";

    /// <summary>Seconds of game time between two looks at the packs.</summary>
    public const double UPDATE_INTERVAL = 1;

    public List<string> AlwaysIncludedFiles = new();
    public ushort PlayGoInitialChunkId;
    public uint GameCoreLaunchChunkId;
    public string AndroidInstallTimeAssetPack = "Videos";
    public List<string> AndroidExtraInstallTimePacks = new();
    public List<StreamingInstallChapter> Chapters = new();

    private readonly Dictionary<string, StreamingInstallProgress> _ChunkProgress = new(StringComparer.Ordinal);
    private readonly List<string> _ChunkOrder = new();
    private TaskHandle? _UpdateRoutine;
    private TaskHandle? _ReinitializeRoutine;
    private bool _WaitingForWifi;
    private bool _ShownWifiPopup;
    private IAssetDelivery? _Delivery;

    public bool Initialized { get; private set; }

    internal string LaunchChunkId => AndroidInstallTimeAssetPack;

    /// <summary>The delivery service the packs come from (the engine's; installed packs by default).</summary>
    public IAssetDelivery Delivery
    {
        get
        {
            if (_Delivery is not null) return _Delivery;
            _Delivery = AssetDeliveryService.Get(Engine);
            // The platform's cellular question is the game's own dialog on this machine.
            if (_Delivery is OnlineAssetDelivery { ConfirmationPrompt: null } online) online.ConfirmationPrompt = CellularDataDialog.Ask;
            return _Delivery;
        }
    }

    /// <summary>The packs' states, in creation order.</summary>
    public IEnumerable<StreamingInstallProgress> Packs => _ChunkOrder.Select(n => _ChunkProgress[n]);

    /// <summary>Sets every pack up, one after the other, then starts following them. With every pack installed
    /// (the desktop) it ends on the next frame.</summary>
    public IEnumerator Initialize()
    {
        yield return null;
        var names = new List<string> { AndroidInstallTimeAssetPack };
        foreach (var chapter in Chapters)
            if (!names.Contains(chapter.AndroidAssetPack, StringComparer.Ordinal)) names.Add(chapter.AndroidAssetPack);
        if (!names.Contains(SUBTITLES_PACK, StringComparer.Ordinal)) names.Add(SUBTITLES_PACK);
        foreach (var name in names)
        {
            var progress = new StreamingInstallProgress(this);
            yield return progress.Initialize(name);
            if (_ChunkProgress.TryAdd(name, progress)) _ChunkOrder.Add(name);
            else _ChunkProgress[name] = progress;
        }
        RestartUpdateRoutine();
        Initialized = true;
    }

    /// <summary>Sets every pack up again (a failed one starts a new retrieval) and restarts the following.</summary>
    public void Reinitialize()
    {
        _ShownWifiPopup = false;
        StopTask(_UpdateRoutine);
        _UpdateRoutine = null;
        StopTask(_ReinitializeRoutine);
        _ReinitializeRoutine = StartTask(ReinitializeRoutine());
    }

    public bool IsFileAvailable(string filename)
    {
        if (AlwaysIncludedFiles.Contains(filename, StringComparer.Ordinal)) return true;
        return GetFileProgress(filename)?.Available ?? false;
    }

    public StreamingInstallProgress? GetFileProgress(string filename)
    {
        var chapter = FindChapterByFile(filename);
        if (chapter is null) return null;
        if (_ChunkProgress.TryGetValue(chapter.ChunkId, out var progress)) return progress;
        Debug.LogError("[StreamingInstall] Chunk '" + chapter.ChunkId + "' not found in cache.");
        return null;
    }

    /// <summary>Asks the cellular-data question at the next tick, unless it was asked since the last (re)initialisation.</summary>
    internal void ShowWifiPopup() => _WaitingForWifi = true;

    private StreamingInstallChapter? FindChapterByFile(string filename)
    {
        foreach (var chapter in Chapters)
            if (chapter.Files.Contains(filename, StringComparer.Ordinal)) return chapter;
        Debug.LogError("[StreamingInstall] File not found in any chapter: " + filename);
        return null;
    }

    private IEnumerator ReinitializeRoutine()
    {
        foreach (var name in _ChunkOrder.ToList())
            yield return _ChunkProgress[name].Initialize(name);
        _ReinitializeRoutine = null;
        RestartUpdateRoutine();
    }

    private void RestartUpdateRoutine()
    {
        StopTask(_UpdateRoutine);
        _UpdateRoutine = StartTask(UpdateRoutine());
    }

    private IEnumerator UpdateRoutine()
    {
        // One wait for the whole loop, which looks at the packs every second while they download.
        var wait = new WaitForSeconds(UPDATE_INTERVAL);
        while (true)
        {
            foreach (var name in _ChunkOrder.ToList()) _ChunkProgress[name].Refresh();
            if (_WaitingForWifi)
            {
                if (!_ShownWifiPopup)
                {
                    _ShownWifiPopup = true;
                    var answer = Delivery.ShowCellularDataConfirmation();
                    yield return answer;
                    var result = answer.Succeeded ? answer.Result : CellularDataConfirmation.Unknown;
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "[StreamingInstall] ShowCellularDataConfirmation result: {0}", result));
                }
                _WaitingForWifi = false;
            }
            yield return wait;
        }
    }

    [TemplateBuilder(nameof(StreamingInstallManager))]
    private static void Build(SceneObject root)
    {
        var manager = root.AddComponent<StreamingInstallManager>();
        var catalog = PackCatalog.Load(Path.Combine(Application.StreamingAssetsPath, AssetDeliveryService.PACK_FOLDER));
        if (catalog is null) return;
        manager.AndroidInstallTimeAssetPack = catalog.InstallTimePack;
        manager.AlwaysIncludedFiles = catalog.AlwaysIncludedFiles;
        manager.Chapters = catalog.Chapters;
    }
}
