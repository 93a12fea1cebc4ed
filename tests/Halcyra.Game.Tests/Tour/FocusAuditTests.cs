/*
 * Builds three menu entries in a headless host, selects the middle one and reads what the screen
 * audit says about its focus. Each look changes one thing about how the selected entry stands out:
 * a proper frame, a thin one, a dull one, a plate tint alone, or nothing. The audit must stay
 * silent on focus for the first and name the matching fault for the others.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Game.Testing;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The screen audit accepts the focus marker the menus draw and refuses one a player could miss: a thin frame,
/// a faint one, or a plate only slightly lighter than its neighbours.</summary>
public sealed class FocusAuditTests
{
    /// <summary>
    /// The second value is the start of the finding the look must cause, and null means that no
    /// finding may mention focus.
    /// </summary>
    public static TheoryData<string, string?> Looks => new()
    {
        { "marker", null },
        { "thin", "focus marker too thin" },
        { "faint", "focus marker faint" },
        { "tint", "focus too weak" },
        { "nothing", "focus not shown" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_focused_entry_must_show_a_bold_marker(string look, string? expected)
    {
        using var host = new HeadlessHost();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiBuild.Canvas("Canvas", 0).SceneObject;
        var buttons = new List<ButtonControl>();
        for (var i = 0; i < 3; i++)
        {
            // The offsets are -120, 0 and 120 and the entries are 80 high, which leaves 40 between
            // them. The entry selected later is the middle one, with a neighbour on both sides.
            var rect = UiBuild.Place("Entry" + i, canvas, UiBuild.Centre, new Vector2(0, (i - 1) * 120), new Vector2(520, 80));
            var plate = UiBuild.Image(rect, Color.White, raycastTarget: true);
            var button = rect.SceneObject.AddComponent<ButtonControl>();
            button.TargetGraphic = plate;
            // Only the tint look keeps a separate selected colour. Elsewhere the selected colour
            // equals the normal one, so the plate cannot pass for a marker and the frame alone is
            // judged.
            button.Colors = look == "tint"
                ? ChoicePanels.ButtonColors
                : ChoicePanels.ButtonColors with { SelectedColor = ChoicePanels.ButtonColors.NormalColor };
            if (look == "nothing") button.Transition = Transition.None;
            switch (look)
            {
                case "marker":
                    UiBuild.FocusFrame(button);
                    break;
                case "thin" or "faint":
                    // A frame as the menus once drew it (4 units, under 3 px at 720p), or a thick one in a dull colour.
                    var frame = UiBuild.Stretch("SelectionFrame", rect.SceneObject).SceneObject;
                    // Each look has a single fault: the thin bar is white, and the faint one is 10
                    // units wide but dark.
                    var width = look == "thin" ? 4 : 10;
                    UiBuild.Image(UiBuild.Place("Top", frame, new Vector2(0.5f, 0), new Vector2(0, width / 2f), new Vector2(520, width)),
                        look == "thin" ? Color.White : new Color(0.12f, 0.14f, 0.2f));
                    var watch = rect.SceneObject.AddComponent<FocusFrame>();
                    watch.Control = button;
                    watch.Frame = frame;
                    // The frame starts hidden and is left to the FocusFrame component, so that
                    // unselected entries do not show one.
                    frame.SetActive(false);
                    break;
            }
            UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, 16, 4, 16, 4), null, "Entry " + i, 34);
            buttons.Add(button);
        }
        host.StepFrames(2);
        EventSystem.Current!.SetSelectedGameObject(buttons[1].SceneObject);
        host.StepFrames(3);

        // Findings on other matters are dropped, since this bare scene is judged for its focus
        // only.
        var focus = ScreenAudit.Find(host.Engine).Where(f => f.Contains("focus", StringComparison.Ordinal)).ToList();
        if (expected is null) Assert.Empty(focus);
        else Assert.Contains(focus, f => f.StartsWith(expected, StringComparison.Ordinal) && f.Contains("Entry1", StringComparison.Ordinal));
    }
}
