/*
 * Checks that the text keys used by the content have a text in the languages the game offers. Load
 * comes first: it starts the services, turns their logged errors into findings, and leaves the
 * localisation system and the language list in the context. Run reads both, with the keys gathered
 * in UsedKeys, so those keys must be collected before it is called. A gap in a used key is a
 * fault; a gap in a key the content does not name is a warning.
 */
using System.Text.RegularExpressions;
using Halcyra.Engine;
using Halcyra.Localization;

namespace Halcyra.StoryTool.Check;

/// <summary>The localisation databases, loaded by the game's own service from the content's folder (the same files
/// in the same order): every key the content uses must have a text in every language the game offers.</summary>
internal static partial class TextStep
{
    public const string FOLDER = "localization";

    /// <summary>
    /// Captures a quoted file name without any folder: 'Interface.json' gives Interface.json, while
    /// a quoted path with a slash in it does not match, and the finding then names the folder.
    /// </summary>
    [GeneratedRegex(@"'(?<file>[^'/\\]+\.json)'")]
    private static partial Regex DatabaseFile();

    /// <summary>Starts the headless game services over the content and reads the databases through them.</summary>
    public static GameRuntime Load(CheckContext context)
    {
        var runtime = new GameRuntime(context.Root);
        LocalizationSystem? system = null;
        var errors = runtime.Errors(() =>
        {
            AuthoredContent.Register(runtime.Engine, typeof(LocalizationSystem).Assembly);
            system = LocalizationSystem.Instance;
        });
        foreach (var e in errors)
        {
            var match = DatabaseFile().Match(e.Message);
            var file = match.Success ? FOLDER + "/" + match.Groups["file"].Value : FOLDER;
            context.Findings.Fault("database-unreadable", file, GameRuntime.Untagged(e.Message), "correct the database; the game logs the same error at start-up");
        }
        // Stored even when null, because Run takes null as the sign that there is nothing to
        // check.
        context.Texts = system;
        if (system is null) return runtime;
        if (system.m_PrimaryDatabase is null)
        {
            context.Findings.Fault("database-unreadable", FOLDER, "the interface database cannot be read, so the game has no languages and no interface texts",
                "restore localization/Interface.json");
        }
        // Ids are compared by ordinal, so "en" and "EN" would count as two languages. The list is
        // appended to, so Load is meant to run once per context.
        context.Languages.AddRange(system.Languages.Select(l => l.Id).Where(id => id.Length > 0).Distinct(StringComparer.Ordinal));
        context.Count("languages", context.Languages.Count);
        return runtime;
    }

    public static void Run(CheckContext context)
    {
        if (context.Texts is not { } system) return;
        var used = new HashSet<string>(StringComparer.Ordinal);
        // Grouping by key reports a key once per problem, however many places use it.
        foreach (var group in context.UsedKeys.GroupBy(u => u.Key, StringComparer.Ordinal))
        {
            used.Add(group.Key);
            // The first use stands for them all and the rest are only counted: three uses give the
            // first file and " and 2 other place(s)".
            var (key, file, ids) = group.First();
            var uses = group.Count() > 1 ? $" and {group.Count() - 1} other place(s)" : "";
            var user = $"{file}{(ids.Length > 0 ? " " + string.Join(", ", ids) : "")}{uses}";
            // Tells a key that no database holds from one that lacks a translation. Without the
            // early continue, an unknown key would also be reported for every language.
            var database = Holder(system, key);
            if (database is null)
            {
                context.Findings.Fault("text-unknown", file, $"the text key '{key}' is in no localisation database" + (uses.Length > 0 ? $" (also used in{uses})" : ""),
                    "add the key, with a text in every language, to a database in localization/", [Id.Key(key), .. ids]);
                continue;
            }
            // The lookup goes through the whole system, but the fault names the first database
            // that holds the key.
            foreach (var language in context.Languages.Where(l => !system.TryGetText(key, l, out _)))
            {
                context.Findings.Fault("text-missing", FOLDER + "/" + database.Name + ".json",
                    $"the key has no text in '{language}' (used by {user}); the game logs \"Localized text not found\" and that language's players see another text or none",
                    $"add the '{language}' text of '{key}'", Id.Key(key), Id.Language(language));
            }
        }
        // Unknown keys are in this number too, as they are added before the lookup.
        context.Count("text keys used", used.Count);
        ReportIncomplete(context, system, used);
    }

    // Keys the content does not name may still be used by the game's screens: a gap there is worth a look.
    private static void ReportIncomplete(CheckContext context, LocalizationSystem system, HashSet<string> used)
    {
        // A key held by two databases is reported once, under the first of them.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var database in Databases(system))
        {
            foreach (var key in database.m_Keys)
            {
                if (key is null || !seen.Add(key) || used.Contains(key)) continue;
                var missing = context.Languages.Where(l => !system.TryGetText(key, l, out _)).ToList();
                if (missing.Count == 0) continue;
                context.Findings.Warn("text-incomplete", FOLDER + "/" + database.Name + ".json", $"the key has no text in {string.Join(", ", missing.Select(l => "'" + l + "'"))}",
                    "add the missing texts, or remove the key if nothing uses it", Id.Key(key));
            }
        }
    }

    /// <summary>
    /// The primary database comes first, and OfType drops null entries, so an unreadable primary
    /// leaves the others still checked.
    /// </summary>
    private static IEnumerable<LocalizationDatabase> Databases(LocalizationSystem system)
        => new[] { system.m_PrimaryDatabase }.Concat(system.m_AdditionalDatabases).OfType<LocalizationDatabase>();

    private static LocalizationDatabase? Holder(LocalizationSystem system, string key)
        => Databases(system).FirstOrDefault(d => d.m_Keys.Contains(key, StringComparer.Ordinal));
}
