using System.Numerics;
using Halcyra.Achievements;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>One entry of the achievements screen: icon, name, description and state. Locked entries are dimmed, and
/// hidden ones keep their name and description to themselves until unlocked.</summary>
public sealed class AchievementRow : BaseControl
{
    public const string HIDDEN_NAME = "Achievements_HiddenName";
    public const string HIDDEN_DESC = "Achievements_HiddenDesc";
    public const string STATE_UNLOCKED = "Achievements_Unlocked";
    public const string STATE_LOCKED = "Achievements_Locked";

    public const float HEIGHT = 150;
    public const float ICON = 116;
    public const float MARGIN = 14;
    public const float STATE_WIDTH = 210;

    private static readonly Color Bright = Color.White;
    private static readonly Color Dim = new(1, 1, 1, 0.5f);
    private static readonly Color Missing = new(0.3f, 0.33f, 0.4f, 1);

    public Image? Icon;
    public LocalizedRichText? NameText;
    public LocalizedRichText? DescriptionText;
    public LocalizedRichText? StateText;

    /// <summary>The catalogue entry the row shows.</summary>
    public string AchievementId = "";

    public bool Unlocked { get; private set; }

    /// <summary>The row shows the hidden text in place of the entry's own.</summary>
    public bool ShowsHiddenText { get; private set; }

    public void Show(AchievementDatabaseEntry entry, bool unlocked, bool rightToLeft)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Unlocked = unlocked;
        ShowsHiddenText = entry.Hidden && !unlocked;
        if (NameText is not null) NameText.LocalizationId = ShowsHiddenText ? HIDDEN_NAME : entry.LocalizationIdName;
        if (DescriptionText is not null) DescriptionText.LocalizationId = ShowsHiddenText ? HIDDEN_DESC : entry.LocalizationIdDesc;
        if (StateText is not null) StateText.LocalizationId = unlocked ? STATE_UNLOCKED : STATE_LOCKED;
        var text = unlocked ? Bright : Dim;
        foreach (var label in new[] { NameText, DescriptionText, StateText })
            if (label is not null) label.Label.Color = text;
        if (Icon is not null)
        {
            // Without a picture of its own a locked entry shows its unlocked one dimmed; without any, a plain tile.
            var sprite = unlocked ? entry.Icon : entry.LockedIcon ?? entry.Icon;
            Icon.Sprite = sprite;
            Icon.Color = sprite is null ? Missing : unlocked ? Bright : Dim;
        }
        Arrange(rightToLeft);
    }

    private bool _RightToLeft;
    private (float Scale, string Name, string Description, float Height) _Arranged;

    /// <summary>Icon at the start of the reading direction, state at its end.</summary>
    public void Arrange(bool rightToLeft)
    {
        _RightToLeft = rightToLeft;
        _Arranged = default;
        Arrange();
    }

    // At a larger text size the name and the description stack at their full size and the row grows to hold them.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_Arranged.Scale != Engine.Accessibility.TextScale || _Arranged.Name != NameText?.Label.Text || _Arranged.Description != DescriptionText?.Label.Text) Arrange();
    }

    private void Arrange()
    {
        var scale = Engine.Accessibility.TextScale;
        var rightToLeft = _RightToLeft;
        var start = rightToLeft ? UiBuild.TopRight : UiBuild.TopLeft;
        var end = rightToLeft ? UiBuild.TopLeft : UiBuild.TopRight;
        var sign = rightToLeft ? -1 : 1;
        var stateWidth = STATE_WIDTH * scale;
        var textStart = MARGIN * 2 + ICON;
        var textEnd = MARGIN * 2 + stateWidth;
        var rect = RectTransform.Of(SceneObject);
        var textWidth = Math.Max(1, rect.Size.X - textStart - textEnd);
        // Arabic lines stand taller than Latin ones at the same size; the name's box leaves room for them.
        var nameHeight = 78f;
        var descriptionHeight = 72f;
        if (scale > 1)
        {
            nameHeight = Math.Max(nameHeight * scale, (NameText?.Label.MeasureFull(textWidth).Y ?? 0) + 8);
            descriptionHeight = Math.Max(descriptionHeight, (DescriptionText?.Label.MeasureFull(textWidth).Y ?? 0) + 8);
        }
        // The authored boxes overlap a little; text at its full larger size needs them apart.
        var height = Math.Max(HEIGHT, 4 + nameHeight - (scale > 1 ? 0 : 10) + descriptionHeight + 6);
        if (scale > 1)
        {
            rect.SizeDelta = rect.SizeDelta with { Y = height };
            if (SceneObject.GetComponent<LayoutElement>() is { } element) element.PreferredHeight = height;
        }
        Icon?.RectTransform.Place(start, new Vector2(sign * MARGIN, (HEIGHT - ICON) / 2), new Vector2(ICON, ICON));
        var alignment = rightToLeft ? TextAlignment.Right : TextAlignment.Left;
        Place(NameText, rightToLeft ? textEnd : textStart, 4, rightToLeft ? textStart : textEnd, height - 4 - nameHeight, alignment);
        Place(DescriptionText, rightToLeft ? textEnd : textStart, height - 6 - descriptionHeight, rightToLeft ? textStart : textEnd, 6, alignment);
        if (StateText is not null)
        {
            StateText.Label.RectTransform.Place(end, new Vector2(-sign * MARGIN, 0), new Vector2(stateWidth, height));
            StateText.Label.Style = StateText.Label.Style with { Alignment = rightToLeft ? TextAlignment.Left : TextAlignment.Right };
        }
        _Arranged = (scale, NameText?.Label.Text ?? "", DescriptionText?.Label.Text ?? "", height);
    }

    private static void Place(LocalizedRichText? text, float left, float top, float right, float bottom, TextAlignment alignment)
    {
        if (text is null) return;
        text.Label.RectTransform.Stretch(left, top, right, bottom);
        text.Label.Style = text.Label.Style with { Alignment = alignment };
    }
}
