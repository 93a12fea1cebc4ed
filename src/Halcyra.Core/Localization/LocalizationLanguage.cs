using System.Text.Json.Serialization;

namespace Halcyra.Localization;

/// <summary>A language inside a database: its definition, whether it is offered, and one value per key and one
/// object per object id (same positions as the database's lists; the lists may be shorter).</summary>
public sealed class LocalizationLanguage
{
    public string m_Id = "";

    /// <summary>Stored as the definition's id; the loader replaces it with the definition it read.</summary>
    [JsonConverter(typeof(LanguageDefinitionReferenceConverter))]
    public LanguageDefinition? m_Definition;

    public bool m_Enabled = true;
    public List<string?> m_Values = new();

    /// <summary>Stored as object references (see <see cref="LocalizationObjects"/>); resolved by the loader.</summary>
    [JsonConverter(typeof(ObjectReferenceListConverter))]
    public List<object?> m_Objects = new();

    public LanguageDefinition? Definition => m_Definition;
    public string Id => m_Definition?.m_Id ?? "";
    public string EnglishName => m_Definition?.m_EnglishName ?? "";
    public bool Enabled => m_Enabled;
}
