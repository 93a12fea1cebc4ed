/*
 * Fills an image or up to two labels from one glyph entry, so the picture and its text are never
 * shown together.
 */
using System.Globalization;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Shows the glyph of an action for the device in use, or the binding's name as text when there is none.</summary>
public sealed class SpriteOrText : GlyphPrompt
{
    public Image? m_ImageElement;
    public Label? m_TextElement;
    public Label? m_TextElementLegacy;
    public string m_FormatString = "";

    public string FormatString { get => m_FormatString; set { m_FormatString = value; Refresh(); } }

    protected override void Show(SpriteManagerEntry entry)
    {
        var text = "";
        // The text stays empty while a sprite exists, and that hides both labels below. Without a
        // sprite, the format "Press {0}" and the handle "A" give "Press A"; an empty format gives
        // the handle alone.
        if (entry.Sprite is null)
            text = string.IsNullOrEmpty(m_FormatString) ? entry.Handle : string.Format(CultureInfo.CurrentCulture, m_FormatString, entry.Handle);
        if (m_ImageElement is not null)
        {
            m_ImageElement.SceneObject.SetActive(entry.Sprite is not null);
            m_ImageElement.Sprite = entry.Sprite;
        }
        foreach (var label in new[] { m_TextElement, m_TextElementLegacy })
        {
            if (label is null) continue;
            label.Text = text;
            label.SceneObject.SetActive(text.Length > 0);
        }
    }
}
