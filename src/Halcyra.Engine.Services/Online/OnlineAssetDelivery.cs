using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using Halcyra.Engine.Services.Delivery;

namespace Halcyra.Engine.Services.Online;

/// <summary>Asset delivery from the platform-services server: install-time packs come with the installation, the
/// others download into the install folder in the background, all at once. Asking whether cellular data may be
/// used shows the platform's question through <see cref="ConfirmationPrompt"/>; until it is answered the platform
/// overlay is open.</summary>
public sealed class OnlineAssetDelivery : IAssetDelivery, IDisposable
{
    private const string DIGEST_SUFFIX = ".sha256";
    private const string PART_SUFFIX = ".part";

    private readonly string m_InstallFolder;
    private readonly string m_InstalledFolder;
    private readonly HashSet<string> m_InstallTimePacks;
    private readonly ConcurrentDictionary<string, PackDownload> m_Downloads = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> m_Checked = new(StringComparer.Ordinal);
    private readonly Action<string> m_Log;
    private volatile bool m_CellularAllowed;
    private volatile bool m_Asking;

    /// <param name="installFolder">where downloaded packs are kept (the user's data folder)</param>
    /// <param name="installedFolder">where the packs that come with the installation are</param>
    public OnlineAssetDelivery(PlatformServicesConnection connection, string installFolder, string installedFolder,
        IEnumerable<string> installTimePacks, Action<string>? log = null)
        : this(PackOrigin.Service(connection), installFolder, installedFolder, installTimePacks, log)
    {
    }

    /// <param name="origin">the server or plain web folder the packs and their manifest come from (the caller keeps it)</param>
    public OnlineAssetDelivery(PackOrigin origin, string installFolder, string installedFolder,
        IEnumerable<string> installTimePacks, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentException.ThrowIfNullOrEmpty(installFolder);
        ArgumentException.ThrowIfNullOrEmpty(installedFolder);
        Origin = origin;
        m_InstallFolder = installFolder;
        m_InstalledFolder = installedFolder;
        m_InstallTimePacks = new HashSet<string>(installTimePacks ?? [], StringComparer.Ordinal);
        m_Log = log ?? (_ => { });
        Manifest = new DeliveryManifest(origin);
        Directory.CreateDirectory(installFolder);
        _ = Manifest.GetAsync(CancellationToken.None);
    }

    /// <summary>Shows the cellular-data question and calls back with the answer, on the main thread. Without one
    /// the answer is <see cref="CellularDataConfirmation.Unknown"/>.</summary>
    public Action<Action<CellularDataConfirmation>>? ConfirmationPrompt { get; set; }

    public PackOrigin Origin { get; }

    public bool CellularAllowed => m_CellularAllowed;

    public bool IsOverlayOpen => m_Asking;

    internal DeliveryManifest Manifest { get; }

    /// <summary>Whether the pack comes with the installation rather than by download.</summary>
    public bool IsInstallTimePack(string name) => m_InstallTimePacks.Contains(name ?? "");

    public bool IsPackDownloaded(string name)
    {
        if (!PackNames.IsValid(name)) return false;
        if (m_InstallTimePacks.Contains(name)) return File.Exists(InstallTimePath(name));
        var known = Manifest.Known;
        return known is not null && known.TryGetValue(name, out var pack) ? InstalledPath(name, pack) is not null : InstalledDigest(name) is not null;
    }

    public DeliveryOperation<long> GetDownloadSize(string name)
    {
        var op = new DeliveryOperation<long>();
        if (!PackNames.IsValid(name))
        {
            op.Fail(AssetPackErrorCode.BundleUnavailable);
            return op;
        }
        if (m_InstallTimePacks.Contains(name))
        {
            if (File.Exists(InstallTimePath(name))) op.Succeed(new FileInfo(InstallTimePath(name)).Length);
            else op.Fail(AssetPackErrorCode.BundleUnavailable);
            return op;
        }
        _ = Task.Run(async () =>
        {
            var manifest = await Manifest.GetAsync(CancellationToken.None).ConfigureAwait(false);
            if (manifest is null) op.Fail(AssetPackErrorCode.NetworkError);
            else if (manifest.TryGetValue(name, out var pack)) op.Succeed(pack.Size);
            else op.Fail(AssetPackErrorCode.BundleUnavailable);
        });
        return op;
    }

    public IAssetPackRequest RetrievePack(string name)
    {
        if (m_InstallTimePacks.Contains(name ?? ""))
        {
            var path = InstallTimePath(name!);
            return File.Exists(path)
                ? new InstallTimeRequest(name!, AssetPackStatus.Available, AssetPackErrorCode.NoError, Path.GetFullPath(path), new FileInfo(path).Length)
                : new InstallTimeRequest(name!, AssetPackStatus.Failed, AssetPackErrorCode.BundleUnavailable, null, 0);
        }
        if (!PackNames.IsValid(name)) return new InstallTimeRequest(name ?? "", AssetPackStatus.Failed, AssetPackErrorCode.BundleUnavailable, null, 0);
        // A retrieval under way is joined; a finished one that failed is started afresh.
        return m_Downloads.AddOrUpdate(name!, n => new PackDownload(this, n),
            (n, existing) => existing.Status == AssetPackStatus.Failed ? new PackDownload(this, n) : existing);
    }

    public DeliveryOperation<CellularDataConfirmation> ShowCellularDataConfirmation()
    {
        var op = new DeliveryOperation<CellularDataConfirmation>();
        var prompt = ConfirmationPrompt;
        if (prompt is null || m_Asking)
        {
            op.Succeed(CellularDataConfirmation.Unknown);
            return op;
        }
        m_Asking = true;
        try
        {
            prompt(answer =>
            {
                if (answer == CellularDataConfirmation.Accepted) m_CellularAllowed = true;
                m_Asking = false;
                op.Succeed(answer);
            });
        }
        catch
        {
            m_Asking = false;
            throw;
        }
        return op;
    }

    /// <summary>The downloads started so far (tests wait on them).</summary>
    internal IEnumerable<PackDownload> Downloads => m_Downloads.Values;

    public void Dispose()
    {
        foreach (var download in m_Downloads.Values) download.Dispose();
    }

    internal void Log(string message) => m_Log(message);

    internal string PartPath(PackInfo pack) => Path.Combine(m_InstallFolder, pack.Name + "." + pack.Sha256[..16] + PART_SUFFIX);

    private string FinalPath(string name) => Path.Combine(m_InstallFolder, name + ".zip");

    private string InstallTimePath(string name) => Path.Combine(m_InstalledFolder, name + ".zip");

    /// <summary>The installed pack's path when it is the manifest's version, whole; else null.</summary>
    internal string? InstalledPath(string name, PackInfo pack)
    {
        var path = FinalPath(name);
        var record = InstalledDigest(name);
        return record is not null && record.Sha256 == pack.Sha256 && record.Size == pack.Size && File.Exists(path) && new FileInfo(path).Length == pack.Size
            ? Path.GetFullPath(path)
            : null;
    }

    /// <summary>Whether an installed pack's bytes are still the manifest's, hashed once per run (on the caller's worker);
    /// a pack installed by this run was checked as it arrived.</summary>
    internal async Task<bool> StillIntactAsync(PackInfo pack, string path, CancellationToken cancel)
    {
        if (m_Checked.TryGetValue(pack.Name, out var sha) && sha == pack.Sha256) return true;
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.Asynchronous | FileOptions.SequentialScan);
        var digest = Convert.ToHexStringLower(await SHA256.HashDataAsync(stream, cancel).ConfigureAwait(false));
        if (digest != pack.Sha256) return false;
        m_Checked[pack.Name] = pack.Sha256;
        return true;
    }

    /// <summary>Removes an installed pack and its record, so nothing hands it out again.</summary>
    internal void Uninstall(string name)
    {
        m_Checked.TryRemove(name, out _);
        File.Delete(FinalPath(name) + DIGEST_SUFFIX);
        File.Delete(FinalPath(name));
    }

    /// <summary>Moves a checked download to its final name, with the record of what it is beside it, durably.</summary>
    internal string Install(string part, PackInfo pack)
    {
        var path = FinalPath(pack.Name);
        using (var handle = File.OpenHandle(part, FileMode.Open, FileAccess.ReadWrite)) RandomAccess.FlushToDisk(handle);
        File.Delete(path + DIGEST_SUFFIX);
        File.Move(part, path, overwrite: true);
        AtomicFile.Write(path + DIGEST_SUFFIX, JsonSerializer.SerializeToUtf8Bytes(new InstalledRecord(pack.Sha256, pack.Size)));
        m_Checked[pack.Name] = pack.Sha256;
        foreach (var stale in Directory.EnumerateFiles(m_InstallFolder, pack.Name + ".*" + PART_SUFFIX)) File.Delete(stale);
        return Path.GetFullPath(path);
    }

    private InstalledRecord? InstalledDigest(string name)
    {
        var path = FinalPath(name) + DIGEST_SUFFIX;
        try
        {
            if (!File.Exists(path) || !File.Exists(FinalPath(name))) return null;
            var record = JsonSerializer.Deserialize<InstalledRecord>(File.ReadAllBytes(path));
            return record is not null && new FileInfo(FinalPath(name)).Length == record.Size ? record : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    private sealed record InstalledRecord(string Sha256, long Size);

    private sealed record InstallTimeRequest(string Name, AssetPackStatus Status, AssetPackErrorCode Error, string? PackFilePath, long BytesDownloaded) : IAssetPackRequest
    {
        public float DownloadProgress => Status == AssetPackStatus.Available ? 1 : 0;
    }
}
