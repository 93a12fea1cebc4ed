/*
 * Turns a database's JSON into a LocalizationDatabase whose language and object references have
 * been replaced by real objects. Load checks the name, reads and parses the file, then hands the
 * result to Resolve, which edits it in place and calls LoadDefinition for each placeholder
 * definition. Definitions are cached for the life of the loader, so databases loaded through one
 * instance share them. Problems go to the report callback passed to the constructor.
 */
using System.Text.RegularExpressions;
using Halcyra.Engine;

namespace Halcyra.Localization;

/// <summary>Reads databases ("Name.json") and the language definitions they name ("languages/id.json") from a
/// folder. Every problem is reported with the file and the entry; a database that cannot be read gives null,
/// a definition that cannot be read leaves its language without one (so it is never offered), an object
/// reference that names nothing is stored as no object.</summary>
public sealed partial class LocalizationDatabaseLoader
{
    /// <summary>
    /// Resolve treats a definition with this Name as a placeholder whose m_Id says which file to
    /// read. The parentheses fail SafeName, so a loaded definition, named after its id, can't be
    /// mistaken for one.
    /// </summary>
    public const string UNRESOLVED = "(unresolved)";
    public const string LANGUAGES_FOLDER = "languages";

    private readonly string m_Folder;
    private readonly Action<string> m_Report;
    /// <summary>
    /// Failures are kept as null too, so a bad definition is read and reported once, against the
    /// first entry that named it. Keys are case-sensitive: "en" and "EN" are separate entries.
    /// </summary>
    private readonly Dictionary<string, LanguageDefinition?> m_Definitions = new(StringComparer.Ordinal);

    public LocalizationDatabaseLoader(string folder, Action<string> report)
    {
        m_Folder = folder;
        m_Report = report;
    }

    // Names that become file names: no separators, no dots, nothing that could leave the folder.
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SafeName();

    public LocalizationDatabase? Load(string databaseName)
    {
        var file = databaseName + ".json";
        // Checked before the path is built, because the name becomes part of it.
        if (!SafeName().IsMatch(databaseName))
        {
            m_Report("Failed to load localization database '" + file + "': the name is not a plain file name");
            return null;
        }
        var path = Path.Combine(m_Folder, file);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Report("Failed to load localization database '" + file + "': " + e.Message);
            return null;
        }
        if (!JsonRecords.TryFromJson<LocalizationDatabase>(json, out var database, out var error) || database is null)
        {
            m_Report("Failed to load localization database '" + file + "': " + error);
            return null;
        }
        database.Name = databaseName;
        Resolve(database, file);
        return database;
    }

    /// <summary>
    /// Entries with problems stay in their lists, since values and objects are matched to keys and
    /// object ids by position; removing one would shift those after it.
    /// </summary>
    private void Resolve(LocalizationDatabase database, string file)
    {
        // An explicit null in the JSON overrides the field initialisers, so the lists are restored
        // before they are counted.
        database.m_Languages ??= new();
        database.m_Keys ??= new();
        database.m_ObjectIds ??= new();
        for (var i = 0; i < database.m_Keys.Count; i++)
        {
            if (database.m_Keys[i] is null) Report(file, $"m_Keys[{i}]", "is null");
        }
        for (var i = 0; i < database.m_Languages.Count; i++)
        {
            var language = database.m_Languages[i];
            if (language is null)
            {
                Report(file, $"m_Languages[{i}]", "is null");
                continue;
            }
            language.m_Values ??= new();
            language.m_Objects ??= new();
            if (language.m_Definition is { Name: UNRESOLVED } placeholder)
                language.m_Definition = LoadDefinition(placeholder.m_Id, file, $"m_Languages[{i}].m_Definition");
            else if (language.m_Definition is null)
                Report(file, $"m_Languages[{i}].m_Definition", "is missing");
            for (var j = 0; j < language.m_Objects.Count; j++)
            {
                // Skips null entries and those that aren't stored references.
                if (language.m_Objects[j] is not ObjectReference reference) continue;
                var resolved = LocalizationObjects.Resolve(reference.Reference);
                if (resolved is null) Report(file, $"m_Languages[{i}].m_Objects[{j}]", "'" + reference.Reference + "' names no object");
                // Written even when null, so no ObjectReference is left behind for readers of the
                // list.
                language.m_Objects[j] = resolved;
            }
        }
    }

    private LanguageDefinition? LoadDefinition(string id, string file, string entry)
    {
        if (m_Definitions.TryGetValue(id, out var known)) return known;
        LanguageDefinition? definition = null;
        var definitionFile = LANGUAGES_FOLDER + "/" + id + ".json";
        if (!SafeName().IsMatch(id))
        {
            Report(file, entry, "'" + id + "' is not a language id");
        }
        else
        {
            try
            {
                var json = File.ReadAllText(Path.Combine(m_Folder, LANGUAGES_FOLDER, id + ".json"));
                if (JsonRecords.TryFromJson<LanguageDefinition>(json, out var read, out var error) && read is not null)
                {
                    definition = read;
                    definition.Name = id;
                    // A mismatch is reported but the definition is still used: if "fr.json" holds
                    // the id "de", Name is "fr" while the language's Id reads "de".
                    if (definition.m_Id != id) Report(file, entry, "'" + definitionFile + "' has the id '" + definition.m_Id + "'");
                }
                else
                {
                    Report(file, entry, "'" + definitionFile + "' cannot be read: " + error);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(file, entry, "'" + definitionFile + "' cannot be read: " + e.Message);
            }
        }
        // Reached on failure as well, which is what stops a second read.
        m_Definitions[id] = definition;
        return definition;
    }

    private void Report(string file, string entry, string problem)
        => m_Report("Localization database '" + file + "', entry " + entry + ": " + problem);
}
