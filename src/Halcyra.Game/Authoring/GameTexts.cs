using System.Globalization;
using System.Text.Json;
using Halcyra.Localization;
using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>A game folder's texts as the "Story" localisation database: its title, chapter titles and choices from the
/// script in English, their translations and the author's own keys from texts/LANGUAGE.json. The content builder
/// writes it into the built content; live reload puts it under the running game. Either way the same rules apply.</summary>
public static class GameTexts
{
    /// <summary>The languages every text is written in, in the order the database lists them.</summary>
    public static readonly IReadOnlyList<string> Languages = ["en", "fr", "de", "ar", "ja"];

    /// <summary>One key with its note for translators and its text per language, in <see cref="Languages"/>' order.</summary>
    public sealed record Entry(string Key, string Context, IReadOnlyList<string> Values);

    private sealed record TextFile(Dictionary<string, string> Texts, Dictionary<string, string> Choices);

    /// <summary>The entries in the order the database stores them: the title, the choices by localisation id, the
    /// chapter titles, <paramref name="more"/> (the achievements), then the other keys of the text files by name.
    /// A fault in a text file throws <see cref="InvalidDataException"/> naming the file.</summary>
    public static List<Entry> Compose(string textsFolder, Document document, string title, IEnumerable<Entry> more)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(more);
        var byLanguage = Languages.ToDictionary(l => l, l => Read(Path.Combine(textsFolder, l + ".json")));
        Entry Text(string key, string context, string english)
            => new(key, context, Languages.Select(l => byLanguage[l].Texts.GetValueOrDefault(key)
                ?? (l == "en" ? english : byLanguage["en"].Texts.GetValueOrDefault(key) ?? english)).ToList());
        Entry Choice(string key, string english)
            => new(key, "Choice text: " + english, Languages.Select(l => byLanguage[l].Choices.GetValueOrDefault(english) ?? english).ToList());

        var entries = new List<Entry>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        void Add(Entry e)
        {
            if (!keys.Add(e.Key)) throw new InvalidDataException("localisation key added twice: " + e.Key);
            entries.Add(e);
        }
        Add(Text("GameTitle", "Title of the game", title));
        var choices = new SortedDictionary<int, string>();
        foreach (var chapter in document.Chapters.Values)
            foreach (var link in chapter.Links.Values.Where(l => l.LocalizationId > 0)) choices.TryAdd(link.LocalizationId, link.Text);
        foreach (var (id, text) in choices) Add(Choice("choice" + id.ToString(CultureInfo.InvariantCulture), text));
        foreach (var chapter in document)
            if (!keys.Contains("Chapter_" + chapter.Id)) Add(Text("Chapter_" + chapter.Id, "Chapter title", chapter.Info.Title));
        foreach (var e in more) Add(e);
        foreach (var key in byLanguage.Values.SelectMany(t => t.Texts.Keys).Distinct().Order(StringComparer.Ordinal))
            if (!keys.Contains(key)) Add(Text(key, "Story text", byLanguage["en"].Texts.GetValueOrDefault(key) ?? key));
        return entries;
    }

    /// <summary>The game's title: game.json's "title", else the start chapter's title, else the folder's name.</summary>
    public static string Title(string gameRoot, Document document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var file = Path.Combine(gameRoot, "game.json");
        if (File.Exists(file))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                if (doc.RootElement.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String) return t.GetString()!;
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{file}: not valid JSON: {e.Message}", e);
            }
        }
        return document.Chapters.GetValueOrDefault(document.StartChapter)?.Info.Title ?? Path.GetFileName(gameRoot);
    }

    /// <summary>The entries as a database the localisation service reads, each language with the definition the
    /// service already holds for it.</summary>
    public static LocalizationDatabase ToDatabase(IReadOnlyList<Entry> entries, Func<string, LanguageDefinition?> definition)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(definition);
        var database = new LocalizationDatabase
        {
            Name = "Story",
            m_Keys = entries.Select(e => e.Key).ToList(),
            m_Context = entries.Select(e => e.Context).ToList(),
        };
        for (var i = 0; i < Languages.Count; i++)
        {
            var index = i;
            database.m_Languages.Add(new LocalizationLanguage
            {
                m_Id = Languages[i],
                m_Definition = definition(Languages[i]),
                m_Values = entries.Select(e => (string?)e.Values[index]).ToList(),
            });
        }
        return database;
    }

    private static TextFile Read(string path)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var choices = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return new TextFile(texts, choices);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: must be an object of texts by key");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "choices" && p.Value.ValueKind == JsonValueKind.Object)
                    foreach (var c in p.Value.EnumerateObject()) choices[c.Name] = c.Value.ValueKind == JsonValueKind.String ? c.Value.GetString()! : throw new InvalidDataException($"{path}: the choice '{c.Name}' must have a text as its translation");
                else if (p.Value.ValueKind == JsonValueKind.String) texts[p.Name] = p.Value.GetString()!;
                else throw new InvalidDataException($"{path}: '{p.Name}' must be a text (or \"choices\": {{ English text: translation }})");
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not valid JSON: {e.Message}", e);
        }
        return new TextFile(texts, choices);
    }
}
