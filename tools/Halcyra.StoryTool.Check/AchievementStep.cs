using System.Text.Json;
using Halcyra.Achievements;
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Check;

/// <summary>The achievement catalogue and the game's table of achievement names: ids the game can find, table names
/// the catalogue holds, story "Achievement" events whose number the table maps, and achievements no event unlocks.</summary>
internal static class AchievementStep
{
    public const string CATALOGUE_FILE = "achievements/AchievementDatabase.json";
    public const string TABLE_FILE = "achievements/AchievementTable.json";
    public const string ACHIEVEMENT_EVENT = "Achievement";

    public static void Run(CheckContext context, GameRuntime runtime)
    {
        var catalogue = ReadCatalogue(context, runtime);
        var table = ReadTable(context);
        if (catalogue is null || table is null) return;
        for (var i = 0; i < table.Count; i++)
        {
            if (catalogue.Contains(table[i])) continue;
            context.Findings.Fault("achievement-table", TABLE_FILE,
                $"achievement number {i + 1} is '{table[i]}', which the catalogue does not hold (ids match exactly, letter case included); unlocking it logs \"Achievement not found\"",
                "make the table's name and the catalogue's m_Id the same", Id.Achievement(table[i]));
        }
        if (context.Story is null) return;
        var unlocked = new HashSet<int>();
        foreach (var (chapter, node) in context.Nodes())
        {
            foreach (var e in (node.Events ?? []).Where(e => e.Event == ACHIEVEMENT_EVENT && e.Type == NodeEventType.Number))
            {
                if (e.NumberValue >= 1 && e.NumberValue <= table.Count)
                {
                    unlocked.Add(e.NumberValue);
                    continue;
                }
                context.Findings.Fault("achievement-event", context.StoryFile,
                    $"the event's number {e.NumberValue} is not an achievement (the table has 1 to {table.Count}); the game ignores it",
                    "give the event the number of its achievement in " + TABLE_FILE, Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Event(ACHIEVEMENT_EVENT));
            }
        }
        for (var i = 0; i < table.Count; i++)
        {
            if (unlocked.Contains(i + 1)) continue;
            context.Findings.Warn("achievement-unreachable", TABLE_FILE, $"no story event unlocks achievement number {i + 1}",
                $"raise an \"{ACHIEVEMENT_EVENT}\" event with the number {i + 1} where it is earned", Id.Achievement(table[i]));
        }
        context.Count("achievements", catalogue.Count);
    }

    // Through the game's own reader; what it refuses or logs as an error is a fault here too.
    private static HashSet<string>? ReadCatalogue(CheckContext context, GameRuntime runtime)
    {
        var path = Path.Combine(context.Root, CATALOGUE_FILE);
        // Text that is not JSON at all is reported once, with its position, by the catalogue walk.
        if (!File.Exists(path) || JsonFile.Read(context, path, "catalogue-unreadable") is null) return null;
        AchievementDatabase? database = null;
        foreach (var e in runtime.Errors(() => database = AchievementDatabase.Load(path, context.Root)))
            context.Findings.Fault("catalogue-unreadable", CATALOGUE_FILE, GameRuntime.Untagged(e.Message), "correct the catalogue; the game logs the same error");
        if (database is null) return null;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < database.m_Achievements.Count; i++)
        {
            var at = $"m_Achievements[{i}]";
            var entry = database.m_Achievements[i];
            var id = entry.Id;
            if (string.IsNullOrEmpty(entry.m_Icon) || string.IsNullOrEmpty(entry.m_LockedIcon))
                context.Findings.Warn("achievement-icon", CATALOGUE_FILE, "the achievement has no " + (string.IsNullOrEmpty(entry.m_Icon) ? "icon" : "locked icon") + "; the achievements screen shows it without a picture",
                    "give it its m_Icon and m_LockedIcon", Id.Entry(at), Id.Achievement(id));
            if (string.IsNullOrEmpty(id))
                context.Findings.Fault("achievement-id", CATALOGUE_FILE, "the achievement has no id, so the game can never find it", "give it its m_Id", Id.Entry(at));
            else if (!ids.Add(id))
                context.Findings.Fault("achievement-id", CATALOGUE_FILE, "an earlier achievement has the same id; the game always finds the first, so this one can never be unlocked",
                    "give each achievement its own m_Id", Id.Entry(at), Id.Achievement(id));
        }
        return ids;
    }

    private static List<string>? ReadTable(CheckContext context)
    {
        var path = Path.Combine(context.Root, TABLE_FILE);
        if (!File.Exists(path)) return null;
        var json = JsonFile.Read(context, path, "catalogue-unreadable");
        if (json is null) return null;
        if (json.RootElement.ValueKind != JsonValueKind.Array || json.RootElement.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
        {
            context.Findings.Fault("catalogue-unreadable", TABLE_FILE, "the table is not a list of achievement names", "write it as a list of the catalogue's ids, achievement 1 first");
            return null;
        }
        return json.RootElement.EnumerateArray().Select(e => e.GetString()!).ToList();
    }
}
