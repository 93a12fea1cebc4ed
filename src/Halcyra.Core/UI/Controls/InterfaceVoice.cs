using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>Self-voicing for the interface: speaks through the running engine's speech service in the current
/// language, and reads a control's labels as written (not as shaped for display).</summary>
public static class InterfaceVoice
{
    /// <summary>The engine's speech service while self-voicing is on; null otherwise.</summary>
    public static SpeechService? Active => GameEngine.CurrentOrNull?.Speech is { Enabled: true } s ? s : null;

    /// <summary>Cuts off what is being said and says this.</summary>
    public static void Say(string? text)
    {
        if (Active is not { } speech) return;
        speech.Language = CurrentLanguage;
        speech.Say(text);
    }

    /// <summary>Says this after what is being said.</summary>
    public static void Queue(string? text)
    {
        if (Active is not { } speech) return;
        speech.Language = CurrentLanguage;
        speech.Queue(text);
    }

    /// <summary>Says this after what is being said and after the line of the film's dialogue being heard.</summary>
    public static void QueueAfterDialogue(string? text)
    {
        if (Active is not { } speech) return;
        speech.Language = CurrentLanguage;
        speech.QueueAfterDialogue(text);
    }

    /// <summary>A localised text of the current language, formatted with the arguments; the key itself when missing.</summary>
    public static string Text(string key, params object[] args)
    {
        var format = LocalizationSystem.Instance?.GetText(key, (EngineObject?)null, true) ?? key;
        if (args.Length == 0) return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static string CurrentLanguage => LocalizationSystem.Instance?.CurrentLanguage ?? LanguageId.English;

    /// <summary>The visible labels under an object, in order, as written, joined by commas.</summary>
    public static string LabelsOf(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var parts = new List<string>();
        foreach (var label in root.GetComponentsInChildren<Label>(false))
        {
            var text = label.GetComponent<LocalizedLabel>() is { } localised ? localised.SpokenText : label.Text;
            if (!string.IsNullOrWhiteSpace(text) && label.Enabled) parts.Add(text.Trim());
        }
        return string.Join(", ", parts);
    }
}
