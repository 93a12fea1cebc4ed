using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Halcyra.PlatformServices.Games;

/// <summary>The player's achievements and saved games, in the server's own folder. Each saved game is one file
/// (description, version, time and bytes together), written durably, so a kill mid-commit leaves the previous one.
/// A saved game that cannot be read is moved aside and the name starts afresh.</summary>
public sealed partial class GamesStore
{
    /// <summary>
    /// The store does not enforce this limit or the next; GamesEndpoints checks both before it
    /// calls Commit.
    /// </summary>
    public const int MAX_DESCRIPTION = 1023;
    public const int MAX_DATA = 3 * 1024 * 1024;

    private static readonly JsonSerializerOptions s_Json = new() { WriteIndented = true };

    private readonly Lock m_Lock = new();
    private readonly string m_SavesFolder;
    private readonly string m_AchievementsFile;
    private readonly Dictionary<string, AchievementRecord> m_Achievements;
    private readonly ILogger m_Log;

    public GamesStore(string folder, ILogger<GamesStore> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        m_Log = log;
        m_SavesFolder = Path.Combine(folder, "saves");
        m_AchievementsFile = Path.Combine(folder, "achievements.json");
        Directory.CreateDirectory(m_SavesFolder);
        DurableFile.RemoveLeftovers(m_SavesFolder);
        DurableFile.RemoveLeftovers(folder);
        m_Achievements = LoadAchievements();
    }

    /// <summary>
    /// One to 100 ASCII letters, digits, underscores or hyphens. With no dot or slash in it, a name
    /// stands for a file directly in the saves folder. Achievement ids follow the same pattern,
    /// though they are only dictionary keys.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,100}$")]
    private static partial Regex SaveNamePattern();

    public static bool IsValidSaveName(string? name) => name is not null && SaveNamePattern().IsMatch(name);

    public static bool IsValidAchievementId(string? id) => id is not null && SaveNamePattern().IsMatch(id);

    // --- achievements ---

    public void Unlock(string id)
    {
        lock (m_Lock)
        {
            // There is no list of known achievements: an id seen for the first time gets a new
            // record.
            var record = m_Achievements.GetValueOrDefault(id) ?? new AchievementRecord();
            record.Unlocked = true;
            m_Achievements[id] = record;
            SaveAchievements();
        }
    }

    /// <summary>Raises the steps to at least <paramref name="steps"/>; never lowers them.</summary>
    public int SetStepsAtLeast(string id, int steps)
    {
        lock (m_Lock)
        {
            var record = m_Achievements.GetValueOrDefault(id) ?? new AchievementRecord();
            record.Steps = Math.Max(record.Steps, steps);
            m_Achievements[id] = record;
            // The whole file is rewritten on each call, even when the count stayed the same.
            SaveAchievements();
            return record.Steps;
        }
    }

    public List<(string Id, AchievementRecord Record)> Achievements()
    {
        // Copies are handed out because the stored records are changed in place under the lock,
        // while callers read the result after it is released.
        lock (m_Lock) return m_Achievements.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => (a.Key, a.Value.Copy())).ToList();
    }

    // --- saved games ---

    /// <summary>The saved game's record; a new, empty one (version 0) when it does not exist. With a conflict waiting,
    /// the last known good version wins and the conflicting one is dropped.</summary>
    public SavedGameRecord Open(string name)
    {
        lock (m_Lock)
        {
            var record = Read(name) ?? new SavedGameRecord();
            if (record.Conflict is not null)
            {
                if (m_Log.IsEnabled(LogLevel.Information)) m_Log.LogInformation("Saved game {Name}: conflict resolved, last known good version {Version} kept", name, record.Version);
                record.Conflict = null;
                Write(name, record);
            }
            return record;
        }
    }

    public SavedGameRecord? Read(string name)
    {
        lock (m_Lock)
        {
            var path = SavePath(name);
            if (!File.Exists(path)) return null;
            try
            {
                return JsonSerializer.Deserialize<SavedGameRecord>(File.ReadAllBytes(path), s_Json);
            }
            catch (JsonException e)
            {
                // Never overwrite what cannot be read: keep it aside and start the name afresh.
                var aside = SetAside(path);
                m_Log.LogWarning("Saved game {Name} could not be read ({Reason}); kept as {Aside}", name, e.Message, Path.GetFileName(aside));
                return null;
            }
        }
    }

    /// <summary>Commits new bytes made from version <paramref name="baseVersion"/>. Made from another version than the
    /// stored one (another device committed meanwhile), it is refused and changes nothing: the answer carries what
    /// the service holds, so the caller can open it again.</summary>
    public (bool Committed, SavedGameRecord Record) Commit(string name, long baseVersion, string description, byte[] data)
    {
        lock (m_Lock)
        {
            var record = Read(name) ?? new SavedGameRecord();
            if (baseVersion != record.Version)
            {
                m_Log.LogWarning("Saved game {Name}: commit from version {Base} refused, the service holds version {Version}", name, baseVersion, record.Version);
                return (false, record);
            }
            record.Version++;
            record.Description = description;
            record.Data = data;
            record.ModifiedUtc = DateTime.UtcNow;
            record.Conflict = null;
            Write(name, record);
            return (true, record);
        }
    }

    public bool Delete(string name)
    {
        lock (m_Lock)
        {
            var path = SavePath(name);
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
    }

    public List<(string Name, SavedGameRecord Record)> All()
    {
        lock (m_Lock)
        {
            var list = new List<(string, SavedGameRecord)>();
            // Order reads the whole listing before the loop starts, so Read can rename a file
            // without disturbing the enumeration.
            foreach (var path in Directory.EnumerateFiles(m_SavesFolder, "*.json").Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                // Stray files are skipped by name first, because Read would throw for them through
                // SavePath.
                if (IsValidSaveName(name) && Read(name) is { } record) list.Add((name, record));
            }
            return list;
        }
    }

    /// <summary>Moves an unreadable file aside under a name of its own: the time, then a random part, so two in the
    /// same second never meet and an earlier one is never overwritten.</summary>
    internal static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var attempt = 0; ; attempt++)
        {
            var aside = path + ".unreadable-" + stamp + "-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (attempt < 8 && File.Exists(aside))
            {
            }
        }
    }

    private string SavePath(string name)
    {
        // Callers are expected to check the name themselves: Guarded does not catch this
        // exception.
        if (!IsValidSaveName(name)) throw new ArgumentException("not a saved-game name", nameof(name));
        return Path.Combine(m_SavesFolder, name + ".json");
    }

    private void Write(string name, SavedGameRecord record) => DurableFile.Write(SavePath(name), JsonSerializer.SerializeToUtf8Bytes(record, s_Json));

    private Dictionary<string, AchievementRecord> LoadAchievements()
    {
        if (!File.Exists(m_AchievementsFile)) return new(StringComparer.Ordinal);
        try
        {
            var loaded = JsonSerializer.Deserialize<Dictionary<string, AchievementRecord>>(File.ReadAllBytes(m_AchievementsFile), s_Json);
            return new(loaded ?? new(), StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            var aside = SetAside(m_AchievementsFile);
            m_Log.LogWarning("Achievements could not be read ({Reason}); kept as {Aside}", e.Message, Path.GetFileName(aside));
            return new(StringComparer.Ordinal);
        }
    }

    private void SaveAchievements() => DurableFile.Write(m_AchievementsFile, JsonSerializer.SerializeToUtf8Bytes(m_Achievements, s_Json));
}

public sealed class AchievementRecord
{
    public bool Unlocked { get; set; }
    public int Steps { get; set; }

    /// <summary>
    /// A property added to this class must be copied here too, or callers of Achievements would see
    /// its default.
    /// </summary>
    public AchievementRecord Copy() => new() { Unlocked = Unlocked, Steps = Steps };
}

public sealed class SavedGameRecord
{
    /// <summary>
    /// Zero means that no commit has been accepted yet; each accepted one adds 1.
    /// </summary>
    public long Version { get; set; }
    public string Description { get; set; } = "";
    public DateTime ModifiedUtc { get; set; }
    public byte[] Data { get; set; } = [];

    /// <summary>
    /// Left out of the file when there is no conflict, and an absent property reads back as null.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public SavedGameUpdate? Conflict { get; set; }
}

/// <summary>
/// A commit parked beside the stored version. It has no version number because it never became one.
/// </summary>
public sealed class SavedGameUpdate
{
    public string Description { get; set; } = "";
    public DateTime ModifiedUtc { get; set; }
    public byte[] Data { get; set; } = [];
}
