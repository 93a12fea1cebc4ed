using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The authored download panel of the game screen: a dark plate with the heading, the progress or error
/// text, the progress bar and the continue and retry buttons. It starts hidden.</summary>
public static class StreamingInstallPanels
{
    public const string NAME = "StreamingInstallPanel";
    public const string CONTINUE_CONTROL = "Continue";
    public const string RETRY_CONTROL = "Retry";

    /// <summary>
    /// Shared by the buttons, the row's item size and the row's height, so the three stay in step.
    /// </summary>
    private static readonly Vector2 s_ButtonSize = new(420, 96);

    public static StreamingInstallPanel Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = UiBuild.Stretch(NAME, parent);
        var obj = rect.SceneObject;
        UiBuild.Group(obj);
        UiBuild.Image(rect, new Color(0, 0, 0, 0.55f), raycastTarget: true);
        var plate = UiBuild.Place("Plate", obj, UiBuild.Centre, Vector2.Zero, new Vector2(1180, 580));
        UiBuild.Image(plate, new Color(0.05f, 0.06f, 0.09f, 0.94f));
        var box = plate.SceneObject;
        box.AddComponent<ToastObstacle>();

        var panel = obj.AddComponent<StreamingInstallPanel>();
        panel.HeadingText = UiBuild.LocalizedLabel(UiBuild.Place("Heading", box, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1100, 70)),
            panel.LocIdInstalling, "", 46);
        panel.DetailsText = UiBuild.LocalizedLabel(UiBuild.Place("Details", box, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(1040, 60)),
            null, "", 36, color: new Color(0.82f, 0.86f, 0.92f));
        foreach (var text in new[] { panel.HeadingText, panel.DetailsText }) text.Label.Style = text.Label.Style with { WordWrap = true };
        var track = UiBuild.Place("Track", box, new Vector2(0.5f, 0), new Vector2(0, 310), new Vector2(1000, 14));
        UiBuild.Image(track, new Color(1, 1, 1, 0.15f));
        var bar = UiBuild.Image(UiBuild.Stretch("Bar", track.SceneObject), new Color(0.95f, 0.72f, 0.3f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        panel.ProgressImage = bar;
        // The plate grows with the heading and the progress or error text; the buttons keep the band along its bottom.
        var fit = box.AddComponent<DialogFit>();
        fit.Box = plate;
        fit.Top = 70;
        fit.Spacing = 30;
        fit.Stack.AddRange([RectTransform.Of(panel.HeadingText.SceneObject), RectTransform.Of(panel.DetailsText.SceneObject), track]);
        fit.AnswersHeight = 105 + s_ButtonSize.Y + 70;
        fit.MinHeight = 580;

        var buttons = UiBuild.Place("Buttons", box, new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(1100, s_ButtonSize.Y));
        // One row: a second would rise over the progress and its text.
        var row = buttons.SceneObject.AddComponent<ButtonRow>();
        row.ItemSize = s_ButtonSize;
        row.MaxRows = 1;
        panel.ContinueButton = HUDLayouts.MenuButton(buttons.SceneObject, CONTINUE_CONTROL, "StreamingInstall_Continue", "Continue", s_ButtonSize);
        panel.RetryButton = HUDLayouts.MenuButton(buttons.SceneObject, RETRY_CONTROL, "StreamingInstall_Retry", "Try Again", s_ButtonSize);
        InterfaceSounds.Add(obj);
        obj.SetActive(false);
        return panel;
    }
}
