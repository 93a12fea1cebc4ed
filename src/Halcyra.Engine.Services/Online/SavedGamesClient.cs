/*
 * Sends saved-game requests over a shared platform connection and keeps the last good answers in
 * memory for times when the server is out of reach. Open, read and commit hand Run a route, a body
 * and a function that turns the reply into a status and a value; Run sends on a pool thread and
 * posts the outcome back through the caller's captured main thread. Callers open or list first,
 * since read, commit and delete need the metadata those return. The three caches live only as long
 * as the client and are updated from replies, except that a delete clears its entries at once.
 */
using System.Collections.Concurrent;
using System.Text.Json.Serialization.Metadata;
using Halcyra.PlatformServices.Contracts;

namespace Halcyra.Engine.Services.Online;

/// <summary>Saved games on the platform-services server. Each request ends by calling its callback once, on the
/// calling engine's main thread, with a request status. Reads from "cache or network" are answered from what this
/// process last saw when the server cannot be reached.</summary>
public sealed class SavedGamesClient
{
    private readonly PlatformServicesConnection m_Connection;
    /// <summary>
    /// Concurrent because replies are handled on pool threads, where several can overlap. Keys are
    /// ordinal, so names differing only in case are separate saves.
    /// </summary>
    private readonly ConcurrentDictionary<string, SavedGameMetadata> m_Metadata = new(StringComparer.Ordinal);
    // The bytes last seen of each saved game, with the version they are.
    private readonly ConcurrentDictionary<string, (long Version, byte[] Bytes)> m_Data = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a listing has succeeded, which keeps "never fetched" apart from "fetched and
    /// empty". It is replaced whole, not edited in place.
    /// </summary>
    private List<SavedGameMetadata>? m_List;

    internal SavedGamesClient(PlatformServicesConnection connection) => m_Connection = connection;

    public void OpenWithAutomaticConflictResolution(string name, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        var body = new OpenRequest(source.ToString(), strategy == ConflictResolutionStrategy.UseLastKnownGood ? "LastKnownGood" : strategy.ToString());
        Run(Routes.Fill(Routes.GAMES, Routes.OPEN, name), PlatformServicesConnection.Body(body, WireJson.Default.OpenRequest), WireJson.Default.MetadataReply, reply =>
        {
            // A success whose metadata is missing or has no name is not accepted here; it falls
            // through and ends as an error, because Status never returns Success.
            if (reply.Succeeded && Metadata(reply.Body?.Metadata) is { } metadata)
            {
                m_Metadata[name] = metadata;
                return (SavedGameRequestStatus.Success, (SavedGameMetadata?)metadata);
            }
            if (Cached(reply, source) && m_Metadata.TryGetValue(name, out var cached)) return (SavedGameRequestStatus.Success, cached);
            return (Status(reply), null);
        }, callback);
    }

    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        Run(Routes.Fill(Routes.GAMES, Routes.READ, metadata.Name), PlatformServicesConnection.Body(new ReadRequest(metadata.Version), WireJson.Default.ReadRequest),
            WireJson.Default.ReadReply, reply =>
            {
                if (reply.Succeeded)
                {
                    // A success without data is an error and caches nothing, but an empty array
                    // still counts as data.
                    if (reply.Body?.Data is not { } bytes) return (SavedGameRequestStatus.InternalError, (byte[]?)null);
                    // Filed under the version asked for, which CommitUpdate later compares after a
                    // conflict.
                    m_Data[metadata.Name] = (metadata.Version, bytes);
                    return (SavedGameRequestStatus.Success, bytes);
                }
                // The caller gives no data source here, so the cache is always allowed as a
                // fallback.
                if (Cached(reply, DataSource.ReadCacheOrNetwork) && m_Data.TryGetValue(metadata.Name, out var cached)) return (SavedGameRequestStatus.Success, cached.Bytes);
                return (Status(reply), (byte[]?)null);
            }, callback);
    }

    /// <summary>Stores new bytes and a new description for the opened saved game. A saved game that moved on since it
    /// was opened refuses the commit (BadInputError); what the service holds then replaces what this client knew.</summary>
    public void CommitUpdate(SavedGameMetadata metadata, string description, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(data);
        // The opened version goes along as the base of the commit, which lets the server notice
        // that the save has moved on.
        var body = new CommitRequest(metadata.Version, description ?? "", data);
        Run(Routes.Fill(Routes.GAMES, Routes.COMMIT, metadata.Name), PlatformServicesConnection.Body(body, WireJson.Default.CommitRequest), WireJson.Default.MetadataReply, reply =>
        {
            if (reply.Succeeded && Metadata(reply.Body?.Metadata) is { } updated)
            {
                m_Metadata[metadata.Name] = updated;
                // The committed bytes are cached under the new version, so a read during an outage
                // can return them without an earlier download.
                m_Data[metadata.Name] = (updated.Version, data);
                return (SavedGameRequestStatus.Success, updated);
            }
            if (reply.Body?.Reason == WireStatus.CONFLICT_REASON && Metadata(reply.Body.Metadata) is { } held)
            {
                // What the service holds stands; bytes of another version than that are forgotten.
                m_Metadata[metadata.Name] = held;
                // With bytes of version 4 cached and version 5 held by the server, the bytes go;
                // if both are 5 they stay.
                if (m_Data.TryGetValue(metadata.Name, out var seen) && seen.Version != held.Version) m_Data.TryRemove(metadata.Name, out _);
            }
            // No cache fallback here: a commit that did not reach the server must not look stored.
            return (reply.Succeeded ? SavedGameRequestStatus.InternalError : Status(reply), (SavedGameMetadata?)null);
        }, callback);
    }

    /// <summary>Deletes the saved game; nothing reports back.</summary>
    public void Delete(SavedGameMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        // Dropped before sending and whatever the reply, so an open during an outage no longer
        // finds the save here.
        m_Metadata.TryRemove(metadata.Name, out _);
        m_Data.TryRemove(metadata.Name, out _);
        _ = m_Connection.SendAsync(HttpMethod.Post, Routes.Fill(Routes.GAMES, Routes.DELETE, metadata.Name), null, WireJson.Default.StatusReply);
    }

    public void FetchAllSavedGames(DataSource source, Action<SavedGameRequestStatus, List<SavedGameMetadata>> callback)
    {
        // Captured before Task.Run, while still on the caller's thread; inside the task it would
        // run on a pool thread.
        var post = MainThread.Capture();
        ArgumentNullException.ThrowIfNull(callback);
        _ = Task.Run(async () =>
        {
            var reply = await m_Connection.SendAsync(HttpMethod.Get, Routes.GAMES + Routes.SAVES + "?source=" + source, null, WireJson.Default.SavesReply).ConfigureAwait(false);
            (SavedGameRequestStatus, List<SavedGameMetadata>) result;
            if (reply.Succeeded)
            {
                // A missing list becomes an empty one and still counts as success; entries without
                // a name become null, and OfType drops them.
                var list = (reply.Body?.Saves ?? []).Select(Metadata).OfType<SavedGameMetadata>().ToList();
                m_List = list;
                result = (SavedGameRequestStatus.Success, list);
            }
            else if (Cached(reply, source) && m_List is { } cached)
            {
                result = (SavedGameRequestStatus.Success, cached.ToList());
            }
            else
            {
                // Failure passes an empty list, not null, so only the status tells it from a
                // player without saves.
                result = (Status(reply), new List<SavedGameMetadata>());
            }
            post(() => callback(result.Item1, result.Item2));
        });
    }

    /// <summary>
    /// The read function runs on the pool thread, so it may touch only the concurrent caches, and
    /// it must not throw: the task is discarded, and an exception would leave the callback
    /// uncalled.
    /// </summary>
    private void Run<TReply, T>(string path, HttpContent body, JsonTypeInfo<TReply> info, Func<ServiceReply<TReply>, (SavedGameRequestStatus, T)> read,
        Action<SavedGameRequestStatus, T> callback) where TReply : class, IStatusReply
    {
        ArgumentNullException.ThrowIfNull(callback);
        var post = MainThread.Capture();
        _ = Task.Run(async () =>
        {
            var reply = await m_Connection.SendAsync(HttpMethod.Post, path, body, info).ConfigureAwait(false);
            var (status, value) = read(reply);
            post(() => callback(status, value));
        });
    }

    // Only a server out of reach falls back to the cache; an answer from the server stands.
    private static bool Cached<T>(ServiceReply<T> reply, DataSource source) where T : class => source == DataSource.ReadCacheOrNetwork && reply.Transport is not null;

    /// <summary>
    /// Reached only without a usable result, so a reply that says Success becomes InternalError.
    /// Enum.TryParse also accepts numbers, hence the IsDefined check; null or unknown text gives
    /// InternalError too.
    /// </summary>
    private static SavedGameRequestStatus Status<T>(ServiceReply<T> reply) where T : class
        => Enum.TryParse<SavedGameRequestStatus>(reply.Status, out var status) && Enum.IsDefined(status) && status != SavedGameRequestStatus.Success
            ? status
            : SavedGameRequestStatus.InternalError;

    /// <summary>
    /// The name is the one required field, as it keys the caches and fills the routes; a missing
    /// description becomes empty text.
    /// </summary>
    private static SavedGameMetadata? Metadata(SavedGameWire? wire)
        => wire?.Name is { } name ? new SavedGameMetadata(name, wire.Description ?? "", wire.Version, wire.Length, wire.Exists) : null;
}
