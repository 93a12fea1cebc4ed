/*
 * Opens, reads, commits, lists and deletes saved games by sending JSON requests through the shared
 * connection, and keeps the last good answers in memory. Open, read and commit go through Run,
 * which sends the request on a pool thread, lets the method's own delegate turn the reply into a
 * status and value, and posts the callback to the thread context captured at the call.
 * FetchAllSavedGames follows the same path with a GET. The delegates fill the caches after
 * successful replies and consult them when the transport failed and the source allows it.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Halcyra.Engine.Services.Online;

/// <summary>Saved games on the platform-services server. Each request ends by calling its callback once, on the
/// calling engine's main thread, with a request status. Reads from "cache or network" are answered from what this
/// process last saw when the server cannot be reached.</summary>
public sealed class SavedGamesClient
{
    private readonly PlatformServicesConnection m_Connection;
    /// <summary>
    /// Last metadata per saved game name, compared ordinally. Concurrent because the reply
    /// delegates write here from pool threads while the engine's thread may be in Delete.
    /// </summary>
    private readonly ConcurrentDictionary<string, SavedGameMetadata> m_Metadata = new(StringComparer.Ordinal);
    /// <summary>
    /// Last bytes read or committed, keyed by name alone; the version is not part of the key.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> m_Data = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a listing has succeeded, so an unreachable server before then gives an error and
    /// not a successful empty list. A new listing replaces the whole list.
    /// </summary>
    private List<SavedGameMetadata>? m_List;

    internal SavedGamesClient(PlatformServicesConnection connection) => m_Connection = connection;

    public void OpenWithAutomaticConflictResolution(string name, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The server's name for UseLastKnownGood drops the prefix; the other strategies travel
        // under their enum names.
        var body = new JsonObject { ["source"] = source.ToString(), ["policy"] = strategy == ConflictResolutionStrategy.UseLastKnownGood ? "LastKnownGood" : strategy.ToString() };
        // Escaping keeps the name within one path segment: "a/b" is sent as "a%2Fb".
        Run("/games/saves/" + Uri.EscapeDataString(name) + "/open", body, source, reply =>
        {
            // A successful reply without usable metadata falls through: Cached is false because
            // the transport worked, and Status turns the leftover "Success" into InternalError.
            if (reply.Succeeded && Metadata(reply.Body?["metadata"]) is { } metadata)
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
        Run("/games/saves/" + Uri.EscapeDataString(metadata.Name) + "/read", new JsonObject { ["version"] = metadata.Version }, DataSource.ReadCacheOrNetwork, reply =>
        {
            if (reply.Succeeded)
            {
                try
                {
                    // Decoding comes before the store, so malformed base64 ends as InternalError
                    // and leaves the earlier cached bytes in place.
                    var bytes = Convert.FromBase64String(reply.Body?["data"]?.ToString() ?? "");
                    m_Data[metadata.Name] = bytes;
                    return (SavedGameRequestStatus.Success, bytes);
                }
                catch (FormatException)
                {
                    return (SavedGameRequestStatus.InternalError, null);
                }
            }
            if (Cached(reply, DataSource.ReadCacheOrNetwork) && m_Data.TryGetValue(metadata.Name, out var cached)) return (SavedGameRequestStatus.Success, cached);
            return (Status(reply), (byte[]?)null);
        }, callback);
    }

    /// <summary>Stores new bytes and a new description for the opened saved game.</summary>
    public void CommitUpdate(SavedGameMetadata metadata, string description, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(data);
        var body = new JsonObject { ["version"] = metadata.Version, ["description"] = description ?? "", ["data"] = Convert.ToBase64String(data) };
        // Nothing is cached until the server confirms the commit. A failed commit leaves both
        // caches as they were, and is reported as a failure even when the server was merely out of
        // reach.
        Run("/games/saves/" + Uri.EscapeDataString(metadata.Name) + "/commit", body, DataSource.ReadNetworkOnly, reply =>
        {
            if (reply.Succeeded && Metadata(reply.Body?["metadata"]) is { } updated)
            {
                m_Metadata[metadata.Name] = updated;
                m_Data[metadata.Name] = data;
                return (SavedGameRequestStatus.Success, updated);
            }
            return (reply.Succeeded ? SavedGameRequestStatus.InternalError : Status(reply), (SavedGameMetadata?)null);
        }, callback);
    }

    /// <summary>Deletes the saved game; nothing reports back.</summary>
    public void Delete(SavedGameMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        // Both entries go before the request is sent and whatever its outcome, so an offline open
        // or read right after this finds nothing cached.
        m_Metadata.TryRemove(metadata.Name, out _);
        m_Data.TryRemove(metadata.Name, out _);
        // The task can be dropped because SendAsync turns timeouts and transport errors into
        // replies, which are ignored here.
        _ = m_Connection.SendAsync(HttpMethod.Post, "/games/saves/" + Uri.EscapeDataString(metadata.Name) + "/delete", new JsonObject());
    }

    public void FetchAllSavedGames(DataSource source, Action<SavedGameRequestStatus, List<SavedGameMetadata>> callback)
    {
        // Captured before Task.Run, since inside the task the current thread would be a pool
        // thread and not the caller's.
        var post = MainThread.Capture();
        ArgumentNullException.ThrowIfNull(callback);
        _ = Task.Run(async () =>
        {
            var reply = await m_Connection.SendAsync(HttpMethod.Get, "/games/saves?source=" + source, null).ConfigureAwait(false);
            (SavedGameRequestStatus, List<SavedGameMetadata>) result;
            if (reply.Succeeded)
            {
                // A missing "saves" array gives an empty list, and entries without a name come
                // back from Metadata as null and are filtered out by OfType.
                var list = (reply.Body?["saves"]?.AsArray() ?? []).Select(Metadata).OfType<SavedGameMetadata>().ToList();
                m_List = list;
                result = (SavedGameRequestStatus.Success, list);
            }
            else if (Cached(reply, source) && m_List is { } cached)
            {
                // A copy, so that a callback which sorts or edits its list does not change the
                // cached one.
                result = (SavedGameRequestStatus.Success, cached.ToList());
            }
            else
            {
                // Failure hands over an empty list, never null, so the callback must look at the
                // status to tell it from having no saves.
                result = (Status(reply), new List<SavedGameMetadata>());
            }
            post(() => callback(result.Item1, result.Item2));
        });
    }

    /// <summary>
    /// The read delegate runs on the pool thread and only its result crosses to the captured
    /// context. It must therefore not touch state that belongs to the engine's main thread.
    /// </summary>
    private void Run<T>(string path, JsonObject body, DataSource source, Func<ServiceReply, (SavedGameRequestStatus, T)> read,
        Action<SavedGameRequestStatus, T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var post = MainThread.Capture();
        _ = Task.Run(async () =>
        {
            var reply = await m_Connection.SendAsync(HttpMethod.Post, path, body).ConfigureAwait(false);
            var (status, value) = read(reply);
            post(() => callback(status, value));
        });
    }

    // Only a server out of reach falls back to the cache; an answer from the server stands.
    private static bool Cached(ServiceReply reply, DataSource source) => source == DataSource.ReadCacheOrNetwork && reply.Transport is not null;

    /// <summary>
    /// Enum.TryParse also accepts numbers, so IsDefined rejects numeric text that matches no
    /// member. Success is excluded because callers come here only when they have no usable value: a
    /// "Success" reply with a missing body must still end as InternalError.
    /// </summary>
    private static SavedGameRequestStatus Status(ServiceReply reply)
        => Enum.TryParse<SavedGameRequestStatus>(reply.Status, out var status) && Enum.IsDefined(status) && status != SavedGameRequestStatus.Success
            ? status
            : SavedGameRequestStatus.InternalError;

    /// <summary>
    /// Only the name is required. An absent description becomes empty text, version and length
    /// become 0, and exists becomes false.
    /// </summary>
    private static SavedGameMetadata? Metadata(JsonNode? node)
    {
        if (node?["name"]?.ToString() is not { } name) return null;
        return new SavedGameMetadata(name, node["description"]?.ToString() ?? "", node["version"]?.GetValue<long>() ?? 0,
            node["length"]?.GetValue<long>() ?? 0, node["exists"]?.GetValue<bool>() ?? false);
    }
}
