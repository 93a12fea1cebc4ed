using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>Puts a value on a control's label: a localised label takes it as its key (or as "@" and the value when
/// it is shown literally); a plain label takes the text itself.</summary>
internal static class LabelWriter
{
    public static void Write(Component? label, string value, bool localised)
    {
        switch (label)
        {
            case null:
                return;
            case ILocalizedText localizedLabel:
                localizedLabel.LocalizationId = localised ? value : "@" + value;
                return;
            case Label plain when plain.GetComponent<ILocalizedText>() is { } sibling:
                sibling.LocalizationId = localised ? value : "@" + value;
                return;
            case Label plain:
                plain.Text = value;
                return;
        }
    }

    /// <summary>Raises a callback list, logging a failing listener the way every framework callback is guarded.</summary>
    public static void Raise(Component owner, Action? handler, string name)
    {
        if (handler is null) return;
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Halcyra.Logging.ExtensionLogger.LogError(owner, "An exception occurred in the " + name + " callback");
            Halcyra.Logging.ExtensionLogger.LogException(owner, e);
        }
    }
}
