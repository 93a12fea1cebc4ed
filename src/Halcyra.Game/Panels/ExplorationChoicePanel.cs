using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>A choice panel whose buttons are hotspots placed over the picture: each choice takes the hotspot named
/// after its English text, hotspots no choice names are hidden, and the pad moves between them by position.</summary>
public class ExplorationChoicePanel : ChoicePanel
{
    /// <summary>Choose the first selected hotspot by its position on screen (nearest the top-left corner).</summary>
    public bool OverrideNavigation = true;

    private readonly Vector2[] _Corners = new Vector2[4];

    public override void ConfigurePredefinedButtons(List<ChoiceData> choices, List<ChoiceButton> buttons)
    {
        ArgumentNullException.ThrowIfNull(choices);
        ArgumentNullException.ThrowIfNull(buttons);
        foreach (var button in PredefinedButtons)
        {
            button.Index = -1;
            button.Interactable = false;
        }
        foreach (var choice in choices)
        {
            var button = PredefinedButtons.FirstOrDefault(b => string.Equals(b.SceneObject.Name, choice.englishText, StringComparison.OrdinalIgnoreCase));
            if (button is null)
            {
                Debug.LogError("[Exploration] Button not found: " + choice.englishText);
                continue;
            }
            ConfigureButtonData(button, choice);
            buttons.Add(button);
        }
        foreach (var button in PredefinedButtons)
            button.SceneObject.SetActive(button.Index != -1 && (button.Interactable || ShowDisabledButtons));
    }

    public override void SetupNavigation(List<ChoiceButton> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        foreach (var button in buttons) button.Navigation = button.Navigation with { Mode = NavigationMode.Automatic };
    }

    public override void SelectFirstActiveButton(List<ChoiceButton> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (!OverrideNavigation)
        {
            base.SelectFirstActiveButton(buttons);
            return;
        }
        ExplorationChoiceButton.GetWorldCorners(RectTransform.Of(SceneObject).WorldRect, _Corners);
        var origin = _Corners[1];
        // OrderBy is stable: equal distances keep the list order.
        var sorted = buttons.OrderBy(b =>
        {
            ExplorationChoiceButton.GetWorldCorners(b.RectTransform.WorldRect, _Corners);
            return Vector2.Distance(origin, _Corners[1]);
        }).ToList();
        base.SelectFirstActiveButton(sorted);
    }
}
