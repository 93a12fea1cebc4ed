using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Shows the glyph of an action for the device in use, or the binding's name as text when there is none.</summary>
public sealed class SpriteOrText : Component
{
    public Image? m_ImageElement;
    public Label? m_TextElement;
    public Label? m_TextElementLegacy;
    public string m_FormatString = "";
    public string m_ActionName = "";
    public SpriteActionReference m_ActionReference = new();
    public SpriteMode m_Mode;
    public string m_Variant = "";

    public string FormatString { get => m_FormatString; set { m_FormatString = value; Refresh(); } }
    public string ActionName { get => m_ActionName; set { m_ActionName = value; Refresh(); } }
    public SpriteActionReference ActionReference { get => m_ActionReference; set { m_ActionReference = value; Refresh(); } }
    public SpriteMode Mode { get => m_Mode; set { m_Mode = value; Refresh(); } }
    public string Variant { get => m_Variant; set { m_Variant = value; Refresh(); } }

    protected override void OnEnable()
    {
        if (SpriteManager.Instance is { } manager) manager.OnSpriteDatabaseChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (SpriteManager.InstanceExists) SpriteManager.Instance!.OnSpriteDatabaseChanged -= Refresh;
    }

    private void Refresh()
    {
        if (!IsActiveAndEnabled) return;
        var entry = GlyphLookup.Find(this, m_ActionReference, m_ActionName, m_Mode, m_Variant);
        string text;
        if (entry.Sprite is not null)
        {
            if (m_ImageElement is not null)
            {
                m_ImageElement.SceneObject.SetActive(true);
                m_ImageElement.Sprite = entry.Sprite;
            }
            text = "";
        }
        else
        {
            if (m_ImageElement is not null)
            {
                m_ImageElement.SceneObject.SetActive(false);
                m_ImageElement.Sprite = null;
            }
            text = string.IsNullOrEmpty(m_FormatString) ? entry.Handle : string.Format(CultureInfo.CurrentCulture, m_FormatString, entry.Handle);
        }
        foreach (var label in new[] { m_TextElement, m_TextElementLegacy })
        {
            if (label is null) continue;
            label.Text = text;
            label.SceneObject.SetActive(text.Length > 0);
        }
    }
}
