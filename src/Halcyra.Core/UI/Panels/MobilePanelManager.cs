using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>A panel manager for the phone layout with a heading line above the panels.</summary>
public class MobilePanelManager : PanelManager
{
    public LocalizedRichText? HeadingText;

    protected override void Awake()
    {
        base.Awake();
        SetHeadingText("");
    }

    /// <summary>Shows the heading with that text key, or hides it for an empty key.</summary>
    public void SetHeadingText(string? localizationId)
    {
        if (HeadingText is null) return;
        HeadingText.SceneObject.SetActive(!string.IsNullOrEmpty(localizationId));
        HeadingText.LocalizationId = localizationId;
    }
}
