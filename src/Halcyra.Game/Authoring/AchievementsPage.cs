/*
 * Builds in code the scene objects of the achievements screen and of the unlock toast. Build lays
 * the screen out from top to bottom with a running offset, then puts a row per catalogue entry
 * into the panel's control list, which AchievementsPanel reads back as its Rows. Row and Toast
 * create the parts and hand references to them to AchievementRow and AchievementToast. Nothing
 * here knows what is unlocked: the panel's Refresh fills in the states and the count when the
 * screen is activated.
 */
using System.Numerics;
using Halcyra.Achievements;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The achievements screen of the overlay menu (one row per catalogue entry, scrolling) and the unlock toast.</summary>
internal static class AchievementsPage
{
    private static readonly Color PlateColor = new(0.02f, 0.03f, 0.06f, 0.78f);

    public static AchievementsPanel Build(SceneObject parent, bool phone)
    {
        // The object is named by the same constant that AchievementsPanel.Open passes to the menu,
        // so both must keep using it.
        var rect = UiBuild.Stretch(AchievementsPanel.NAME, parent);
        var obj = rect.SceneObject;
        UiBuild.Group(obj);
        var panel = obj.AddComponent<AchievementsPanel>();
        panel.m_FadeInDuration = 0.2f;
        panel.m_FadeOutDuration = 0.15f;
        panel.m_Padding = new Vector2(0, 24);
        panel.m_Wrapping = false;
        panel.m_ShowCancelButton = true;
        panel.m_CancelButtonLocalizationId = "Button_Back";

        var width = phone ? 1500f : 1280f;
        UiBuild.Image(UiBuild.Place("Plate", obj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width + 80, 1080)), PlateColor);
        // The phone layout's heading line (90 to 210) already names the page; the count goes just below it.
        var top = phone ? 220f : 60f;
        if (!phone)
        {
            // The title starts at 40 and is 106 high, so it ends at 146, exactly where the count
            // begins once 86 is added to top.
            panel.TitleText = UiBuild.LocalizedLabel(UiBuild.Place("Title", obj, new Vector2(0.5f, 0), new Vector2(0, top - 20), new Vector2(1200, 106)),
                "Achievements_Title", "Achievements", 48, TextAlignment.Center, GalleryWidgets.Accent);
            top += 86;
        }
        // Has no localization id, because ShowCount formats the two numbers into the text itself
        // and clears the id before setting it.
        panel.CountText = UiBuild.LocalizedLabel(UiBuild.Place("Count", obj, new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(1200, 64)),
            null, "", 30, TextAlignment.Center, new Color(1, 1, 1, 0.8f));
        top += 76;

        var bottom = phone ? 170f : 140f;
        // The list gets what remains of the 1080 units: it starts at 222 and is 718 high on the
        // desktop, or starts at 296 and is 614 high on the phone.
        var (scroll, content) = UiBuild.ScrollList(obj, top, width, 1080 - top - bottom, 10, 6);
        // At a larger text size the title and the count grow downwards and the list starts lower.
        if (panel.TitleText is not null) UiBuild.HeadingAbove(panel.TitleText.Label.RectTransform, panel.CountText.Label.RectTransform);
        else if (parent.Find("Heading") is { } heading) UiBuild.HeadingAbove(RectTransform.Of(heading), panel.CountText.Label.RectTransform);
        // Second link of the chain: the title, or the phone's heading, moves the count, and the
        // count moves the list. The phone's heading is looked up by name in the parent, so it has
        // to exist before Build runs; otherwise only this link is made.
        UiBuild.HeadingAbove(panel.CountText.Label.RectTransform, scroll.Viewport);

        // Without a database the loop sees an empty list and the screen simply has no rows. The
        // order of this loop becomes the order of Rows.
        foreach (var entry in AchievementDatabase.FromContent()?.Achievements ?? [])
            panel.m_ControlList.Add(Row(content.SceneObject, entry, width, phone));
        return panel;
    }

    private static AchievementRow Row(SceneObject list, AchievementDatabaseEntry entry, float width, bool phone)
    {
        var rect = RectTransform.Create(entry.Id, list);
        rect.SizeDelta = new Vector2(width, AchievementRow.HEIGHT);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = AchievementRow.HEIGHT;
        element.PreferredWidth = width;
        // White, so the tints from Colors show unaltered; a raycast target, so the pointer can hit
        // the row.
        var plate = UiBuild.Image(rect, Color.White, raycastTarget: true);
        var row = rect.SceneObject.AddComponent<AchievementRow>();
        row.TargetGraphic = plate;
        row.Colors = ChoicePanels.ButtonColors;
        UiBuild.FocusFrame(row);
        // Refresh looks the entry up by this id and hides the row when the achievement system does
        // not know it.
        row.AchievementId = entry.Id;
        row.Icon = UiBuild.Image(UiBuild.Place("Icon", rect.SceneObject, UiBuild.TopLeft, Vector2.Zero, new Vector2(AchievementRow.ICON, AchievementRow.ICON)), Color.White);
        row.Icon.PreserveAspect = true;
        row.NameText = UiBuild.LocalizedLabel(UiBuild.Stretch("Name", rect.SceneObject), entry.LocalizationIdName, entry.Id, phone ? 36 : 32, TextAlignment.Left);
        row.DescriptionText = UiBuild.LocalizedLabel(UiBuild.Stretch("Description", rect.SceneObject), entry.LocalizationIdDesc, "", phone ? 28 : 25, TextAlignment.Left);
        row.DescriptionText.Label.Style = row.DescriptionText.Label.Style with { WordWrap = true };
        row.StateText = UiBuild.LocalizedLabel(UiBuild.Place("State", rect.SceneObject, UiBuild.TopRight, Vector2.Zero, new Vector2(AchievementRow.STATE_WIDTH, AchievementRow.HEIGHT)),
            AchievementRow.STATE_LOCKED, "", phone ? 26 : 24, TextAlignment.Right);
        // Starts left to right; Refresh later passes the language's real direction to Show, and a
        // language change arranges the row again.
        row.Arrange(false);
        return row;
    }

    /// <summary>The toast on a canvas of its own, above the film and the menu but below the full-screen fade.</summary>
    public static AchievementToast Toast(SceneObject root)
    {
        var canvas = UiBuild.Canvas("ToastCanvas", 500, root).SceneObject;
        // Top right, left of the phone's pause button: the title art of the menus is at the top left, the choices
        // and subtitles are at the bottom.
        var box = UiBuild.Place("AchievementToast", canvas, UiBuild.TopRight, new Vector2(-AchievementToast.RIGHT_MARGIN, AchievementToast.MARGIN),
            new Vector2(AchievementToast.WIDTH, AchievementToast.HEIGHT));
        UiBuild.Image(box, new Color(0.06f, 0.08f, 0.11f, 0.92f));
        // The component sits on the canvas and refers to the box and its group, so hiding the box
        // alone would leave the component active.
        var toast = canvas.AddComponent<AchievementToast>();
        toast.Box = box;
        toast.Group = UiBuild.Group(box.SceneObject);
        toast.Icon = UiBuild.Image(UiBuild.Place("Icon", box.SceneObject, UiBuild.TopLeft, Vector2.Zero, new Vector2(AchievementToast.ICON, AchievementToast.ICON)), Color.White);
        toast.Icon.PreserveAspect = true;
        toast.HeadingText = UiBuild.LocalizedLabel(UiBuild.Stretch("Heading", box.SceneObject), "Achievements_Toast", "Achievement unlocked", 24,
            TextAlignment.Left, GalleryWidgets.Accent);
        toast.NameText = UiBuild.LocalizedLabel(UiBuild.Stretch("Name", box.SceneObject), null, "", 34, TextAlignment.Left);
        return toast;
    }
}
