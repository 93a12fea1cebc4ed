using Halcyra.Engine;

namespace Halcyra.Localization;

/// <summary>Texts and per-language objects: keys and object ids, and for each language the values at the same positions.</summary>
public sealed class LocalizationDatabase : DataAsset
{
    public List<LocalizationLanguage?> m_Languages = new();
    public List<string> m_Keys = new();

    /// <summary>Notes for translators, one per key; not read at run time.</summary>
    public List<string> m_Context = new();
    public List<string> m_ObjectIds = new();
}
