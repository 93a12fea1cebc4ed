namespace Halcyra.UI;

/// <summary>A list toggle over authored localisation ids.</summary>
public class ToggleControl : BaseToggleControl
{
    public List<string> m_ListItems = new();

    public override IReadOnlyList<string> ListItems => m_ListItems;
}
