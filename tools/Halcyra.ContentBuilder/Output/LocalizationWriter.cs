using Halcyra.ContentBuilder.Sources;

namespace Halcyra.ContentBuilder.Output;

/// <summary>Collects the story's texts by key and writes them as the "Story" localisation database.</summary>
public sealed class LocalizationWriter
{
    private readonly List<(string Key, string Context, Translations Text)> _Entries = [];

    public void Add(string key, string context, Translations text)
    {
        if (_Entries.Any(e => e.Key == key)) throw new InvalidDataException("localisation key added twice: " + key);
        _Entries.Add((key, context, text));
    }

    public bool Has(string key) => _Entries.Any(e => e.Key == key);

    /// <summary>The database record: one language block per shipped language, values parallel to the keys.</summary>
    public void Write(string path)
    {
        var database = new LocalizationDatabaseFile
        {
            m_Languages = Translations.Languages.Select(l => new LocalizationLanguageFile
            {
                m_Id = l, m_Definition = l, m_Enabled = true,
                m_Values = _Entries.Select(e => e.Text[l]).ToList(),
            }).ToList(),
            m_Keys = _Entries.Select(e => e.Key).ToList(),
            m_Context = _Entries.Select(e => e.Context).ToList(),
        };
        Json.Write(path, database);
    }
}

/// <summary>Stored form of a localisation database.</summary>
public sealed class LocalizationDatabaseFile
{
    public List<LocalizationLanguageFile> m_Languages = [];
    public List<string> m_Keys = [];
    public List<string> m_Context = [];
    public List<string> m_ObjectIds = [];
}

/// <summary>One language of a localisation database.</summary>
public sealed class LocalizationLanguageFile
{
    public string m_Id = "";
    public string m_Definition = "";
    public bool m_Enabled;
    public List<string> m_Values = [];
    public List<string> m_Objects = [];
}
