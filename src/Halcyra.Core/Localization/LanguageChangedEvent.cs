namespace Halcyra.Localization;

/// <summary>Told the new language id whenever the current language changes.</summary>
public delegate void LanguageChangedEvent(string languageId);
