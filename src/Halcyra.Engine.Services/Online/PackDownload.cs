/*
 * Downloads one pack to a partial file and hands it over once its digest fits the manifest. The
 * constructor starts the worker, whose loop measures afresh on each pass what is on disk: it asks
 * for the manifest, looks for an installed copy, sizes the partial file, requests the missing
 * bytes and checks the result, so going round the loop is how it both retries and resumes. The
 * running digest has to cover exactly the bytes in the partial file and is rebuilt when the two
 * lengths differ. Progress, path, error and status are published through volatile or interlocked
 * fields, with the status written last at the end.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Halcyra.Engine.Services.Delivery;
using Halcyra.PlatformServices.Contracts;

namespace Halcyra.Engine.Services.Online;

/// <summary>One pack's retrieval on a worker: ranged requests that resume where the partial file ends after a
/// dropped connection, the finished file checked against the manifest's size and SHA-256 (a mismatch is thrown away
/// and fetched again) and only then renamed to its final name, so nothing half-written or unchecked is ever handed
/// out. The state is read by the main thread at any time.</summary>
internal sealed class PackDownload : IAssetPackRequest, IDisposable
{
    /// <summary>Failed attempts in a row (no byte gained) before the pack counts as failed.</summary>
    public const int MAX_ATTEMPTS = 3;

    /// <summary>Downloads whose bytes did not match the manifest before the pack counts as failed.</summary>
    public const int MAX_MISMATCHES = 2;

    /// <summary>A download that receives nothing for this long is treated as a dropped connection.</summary>
    public static readonly TimeSpan IDLE_TIMEOUT = TimeSpan.FromSeconds(15);

    private readonly OnlineAssetDelivery m_Delivery;
    private readonly CancellationTokenSource m_Cancel = new();
    private readonly Lock m_CancelLock = new();
    /// <summary>
    /// Set under m_CancelLock together with the disposal of m_Cancel, so a late Cancel() does
    /// nothing instead of reaching a disposed source.
    /// </summary>
    private bool m_RunEnded;
    private volatile AssetPackStatus m_Status = AssetPackStatus.Pending;
    private volatile AssetPackErrorCode m_Error;
    private volatile string? m_Path;
    /// <summary>
    /// Written by the worker and read by other threads, so both counters go through Interlocked,
    /// which keeps a 64-bit read whole on 32-bit platforms too.
    /// </summary>
    private long m_Bytes;
    private long m_Size;

    // The digest of the partial file's first m_Hashed bytes, grown as bytes arrive, so a finished download needs no
    // second pass over the file.
    private IncrementalHash? m_Hash;
    private long m_Hashed;

    public PackDownload(OnlineAssetDelivery delivery, string name)
    {
        m_Delivery = delivery;
        Name = name;
        // Started last, because the worker reads m_Delivery and Name as soon as it runs.
        Task = System.Threading.Tasks.Task.Run(RunAsync);
    }

    public string Name { get; }
    public AssetPackStatus Status => m_Status;
    public AssetPackErrorCode Error => m_Error;
    public string? PackFilePath => m_Path;
    public long BytesDownloaded => Interlocked.Read(ref m_Bytes);

    public float DownloadProgress
    {
        get
        {
            var size = Interlocked.Read(ref m_Size);
            // The size stays 0 until a manifest has been read, and for an empty pack, so the
            // status decides then. Otherwise 3 of 12 bytes gives 0.25, and the clamp holds a body
            // longer than announced at 1.
            return size <= 0 ? (m_Status == AssetPackStatus.Available ? 1 : 0) : (float)Math.Clamp(BytesDownloaded / (double)size, 0, 1);
        }
    }

    /// <summary>Ends when the retrieval has (tests wait on it).</summary>
    public Task Task { get; }

    public bool IsFinished => m_Status is AssetPackStatus.Available or AssetPackStatus.Failed;

    public void Cancel()
    {
        lock (m_CancelLock)
            if (!m_RunEnded) m_Cancel.Cancel();
    }

    /// <summary>Cancels the retrieval; what it holds is let go as it ends.</summary>
    public void Dispose() => Cancel();

    private async Task RunAsync()
    {
        try
        {
            await RetrieveAsync().ConfigureAwait(false);
        }
        finally
        {
            // The retrieval owns its cancellation and digest; once it has ended nothing uses them.
            lock (m_CancelLock)
            {
                m_RunEnded = true;
                m_Cancel.Dispose();
            }
            m_Hash?.Dispose();
            m_Hash = null;
        }
    }

    /// <summary>
    /// Runs passes until the pack is installed, fails or is cancelled. Failed attempts and
    /// mismatches are counted apart, since a bad connection and bad content have different limits
    /// and error codes.
    /// </summary>
    private async Task RetrieveAsync()
    {
        var cancel = m_Cancel.Token;
        var attempts = 0;
        var mismatches = 0;
        try
        {
            while (true)
            {
                var manifest = await m_Delivery.Manifest.GetAsync(cancel).ConfigureAwait(false);
                if (manifest is null)
                {
                    // Shares its count with broken fetches, and a manifest that does arrive does
                    // not reset it. With a limit of 3, the first two failures in a row wait 0.5 s
                    // and 1 s, and the third gives up.
                    if (++attempts >= MAX_ATTEMPTS) { Fail(AssetPackErrorCode.NetworkError); return; }
                    await Backoff(attempts, cancel).ConfigureAwait(false);
                    continue;
                }
                if (!manifest.TryGetValue(Name, out var pack)) { Fail(AssetPackErrorCode.BundleUnavailable); return; }
                Interlocked.Exchange(ref m_Size, pack.Size);
                if (m_Delivery.InstalledPath(Name, pack) is { } installed)
                {
                    // The record beside an installed pack says what it was; whether it still is, only its bytes say.
                    m_Status = AssetPackStatus.Loading;
                    if (await m_Delivery.StillIntactAsync(pack, installed, cancel).ConfigureAwait(false))
                    {
                        Finish(installed, pack.Size);
                        return;
                    }
                    m_Delivery.Log("Pack " + Name + " changed since it was installed (its SHA-256 differs); removed and fetched again");
                    m_Delivery.Uninstall(Name);
                    m_Status = AssetPackStatus.Pending;
                    // With the file and its record gone, the next pass finds nothing installed and
                    // goes on to download.
                    continue;
                }
                // The name carries the first 16 digits of the digest, so a partial file left by
                // another version of the pack is not resumed.
                var part = m_Delivery.PartPath(pack);
                var have = File.Exists(part) ? new FileInfo(part).Length : 0;
                // A file longer than the pack cannot be the beginning of it. One of exactly the
                // pack's size skips the request below and goes straight to the check.
                if (have > pack.Size)
                {
                    File.Delete(part);
                    have = 0;
                }
                Interlocked.Exchange(ref m_Bytes, have);
                // After a dropped connection the digest normally covers the whole partial file and
                // is carried on. It is rebuilt on the first pass, and when a deleted file or an
                // interrupted write leaves the lengths unequal.
                if (m_Hash is null || m_Hashed != have) await HashExisting(part, have, cancel).ConfigureAwait(false);
                if (have < pack.Size)
                {
                    var outcome = await FetchAsync(pack, part, have, cancel).ConfigureAwait(false);
                    switch (outcome)
                    {
                        case Fetch.Progress:
                            // Gained bytes clear the count, so a poor connection may drop many
                            // times as long as the download moves forward.
                            attempts = 0;
                            continue;
                        case Fetch.Waiting:
                            // The server asked for patience, which is no failure: the count stays
                            // as it is and the request is repeated a second later, until the
                            // answer changes or the retrieval is cancelled.
                            await Task.Delay(TimeSpan.FromSeconds(1), cancel).ConfigureAwait(false);
                            continue;
                        case Fetch.Missing:
                            Fail(AssetPackErrorCode.BundleUnavailable);
                            return;
                        case Fetch.Broken:
                            if (++attempts >= MAX_ATTEMPTS) { Fail(AssetPackErrorCode.NetworkError); return; }
                            await Backoff(attempts, cancel).ConfigureAwait(false);
                            continue;
                        case Fetch.Complete:
                            break;
                    }
                }
                m_Status = AssetPackStatus.Loading;
                if (!Matches(part, pack))
                {
                    File.Delete(part);
                    Interlocked.Exchange(ref m_Bytes, 0);
                    m_Delivery.Log("Pack " + Name + " did not match its manifest; discarded and fetched again");
                    // The comparison is strict: with a limit of 2, the first and second mismatch
                    // lead to a new download and the third fails the pack.
                    if (++mismatches > MAX_MISMATCHES) { Fail(AssetPackErrorCode.InternalError); return; }
                    m_Status = AssetPackStatus.Pending;
                    continue;
                }
                Finish(m_Delivery.Install(part, pack), pack.Size);
                return;
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // The partial file is left in place, so a later retrieval of the same version can
            // resume from it.
            Fail(AssetPackErrorCode.Canceled);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Delivery.Log("Pack " + Name + " could not be stored: " + e.Message);
            // A file that cannot be opened, deleted or moved ends the retrieval at once, without a
            // further attempt.
            Fail(AssetPackErrorCode.InsufficientStorage);
        }
    }

    private enum Fetch { Progress, Complete, Waiting, Missing, Broken }

    /// <summary>
    /// Makes one request and adds its body to the partial file, the digest and the byte count.
    /// Ordinary network trouble comes back as an outcome for the caller's loop; cancellation of the
    /// retrieval itself passes through as an exception.
    /// </summary>
    private async Task<Fetch> FetchAsync(PackInfo pack, string part, long have, CancellationToken cancel)
    {
        var origin = m_Delivery.Origin;
        using var request = new HttpRequestMessage(HttpMethod.Get, origin.PackPath(Name, m_Delivery.CellularAllowed));
        // With 1000 bytes on disk this asks for "bytes=1000-", the rest of the file from offset
        // 1000.
        if (have > 0) request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(have, null);
        HttpResponseMessage response;
        try
        {
            using var connect = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            // This limit covers the wait for the response headers, as the send returns once they
            // are in. The body is bounded by the idle timeout below.
            connect.CancelAfter(PlatformServicesConnection.REQUEST_TIMEOUT);
            response = await origin.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, connect.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException || (e is OperationCanceledException && !cancel.IsCancellationRequested))
        {
            m_Status = AssetPackStatus.Pending;
            return Fetch.Broken;
        }
        using (response)
        {
            switch (response.StatusCode)
            {
                case HttpStatusCode.NotFound:
                    return Fetch.Missing;
                // A 503 from a plain web server does not match here and falls to the default case,
                // where it counts as a failed attempt.
                case HttpStatusCode.ServiceUnavailable when origin.IsService:
                    var reason = await Reason(response, cancel).ConfigureAwait(false);
                    m_Status = reason == "WaitingForWifi" ? AssetPackStatus.WaitingForWifi : AssetPackStatus.Pending;
                    return Fetch.Waiting;
                case HttpStatusCode.RequestedRangeNotSatisfiable:
                    // The server has nothing at that offset, so the partial file is of no use. The
                    // next pass finds none and asks for the whole pack without a range.
                    File.Delete(part);
                    return Fetch.Progress;
                case HttpStatusCode.OK:
                    // A 200 carries the whole file even if a range was asked for. Zero makes the
                    // stream below truncate the old part, and the count and digest start over with
                    // it.
                    have = 0;
                    Interlocked.Exchange(ref m_Bytes, 0);
                    ResetHash();
                    break;
                // The body is appended, so it must begin exactly where the partial file ends; a
                // range from another offset is refused as broken.
                case HttpStatusCode.PartialContent when response.Content.Headers.ContentRange is { From: { } from } && from == have:
                    break;
                default:
                    m_Status = AssetPackStatus.Pending;
                    return Fetch.Broken;
            }
            m_Status = AssetPackStatus.Retrieving;
            var gained = false;
            await using var file = new FileStream(part, have == 0 ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.None, 64 * 1024, FileOptions.Asynchronous);
            try
            {
                await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
                var buffer = new byte[64 * 1024];
                while (true)
                {
                    // A new timer for each read makes this a limit on silence, not on the whole
                    // download: a slow body may take hours if bytes keep coming.
                    using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                    idle.CancelAfter(IDLE_TIMEOUT);
                    var read = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                    if (read == 0) break;
                    // Written before it is digested: if the write is cut off, m_Hashed no longer
                    // agrees with the file's length and the next pass digests the file again.
                    await file.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                    m_Hash!.AppendData(buffer, 0, read);
                    m_Hashed += read;
                    gained = true;
                    Interlocked.Add(ref m_Bytes, read);
                }
            }
            catch (Exception e) when (e is HttpRequestException or IOException || (e is OperationCanceledException && !cancel.IsCancellationRequested))
            {
                await file.FlushAsync(CancellationToken.None).ConfigureAwait(false);
                m_Status = AssetPackStatus.Pending;
                return gained ? Fetch.Progress : Fetch.Broken;
            }
            await file.FlushAsync(cancel).ConfigureAwait(false);
            // A body can also end early without an error. At 600 of 1000 bytes, with some gained,
            // this is progress and the next request starts at 600. A file that is too long counts
            // as complete here and is rejected by Matches.
            return file.Length >= pack.Size ? Fetch.Complete : gained ? Fetch.Progress : Fetch.Broken;
        }
    }

    private static async Task<string?> Reason(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            return JsonSerializer.Deserialize(await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false), WireJson.Default.ErrorReply)?.Error;
        }
        catch (JsonException)
        {
            // An answer that is not valid JSON gives no reason; the caller still waits, with the
            // status Pending.
            return null;
        }
    }

    private bool Matches(string path, PackInfo pack)
    {
        if (new FileInfo(path).Length != pack.Size || m_Hash is null || m_Hashed != pack.Size) return false;
        // Taking the digest also empties it, so m_Hashed returns to 0 with it. The text is
        // lower-case hex, the form ParseManifest stores, which lets a plain comparison do.
        var digest = Convert.ToHexStringLower(m_Hash.GetHashAndReset());
        m_Hashed = 0;
        return digest == pack.Sha256;
    }

    private void ResetHash()
    {
        m_Hash?.Dispose();
        m_Hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        m_Hashed = 0;
    }

    /// <summary>Digests what the partial file already holds (a resumed download, or a write cut part way).</summary>
    private async Task HashExisting(string part, long have, CancellationToken cancel)
    {
        ResetHash();
        // There may be no partial file at all, and the digest of nothing is already in place.
        if (have == 0) return;
        await using var stream = new FileStream(part, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.Asynchronous | FileOptions.SequentialScan);
        var buffer = new byte[64 * 1024];
        while (m_Hashed < have)
        {
            // Reads no further than the length measured by the caller. For 150,000 bytes, full
            // reads take 65,536, 65,536 and then 18,928.
            var read = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, have - m_Hashed)), cancel).ConfigureAwait(false);
            if (read == 0) break;
            m_Hash!.AppendData(buffer, 0, read);
            m_Hashed += read;
        }
    }

    private static Task Backoff(int attempt, CancellationToken cancel)
        => Task.Delay(TimeSpan.FromSeconds(0.5 * Math.Pow(2, attempt - 1)), cancel);

    private void Finish(string path, long size)
    {
        // The path is set before the status, so a reader who sees Available also finds the path.
        Interlocked.Exchange(ref m_Bytes, size);
        m_Path = path;
        m_Status = AssetPackStatus.Available;
    }

    private void Fail(AssetPackErrorCode error)
    {
        // The error goes first for the same reason. Once Failed is visible, RetrievePack replaces
        // this download with a new one when asked again.
        m_Error = error;
        m_Status = AssetPackStatus.Failed;
    }
}
