/*
 * Follows one downloadable pack from its size query until the film and subtitle loaders can read
 * it. Initialize runs as a coroutine: it clears the old state, asks for the size unless the pack
 * is already here, and requests the pack. Refresh then polls that request, and each call turns its
 * status into the public properties. An available pack is opened and handed to the loaders, and
 * failures go through SetFailed. Once Available or Failed is set, Refresh does nothing until
 * Initialize runs again.
 */
using System.Collections;
using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Localization;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The state of one pack: set up (size known, or failed), then downloading, waiting for Wi-Fi, available
/// (final) or failed (final until the manager is re-initialised).</summary>
public sealed class StreamingInstallProgress
{
    public const string LOC_DOWNLOAD_FAILED = "StreamingInstall_DownloadFailed";
    public const string LOC_WAITING_FOR_WIFI = "StreamingInstall_WaitingForWifi";

    private readonly StreamingInstallManager m_Manager;
    private ulong _Size;
    private IAssetPackRequest? _PackRequest;

    internal StreamingInstallProgress(StreamingInstallManager manager) => m_Manager = manager;

    public bool Available { get; private set; }
    public bool Failed { get; private set; }
    public float Progress { get; private set; }
    public string ProgressText { get; private set; } = "";
    public string Error { get; private set; } = "";

    /// <summary>The pack's size in bytes; 0 when unknown, ulong.MaxValue when it was already on this machine.</summary>
    public ulong Size => _Size;

    private string ChunkId { get; set; } = "";

    /// <summary>The pack's name.</summary>
    public string Name => ChunkId;

    /// <summary>
    /// As an iterator it runs nothing until first advanced, so Name keeps its old value until then.
    /// A pack already downloaded finishes without yielding.
    /// </summary>
    internal IEnumerator Initialize(string chunkId)
    {
        ChunkId = chunkId;
        Available = false;
        Failed = false;
        Progress = 0;
        ProgressText = "";
        Error = "";
        var delivery = m_Manager.Delivery;
        if (delivery.IsPackDownloaded(chunkId))
        {
            _Size = ulong.MaxValue;
            Debug.Log("[StreamingInstallManager] Already downloaded: " + chunkId);
        }
        else
        {
            var size = delivery.GetDownloadSize(chunkId);
            // The result is read right after this yield, so whoever drives the iterator must
            // resume it only when the query has finished.
            yield return size;
            if (size.Succeeded)
            {
                // A negative size becomes 0 before the cast; -1 would otherwise turn into a huge
                // unsigned number.
                _Size = (ulong)Math.Max(0, size.Result);
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "[StreamingInstallManager] Chunk size: {0} = {1}", chunkId, _Size));
            }
            else
            {
                SetFailed(size.Error);
            }
        }
        // Requested even for a pack already downloaded, because only Refresh, reading this
        // request's status, sets Available and reaches the loaders.
        _PackRequest = delivery.RetrievePack(chunkId);
    }

    internal void Refresh()
    {
        if (Available || Failed || _PackRequest is null) return;
        var request = _PackRequest;
        switch (request.Status)
        {
            case AssetPackStatus.WaitingForWifi:
                // Reached on each Refresh while the status lasts, so ShowWifiPopup has to cope
                // with repeated calls.
                m_Manager.ShowWifiPopup();
                ProgressText = Localized(LOC_WAITING_FOR_WIFI);
                break;
            case AssetPackStatus.Failed:
                SetFailed(request.Error);
                break;
            case AssetPackStatus.Available:
                // Set before HandToLoaders, which takes it back when the file cannot be used;
                // setting it afterwards would hide that failure.
                Available = true;
                Progress = 1;
                HandToLoaders(request);
                break;
            default:
                var progress = Math.Clamp(request.DownloadProgress, 0f, 1f);
                // Half of 3145728 bytes gives 1572864, shown as 1.50 MB / 3.00 MB in an English
                // culture.
                var downloaded = (ulong)Math.Round(progress * (double)_Size);
                Progress = progress;
                ProgressText = Isolated(FormatBytes(downloaded)) + " / " + Isolated(FormatBytes(_Size));
                break;
        }
    }

    /// <summary>Nothing to do: every pack downloads at once.</summary>
    internal void Prioritize() { }

    /// <summary>A number with its unit as one left-to-right isolate, so right-to-left text around it keeps its order.</summary>
    public static string Isolated(string numberWithUnit) => "\u2066" + numberWithUnit + "\u2069";

    /// <summary>"{0:N2} MB" below 1024 megabytes, else "{0:N2} GB", in the current culture.</summary>
    public static string FormatBytes(ulong bytes)
    {
        // Units are steps of 1024: 1610612736 bytes are 1536 megabytes, so the result is 1.50 GB.
        var megabytes = bytes / 1024.0 / 1024.0;
        return megabytes < 1024
            ? string.Format(CultureInfo.CurrentCulture, "{0:N2} MB", megabytes)
            : string.Format(CultureInfo.CurrentCulture, "{0:N2} GB", megabytes / 1024);
    }

    // The loaders read films in place from the pack file; a file they cannot read as a pack counts as a failed load.
    private void HandToLoaders(IAssetPackRequest request)
    {
        var path = request.PackFilePath;
        if (path is null)
        {
            Available = false;
            SetFailed(AssetPackErrorCode.AssetBundleLoadingError);
            return;
        }
        var videos = VideoLoader.Instance;
        var subtitles = SubtitleLoader.Instance;
        // When both loaders already hold a pack of this name, the file is not opened again.
        if (videos is not null && videos.AssetPacks.Any(p => p.Name == ChunkId) && subtitles is not null && subtitles.AssetPacks.Any(p => p.Name == ChunkId))
            return;
        var pack = ZipAssetPack.Open(ChunkId, path, out var error);
        if (pack is null)
        {
            Debug.LogError("[StreamingInstallManager] Pack " + ChunkId + " cannot be read: " + error);
            Available = false;
            Progress = 0;
            SetFailed(AssetPackErrorCode.AssetBundleLoadingError);
            return;
        }
        // Each loader is checked on its own, so one that already has the pack does not get it
        // twice; both share the same opened pack.
        if (videos is not null && !videos.AssetPacks.Any(p => p.Name == ChunkId)) videos.AddAndroidAssetPack(pack);
        if (subtitles is not null && !subtitles.AssetPacks.Any(p => p.Name == ChunkId)) subtitles.AddAndroidAssetPack(pack);
    }

    /// <summary>
    /// Leaves Available alone, so a caller that has already set it must clear it first.
    /// </summary>
    private void SetFailed(AssetPackErrorCode code)
    {
        var format = Localized(LOC_DOWNLOAD_FAILED);
        string text;
        try
        {
            text = string.Format(CultureInfo.CurrentCulture, format, code.ToString());
        }
        catch (FormatException)
        {
            // A translated text with a bad placeholder, such as {1}, makes Format throw; the raw
            // text followed by the code is used instead, so the failure is still reported.
            text = format + " (" + code + ")";
        }
        Error = text;
        Failed = true;
        Debug.LogError(text);
        Debug.LogException(new InvalidOperationException(text));
    }

    private static string Localized(string key)
    {
        var localization = LocalizationSystem.Instance;
        return localization is not null && localization.TryGetText(key, out var text, true) ? text : key;
    }
}
