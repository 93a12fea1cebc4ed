using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The overlay menu's authored pages: main menu with its new-game dialog, options (desktop or phone
/// layout), the phone's subtitle page and the pause menu.</summary>
internal static class MenuPages
{
    public static readonly string[] SIZE_ITEMS = ["Subtitles_Size_Small", "Subtitles_Size_Medium", "Subtitles_Size_Large"];
    public static readonly string[] BACKGROUND_ITEMS = ["Colour_None", "Colour_White", "Colour_Black"];
    public static readonly string[] FOREGROUND_ITEMS = ["Colour_White", "Colour_Black", "Colour_Yellow", "Colour_Green", "Colour_Blue"];
    public static readonly string[] OFF_ON_ITEMS = ["Options_Off", "Options_On"];
    public static readonly string[] TEXT_SIZE_ITEMS = ["Options_TextSize_100", "Options_TextSize_125", "Options_TextSize_150", "Options_TextSize_200"];

    private static Vector2 ButtonSize(bool phone) => phone ? new Vector2(640, 104) : new Vector2(520, 80);

    private static float ButtonSpacing(bool phone) => phone ? 20 : 16;

    /// <summary>A centred column of menu buttons; each entry is (object name, localisation id).</summary>
    private static List<BaseControl> Column(SceneObject page, bool phone, float centreY, params (string Name, string Key)[] entries)
    {
        // The column is sized to hold its buttons exactly: n heights and n - 1 gaps. Six desktop
        // buttons need 6 * 80 + 5 * 16 = 560 units, six phone buttons 6 * 104 + 5 * 20 = 724. With
        // no entries the height would come out negative, so pass at least one.
        var size = ButtonSize(phone);
        var spacing = ButtonSpacing(phone);
        var height = entries.Length * size.Y + (entries.Length - 1) * spacing;
        var column = UiBuild.Place("Buttons", page, new Vector2(0.5f, centreY), Vector2.Zero, new Vector2(size.X, height));
        var row = column.SceneObject.AddComponent<ButtonRow>();
        row.Vertical = true;
        row.Spacing = spacing;
        // ToList runs the lazy query here, once. Without it no button would exist until the result
        // was read, and each further reading would build another set. The list keeps the order of
        // the entries.
        return entries.Select(e => (BaseControl)HUDLayouts.MenuButton(column.SceneObject, e.Name, e.Key, e.Key, size)).ToList();
    }

    /// <summary>
    /// The common base of the pages: a full-size object with a group of its own, in place before
    /// the caller adds the panel component.
    /// </summary>
    private static RectTransform Page(SceneObject parent, string name)
    {
        var rect = UiBuild.Stretch(name, parent);
        UiBuild.Group(rect.SceneObject);
        return rect;
    }

    public static MainMenuPanel MainMenu(SceneObject parent, bool phone, NewGameDialog dialog)
    {
        var obj = Page(parent, MainMenuPanel.NAME).SceneObject;
        var panel = obj.AddComponent<MainMenuPanel>();
        panel.m_FadeInDuration = 0.2f;
        panel.m_FadeOutDuration = 0.15f;
        // One block on the reading side, over the backdrop's shade: the story's title in the player's language (the
        // menu film carries no words), an accent rule, and the entries hung below it, their words on the same edge.
        var edge = phone ? 120f : 150f;
        var titleTop = phone ? 120f : 150f;
        var titleSize = phone ? new Vector2(1150, 170) : new Vector2(1000, 150);
        var title = UiBuild.Place(MainMenuPanel.TITLE, obj, UiBuild.TopLeft, new Vector2(edge, titleTop), titleSize);
        UiBuild.LocalizedLabel(title, EventPanels.TITLE_LOC_ID, "", phone ? 104 : 96, TextAlignment.Left, ChoicePanels.Accent);
        var ruleTop = titleTop + titleSize.Y + 8;
        UiBuild.Image(UiBuild.Place("Rule", obj, UiBuild.TopLeft, new Vector2(edge + 4, ruleTop), new Vector2(220, 6)), ChoicePanels.Accent);
        var size = ButtonSize(phone);
        var top = ruleTop + (phone ? 56 : 50);
        var column = UiBuild.Place("Buttons", obj, UiBuild.TopLeft, new Vector2(edge, top), new Vector2(size.X, 1080 - 90 - top));
        var row = column.SceneObject.AddComponent<ButtonRow>();
        row.Vertical = true;
        row.FromTop = true;
        row.Spacing = ButtonSpacing(phone);
        row.ItemSize = size;
        foreach (var (name, key) in new[]
        {
            (MainMenuPanel.LOAD_GAME_CONTROL, "MainMenu_Continue"), (MainMenuPanel.NEW_GAME_CONTROL, "MainMenu_NewGame"),
            (MainMenuPanel.DIRECTORY_CONTROL, "MainMenu_Directory"), (MainMenuPanel.OPTIONS_CONTROL, "MainMenu_Options"),
            (MainMenuPanel.ACHIEVEMENTS_CONTROL, "MainMenu_Achievements"), (MainMenuPanel.QUIT_CONTROL, "MainMenu_Quit"),
        })
            panel.m_ControlList.Add(HUDLayouts.MenuButton(column.SceneObject, name, key, key, size, TextAlignment.Left));
        var version = UiBuild.Place("Version", obj, UiBuild.BottomRight, new Vector2(-30, -24), new Vector2(300, 40));
        version.Pivot = new Vector2(1, 1);
        panel.Version = UiBuild.Label(version, "", 24, TextAlignment.Right, new Color(1, 1, 1, 0.6f));
        version.SceneObject.AddComponent<GrowsWithText>().Width = true;
        var gamertag = UiBuild.Place("Gamertag", obj, UiBuild.TopRight, new Vector2(-30, 24), new Vector2(400, 40));
        gamertag.Pivot = new Vector2(1, 0);
        panel.Gamertag = UiBuild.Label(gamertag, "", 24, TextAlignment.Right);
        panel.NewGameDialog = dialog;
        return panel;
    }

    /// <summary>The confirmation box, a sibling of the pages so that it stays visible while the menu page is hidden.</summary>
    public static NewGameDialog NewGame(SceneObject parent, bool phone, IAudioHandler sounds)
        => Question(parent, phone, sounds, "NewGameDialog", ("NewGame_Title", "New Game"), ("Yes", "Button_Yes", "Yes"), ("No", "Button_No", "No"));

    public const string FLASH_WARNING = "FlashWarningDialog";
    public const string FLASH_WARNING_REDUCE = "ReduceMotion";
    public const string FLASH_WARNING_CONTINUE = "Continue";

    /// <summary>The warning of a first start about the computer screens' flicker and flashing light, which offers
    /// reduced motion at once; its heading is read aloud with it, and it opens on continue.</summary>
    public static NewGameDialog FlashWarning(SceneObject parent, bool phone, IAudioHandler sounds)
    {
        var dialog = Question(parent, phone, sounds, FLASH_WARNING, ("FlashWarning_Title", "Photosensitivity Warning"),
            (FLASH_WARNING_REDUCE, "FlashWarning_ReduceMotion", "Turn On Reduced Motion"), (FLASH_WARNING_CONTINUE, "FlashWarning_Continue", "Continue"),
            answerWidth: phone ? 480 : 400);
        dialog.HeroTrigger = null;
        // Its answers are phrases: at a larger text size the box widens and they with it, still side by side.
        dialog.WidthGrowth = phone ? 500 : 700;
        if (dialog.YesButton?.SceneObject.Parent?.GetComponent<ButtonRow>() is { } row) row.WidthShare = phone ? 0.6f : 0.75f;
        dialog.SpokenHeading = dialog.Box!.SceneObject.Find("Heading")?.GetComponent<LocalizedLabel>();
        return dialog;
    }

    // A question in a box over a dim: heading, message (set when shown) and two answers side by side.
    private static NewGameDialog Question(SceneObject parent, bool phone, IAudioHandler sounds, string name, (string LocId, string Fallback) heading,
        (string Name, string LocId, string Fallback) yes, (string Name, string LocId, string Fallback) no, float answerWidth = 0)
    {
        var dim = UiBuild.Stretch(name, parent);
        UiBuild.Image(dim, new Color(0, 0, 0, 0.5f), raycastTarget: true);
        ForwardingAudioHandler.Add(dim.SceneObject, sounds);
        var dialog = dim.SceneObject.AddComponent<NewGameDialog>();
        dialog.Transition = Transition.None;
        var boxSize = phone ? new Vector2(1200, 580) : new Vector2(1000, 470);
        var box = UiBuild.Place("Box", dim.SceneObject, UiBuild.Centre, Vector2.Zero, boxSize);
        // An achievement's notice stacks clear of the question rather than over its heading.
        box.SceneObject.AddComponent<ToastObstacle>();
        UiBuild.Image(box, new Color(0.1f, 0.12f, 0.17f, 0.96f));
        dialog.Box = box;
        // Below the heading, and above the answers with a margin.
        dialog.MessageTop = phone ? 205 : 175;
        dialog.AnswersHeight = phone ? 215 : 200;
        // Heights leave room for the tallest script (Arabic lines stand about twice the font size).
        UiBuild.LocalizedLabel(UiBuild.Place("Heading", box.SceneObject, new Vector2(0.5f, 0), new Vector2(0, phone ? 75 : 65), new Vector2(boxSize.X - 80, phone ? 120 : 100)),
            heading.LocId, heading.Fallback, phone ? 48 : 40, TextAlignment.Center, GalleryWidgets.Accent);
        var messageHeight = phone ? 250f : 180f;
        dialog.Message = UiBuild.LocalizedLabel(UiBuild.Place("Message", box.SceneObject, new Vector2(0.5f, 0), new Vector2(0, (phone ? 140 : 120) + messageHeight / 2),
            new Vector2(boxSize.X - 100, messageHeight)), null, "", phone ? 36 : 32);
        dialog.Message.Label.Style = dialog.Message.Label.Style with { WordWrap = true };
        var buttons = UiBuild.Place("Answers", box.SceneObject, new Vector2(0.5f, 1), new Vector2(0, phone ? -85 : -70), new Vector2(boxSize.X - 100, 100));
        var row = buttons.SceneObject.AddComponent<ButtonRow>();
        row.Spacing = 40;
        // Side by side at any text size: the answers are short words.
        row.WidthShare = 0;
        var size = phone ? new Vector2(360, 100) : new Vector2(300, 76);
        if (answerWidth > 0) size.X = answerWidth;
        // The answers side by side at their own size (a choice plate's size would stack them over the question), and
        // narrower rather than wrapping into a second row over it when a larger text size widens them.
        row.ItemSize = size;
        row.MaxRows = 1;
        dialog.YesButton = HUDLayouts.MenuButton(buttons.SceneObject, yes.Name, yes.LocId, yes.Fallback, size);
        dialog.NoButton = HUDLayouts.MenuButton(buttons.SceneObject, no.Name, no.LocId, no.Fallback, size);
        ForwardingAudioHandler.Add(dialog.YesButton.SceneObject, sounds);
        ForwardingAudioHandler.Add(dialog.NoButton.SceneObject, sounds);
        // The dialog holds the selection, so the frame follows the answer submit would give.
        dialog.YesButton.GetComponent<FocusFrame>()!.IsFocused = () => dialog.IsOpen && !dialog.NoFocused;
        dialog.NoButton.GetComponent<FocusFrame>()!.IsFocused = () => dialog.IsOpen && dialog.NoFocused;
        // The dialog itself holds the selection; the answer buttons are for a pointer or a finger only.
        dialog.YesButton.Navigation = dialog.NoButton.Navigation = new Navigation(NavigationMode.None);
        dialog.Navigation = new Navigation(NavigationMode.None);
        dim.SceneObject.SetActive(false);
        return dialog;
    }

    public static PauseMenuPanel Pause(SceneObject parent, bool phone)
    {
        var obj = Page(parent, PauseMenuPanel.NAME).SceneObject;
        var panel = obj.AddComponent<PauseMenuPanel>();
        var title = UiBuild.LocalizedLabel(UiBuild.Place("Title", obj, new Vector2(0.5f, phone ? 0.2f : 0.22f), Vector2.Zero, new Vector2(1200, 90)),
            "Pause_Title", "Paused", phone ? 60 : 52, TextAlignment.Center, GalleryWidgets.Accent);
        // Upwards, away from the entries below it.
        title.SceneObject.AddComponent<GrowsWithText>().GrowsFrom = 1;
        panel.m_ControlList.AddRange(Column(obj, phone, 0.58f,
            (PauseMenuPanel.RESUME_CONTROL, "Pause_Resume"),
            (PauseMenuPanel.OPTIONS_CONTROL, "MainMenu_Options"),
            (PauseMenuPanel.DIRECTORY_CONTROL, "MainMenu_Directory"),
            (PauseMenuPanel.ACHIEVEMENTS_CONTROL, "MainMenu_Achievements"),
            (PauseMenuPanel.EXIT_CONTROL, "Pause_MainMenu")));
        return panel;
    }

    /// <summary>A scrolling column of option rows between the heading and the action buttons.</summary>
    private static RectTransform ListPage(SceneObject parent, string name, bool phone, out SceneObject list, string titleKey = "MainMenu_Options", float below = 0)
    {
        var rect = Page(parent, name);
        // The pages of settings sit on a plate of their own: behind them may be the menu film or the paused film.
        UiBuild.Image(UiBuild.Stretch("Plate", rect.SceneObject), new Color(0.02f, 0.03f, 0.06f, 0.88f));
        var top = phone ? 170f : 150f;
        var (scroll, content) = UiBuild.ScrollList(rect.SceneObject, top, GalleryWidgets.ROW_WIDTH, 820 - top + 110 - below, 10, 6);
        list = content.SceneObject;
        if (!phone)
        {
            var title = UiBuild.LocalizedLabel(UiBuild.Place("Title", rect.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(1200, 80)),
                titleKey, "Options", 48, TextAlignment.Center, GalleryWidgets.Accent);
            UiBuild.HeadingAbove(title.Label.RectTransform, scroll.Viewport);
        }
        else if (parent.Find("Heading") is { } heading)
        {
            UiBuild.HeadingAbove(RectTransform.Of(heading), scroll.Viewport);
        }
        return rect;
    }

    /// <summary>The controls page: a row per action, and a line under the rows for what happened last.</summary>
    public static ControlsPanel Controls(SceneObject parent, bool phone)
    {
        const float message = 80;
        var rect = ListPage(parent, ControlsPanel.NAME, phone, out var list, "Options_Controls", message);
        var panel = rect.SceneObject.AddComponent<ControlsPanel>();
        LeaveAndRestore(panel);
        foreach (var unit in ControlsPanel.UNITS) panel.m_ControlList.Add(BindingRow(list, unit, phone));
        var place = UiBuild.Place("Message", rect.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 820 + 110 - message / 2 + 4), new Vector2(GalleryWidgets.ROW_WIDTH, message - 8));
        panel.Message = UiBuild.LocalizedLabel(place, null, "", phone ? 30 : 28);
        panel.Message.Label.Style = panel.Message.Label.Style with { WordWrap = true };
        // At a larger text size the line grows, stays above the grown action buttons, and the list ends above it.
        place.SceneObject.AddComponent<GrowsWithText>();
        if (parent.Find("ActionButtons") is { } actions) place.SceneObject.AddComponent<KeepsAbove>().Below = RectTransform.Of(actions);
        if (rect.SceneObject.Find("Viewport")?.GetComponent<StacksBelow>() is { } viewport) viewport.EndsAbove = place;
        return panel;
    }

    private static BindingRow BindingRow(SceneObject list, string unit, bool phone)
    {
        var row = GalleryWidgets.Row(list, unit.Replace('/', '_'));
        var control = GalleryWidgets.Control<BindingRow>(row);
        control.Unit = unit;
        control.Caption = GalleryWidgets.Caption(row, "Controls_" + unit.Replace('/', '_'), phone ? 34 : 32);
        var value = GalleryWidgets.ValueArea(row);
        control.Keys.AddRange(Slots(UiBuild.Stretch("Keys", value.SceneObject, 0, 0, 200, 0), 3));
        control.Pad.AddRange(Slots(UiBuild.Stretch("Pad", value.SceneObject, 330, 0, 0, 0), 2));
        var prompt = UiBuild.LocalizedLabel(UiBuild.Stretch("Prompt", value.SceneObject), "Controls_Press", "", 28, TextAlignment.Center, GalleryWidgets.Accent);
        control.Prompt = prompt.Label;
        prompt.SceneObject.SetActive(false);
        return control;
    }

    // Glyph places in a row: the picture when the device has one, else the control's name.
    private static IEnumerable<SpriteOrText> Slots(RectTransform area, int count)
    {
        var row = area.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 8;
        row.ChildControlWidth = row.ChildControlHeight = false;
        for (var i = 0; i < count; i++)
        {
            var slot = RectTransform.Create("Slot" + i, area.SceneObject);
            slot.SizeDelta = new Vector2(96, 56);
            // A light backing: some pad pictures (the d-pad) are dark and would vanish on a dark row.
            UiBuild.Image(UiBuild.Place("Backing", slot.SceneObject, UiBuild.Centre, Vector2.Zero, new Vector2(56, 56)), new Color(1, 1, 1, 0.14f));
            var picture = UiBuild.Place("Picture", slot.SceneObject, UiBuild.Centre, Vector2.Zero, new Vector2(48, 48));
            var image = picture.SceneObject.AddComponent<Image>();
            image.RaycastTarget = false;
            var name = UiBuild.Label(UiBuild.Place("Name", slot.SceneObject, UiBuild.Centre, Vector2.Zero, new Vector2(96, 44)), "", 22, TextAlignment.Center, GalleryWidgets.Accent);
            name.Style = name.Style with { AutoSize = true, MinFontSize = 16, MaxFontSize = 22, WordWrap = false };
            var prompt = slot.SceneObject.AddComponent<SpriteOrText>();
            prompt.m_ImageElement = image;
            prompt.m_TextElementLegacy = name;
            yield return prompt;
        }
    }

    /// <summary>
    /// The settings common to the options and subtitle pages: fades, padding, and the back and
    /// restore buttons with their texts. The buttons themselves are made once, by ActionButtons,
    /// and belong to the panel manager.
    /// </summary>
    private static void LeaveAndRestore(BasePanel panel)
    {
        panel.m_FadeInDuration = 0.2f;
        panel.m_FadeOutDuration = 0.15f;
        panel.m_Padding = new Vector2(0, 24);
        panel.m_ShowCancelButton = true;
        panel.m_CancelButtonLocalizationId = "Button_Back";
        panel.m_ShowRestoreButton = true;
        panel.m_RestoreButtonLocalizationId = "Button_Restore";
    }

    private static ToggleControl ListToggle(SceneObject list, string name, string captionKey, string[] items)
    {
        var toggle = GalleryRows.Toggle<ToggleControl>(list, name, captionKey);
        // The items go in before the dots are made, so that Dots meets the complete list.
        toggle.m_ListItems.AddRange(items);
        GalleryRows.Dots(toggle);
        return toggle;
    }

    /// <summary>
    /// Turns an ordinary slider row into one centred on zero. The row must already have its slider
    /// object, or this throws.
    /// </summary>
    private static SliderControl Brightness(SliderControl slider)
    {
        var s = slider.SliderObject!;
        s.MinValue = -0.5f;
        s.MaxValue = 0.5f;
        s.Value = 0;
        // The format has one section each for positive, negative and zero: 25 reads +25, -25 reads
        // -25, and 0 stands without a sign.
        slider.m_UIFormatString = "{0:+0;-0;0}";
        return slider;
    }

    public static OptionsPanel DesktopOptions(SceneObject parent)
    {
        var rect = ListPage(parent, OptionsPanel.NAME, false, out var list);
        var panel = rect.SceneObject.AddComponent<OptionsPanel>();
        LeaveAndRestore(panel);
        var c = panel.m_ControlList;
        c.Add(GalleryRows.Slider(list, "Volume", "Options_MasterVolume"));
        c.Add(GalleryRows.Toggle<LanguageControl>(list, "Language", "Options_Language", false));
        c.Add(ListToggle(list, "Subtitles", "Options_Subtitles", OFF_ON_ITEMS));
        c.Add(ListToggle(list, "SubtitleSize", "Subtitles_Size", SIZE_ITEMS));
        c.Add(ListToggle(list, "SubtitleBackground", "Subtitles_Background", BACKGROUND_ITEMS));
        c.Add(ListToggle(list, "SubtitleForeground", "Subtitles_Foreground", FOREGROUND_ITEMS));
        c.Add(ListToggle(list, "Captions", "Options_Captions", OFF_ON_ITEMS));
        c.Add(Brightness(GalleryRows.Slider(list, "Brightness", "Options_Brightness")));
        c.Add(ListToggle(list, "StreamerMode", "Options_StreamerMode", OFF_ON_ITEMS));
        c.Add(ListToggle(list, "ChoicesWait", "Options_ChoicesWait", OFF_ON_ITEMS));
        c.Add(ListToggle(list, "SelfVoicing", "Options_SelfVoicing", OFF_ON_ITEMS));
        c.Add(ListToggle(list, "ReducedMotion", "Options_ReducedMotion", OFF_ON_ITEMS));
        c.Add(ListToggle(list, "TextSize", "Options_TextSize", TEXT_SIZE_ITEMS));
        c.Add(ListToggle(list, "HighContrast", "Options_HighContrast", OFF_ON_ITEMS));
        c.Add(GalleryRows.Button(list, OptionsPanel.CONTROLS_CONTROL, "Options_Controls"));
        c.Add(ListToggle(list, "Analytics", "Options_Analytics", OFF_ON_ITEMS));
        var divider = RectTransform.Create("ResolutionDivider", list);
        divider.SizeDelta = new Vector2(GalleryWidgets.ROW_WIDTH, 4);
        divider.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 4;
        UiBuild.Image(divider, new Color(1, 1, 1, 0.25f));
        panel.ResolutionDivider = divider.SceneObject;
        c.Add(GalleryRows.Toggle<ResolutionControl>(list, "Resolution", "Options_Resolution", false));
        c.Add(GalleryRows.Toggle<FullscreenModeControl>(list, "WindowMode", "Options_WindowMode", true));
        c.Add(GalleryRows.Toggle<MonitorSelectControl>(list, "Display", "Options_Display", false));
        return panel;
    }

    public static OptionsPanelMobile PhoneOptions(SceneObject parent, PopupControlDialog languageDialog, PopupControlDialog popupDialog)
    {
        var rect = ListPage(parent, OptionsPanel.NAME, true, out var list);
        var panel = rect.SceneObject.AddComponent<OptionsPanelMobile>();
        LeaveAndRestore(panel);
        var c = panel.m_ControlList;
        c.Add(GalleryRows.Slider(list, "Volume", "Options_MasterVolume"));
        var language = GalleryRows.Popup<LanguagePopupControl>(list, "Language", "Options_Language", languageDialog);
        language.PopupHeadingLocalizationId = "Options_Language";
        c.Add(language);
        c.Add(Brightness(GalleryRows.Slider(list, "Brightness", "Options_Brightness")));
        c.Add(GalleryRows.Switch(list, "StreamerMode", "Options_StreamerMode"));
        c.Add(GalleryRows.Switch(list, "ChoicesWait", "Options_ChoicesWait"));
        c.Add(GalleryRows.Switch(list, "SelfVoicing", "Options_SelfVoicing"));
        c.Add(GalleryRows.Switch(list, "ReducedMotion", "Options_ReducedMotion"));
        var textSize = GalleryRows.Popup<PopupControl>(list, "TextSize", "Options_TextSize", popupDialog);
        textSize.ListItems.AddRange(TEXT_SIZE_ITEMS);
        textSize.PopupHeadingLocalizationId = "Options_TextSize";
        c.Add(textSize);
        c.Add(GalleryRows.Switch(list, "HighContrast", "Options_HighContrast"));
        c.Add(GalleryRows.Switch(list, "Analytics", "Options_Analytics"));
        c.Add(GalleryRows.Button(list, OptionsPanelMobile.SUBTITLES_CONTROL, "Options_SubtitleSettings"));
        c.Add(GalleryRows.Button(list, OptionsPanel.CONTROLS_CONTROL, "Options_Controls"));
        return panel;
    }

    public static SubtitleOptionsPanel PhoneSubtitles(SceneObject parent, PopupControlDialog dialog)
    {
        var rect = ListPage(parent, SubtitleOptionsPanel.NAME, true, out var list);
        var panel = rect.SceneObject.AddComponent<SubtitleOptionsPanel>();
        LeaveAndRestore(panel);
        var c = panel.m_ControlList;
        c.Add(GalleryRows.Switch(list, "Subtitles", "Options_Subtitles"));
        foreach (var (name, key, items) in new[]
                 {
                     ("SubtitleSize", "Subtitles_Size", SIZE_ITEMS), ("SubtitleBackground", "Subtitles_Background", BACKGROUND_ITEMS),
                     ("SubtitleForeground", "Subtitles_Foreground", FOREGROUND_ITEMS),
                 })
        {
            var popup = GalleryRows.Popup<PopupControl>(list, name, key, dialog);
            popup.ListItems.AddRange(items);
            popup.PopupHeadingLocalizationId = key;
            c.Add(popup);
        }
        c.Add(GalleryRows.Switch(list, "Captions", "Options_Captions"));
        return panel;
    }

    /// <summary>Every label of the menu keeps its authored size where the text fits and shrinks (to no less than
    /// 60 %) where a language's text or its taller script needs more room than the rectangle has.</summary>
    public static void ShrinkToFit(SceneObject root)
    {
        foreach (var label in root.GetComponentsInChildren<Label>(true))
        {
            var style = label.Style;
            // Labels that already size themselves keep their own limits, which also makes a second
            // call harmless. For the others the authored size becomes the maximum. The minimum is
            // rounded to a whole number and can land just under 60 %: 40 gives 24, but 52 gives
            // 31.2 and so 31.
            if (style.AutoSize) continue;
            label.Style = style with { AutoSize = true, MaxFontSize = style.FontSize, MinFontSize = MathF.Round(style.FontSize * 0.6f) };
        }
    }

    /// <summary>The on-screen back and restore buttons along the bottom, for a pointer or a finger.</summary>
    public static void ActionButtons(PanelManager manager, SceneObject parent)
    {
        var container = UiBuild.Place("ActionButtons", parent, new Vector2(1, 1), new Vector2(-60, -40), new Vector2(1200, 70));
        UiBuild.Group(container.SceneObject);
        var row = container.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.Spacing = 24;
        row.ChildControlWidth = row.ChildControlHeight = false;
        manager.m_ButtonContainer = container;
        (manager.m_CancelButton, manager.m_CancelButtonText) = GalleryScene.ActionButton(container.SceneObject, "Cancel");
        (manager.m_RestoreButton, manager.m_RestoreButtonText) = GalleryScene.ActionButton(container.SceneObject, "Restore");
        // The row grows a little taller and as wide as the buttons need, kept clear of the lists above it.
        var grow = container.SceneObject.AddComponent<GrowsWithText>();
        grow.Width = true;
        grow.MaxWidth = 1800;
        grow.HeightShare = 0.5f;
        grow.Texts.Add(manager.m_CancelButtonText.Label);
        grow.Texts.Add(manager.m_RestoreButtonText.Label);
    }
}
