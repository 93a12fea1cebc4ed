/*
 * Builds the gallery scene from code: canvas, event system, panel manager, action buttons, two
 * dialogs and two pages. Build makes text and input ready and then hands BuildTree to the engine,
 * which runs the creation hooks after the tree is complete. The page builders fill a scrolling
 * list with rows from GalleryRows and register the controls with their panel. From there
 * GalleryStart shows the first page, and the panels switch between each other through the manager
 * by their NAME constants. No state is kept here; everything lives in the scene tree.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.Text;
using Halcyra.Engine.UI;
using Halcyra.Input;
using Halcyra.Localization;
using Halcyra.UI;
using static Halcyra.Game.GalleryWidgets;

namespace Halcyra.Game;

/// <summary>The developers' gallery: a panel manager with two pages holding every interface control, driven by
/// keyboard, mouse, touch or pad, with the glyphs of every action and the language switched live.</summary>
public static class GalleryScene
{
    public const string NAME = "Gallery";

    [SceneBuilder(NAME, Order = 900)]
    public static void Build(Scene scene)
    {
        _ = scene;
        // A renderer that is already installed is kept; installing happens only when there is
        // none.
        if (TextRendering.Renderer is null) TextSystem.Install();
        // Services first: creating one inside a build would lose the build's pending creation hooks.
        InputSystem.Init();
        // Creation hooks run once the whole tree is built, so every authored reference is set when they run.
        GameEngine.Current.Build(BuildTree);
    }

    /// <summary>
    /// The order of creation under the canvas is also the drawing order: background, title, menu,
    /// then the dialogs on top.
    /// </summary>
    private static void BuildTree()
    {
        var canvas = UiBuild.Canvas("GalleryCanvas", 0).SceneObject;
        UiBuild.Image(UiBuild.Stretch("Background", canvas), new Color(0.05f, 0.06f, 0.09f));
        var title = UiBuild.LocalizedLabel(UiBuild.Place("Title", canvas, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1600, 80)), "Gallery_Title", "Interface gallery", 44);
        // The localised title takes the place of {0}, so the text before it stays the same in
        // every language.
        title.FormatString = "Halcyra · {0}";
        canvas.AddComponent<RightToLeftLayout>();

        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        var module = events.AddComponent<InputModule>();
        // Build has called InputSystem.Init by now, so the instance can be asked for its player.
        // The interface then listens to the player's own actions; without a player the module
        // stays as it was created.
        if (InputSystem.Instance?.PlayerInput is { } player) module.Actions = player.Actions;

        var menuRect = UiBuild.Stretch("Menu", canvas);
        UiBuild.Group(menuRect.SceneObject);
        var manager = menuRect.SceneObject.AddComponent<PanelManager>();
        InterfaceSounds.Add(menuRect.SceneObject);
        AddActionButtons(manager, menuRect.SceneObject);

        // Made after the menu, so that they lie above the pages, and before the pages, whose
        // pop-up rows take them as arguments. Each needs its own, as the entry template differs.
        var popupDialog = GalleryRows.Dialog(canvas, false);
        var languageDialog = GalleryRows.Dialog(canvas, true);
        manager.m_Panels.Add(ControlsPanel(menuRect.SceneObject, popupDialog));
        manager.m_Panels.Add(GlyphsPanel(menuRect.SceneObject, languageDialog));
        // Must sit on an ancestor of the pages: GalleryStart searches the children of its own
        // object for the language toggle before it shows the first page by name.
        canvas.AddComponent<GalleryStart>().Manager = manager;
    }

    /// <summary>
    /// Puts the manager's action buttons in the bottom right corner. Each page chooses which are
    /// shown and with which label key. Both pages show two, which take 2 * 480 + 24 = 984 of the
    /// 1200 units; three would need 1488, so widen the container before a page shows all of them.
    /// </summary>
    private static void AddActionButtons(PanelManager manager, SceneObject parent)
    {
        var container = UiBuild.Place("ActionButtons", parent, new Vector2(1, 1), new Vector2(-60, -40), new Vector2(1200, 70));
        UiBuild.Group(container.SceneObject);
        var row = container.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.Spacing = 24;
        // Leaves each button the width it has grown to for its label.
        row.ChildControlWidth = row.ChildControlHeight = false;
        manager.m_ButtonContainer = container;
        (manager.m_SubmitButton, manager.m_SubmitButtonText) = ActionButton(container.SceneObject, "Submit");
        (manager.m_CancelButton, manager.m_CancelButtonText) = ActionButton(container.SceneObject, "Cancel");
        (manager.m_RestoreButton, manager.m_RestoreButtonText) = ActionButton(container.SceneObject, "Restore");
    }

    // An on-screen action button: the action's glyph for the device in use, then its label.
    internal static (Button, LocalizedRichText) ActionButton(SceneObject parent, string action)
    {
        var rect = RectTransform.Create(action + "Button", parent);
        // Wide enough for the longest language's label at a readable size.
        rect.SizeDelta = new Vector2(480, 64);
        var plate = UiBuild.Image(rect, new Color(0.12f, 0.14f, 0.2f, 0.9f), raycastTarget: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = plate;
        // Keeps the buttons out of focus movement, so keyboard and pad stay on the page's rows;
        // these are for pointer and touch.
        button.Navigation = new Navigation(NavigationMode.None);
        // The image and the text below share one place, since SpriteOrText presents the action as
        // either. The square ends at 8 + 56 = 64, and the label starts 8 further on, at 72.
        var glyphRect = UiBuild.Place("Glyph", rect.SceneObject, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(56, 56));
        var glyphImage = glyphRect.SceneObject.AddComponent<Image>();
        glyphImage.RaycastTarget = false;
        var glyphText = UiBuild.Label(UiBuild.Place("GlyphText", rect.SceneObject, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(56, 56)), "", 22, TextAlignment.Center, Accent);
        var prompt = rect.SceneObject.AddComponent<SpriteOrText>();
        prompt.m_ImageElement = glyphImage;
        prompt.m_TextElementLegacy = glyphText;
        prompt.m_ActionName = action;
        var label = UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, 72, 0, 12, 0), null, "", 28, TextAlignment.Left);
        // A long label shrinks from 28 to no less than 24 and never wraps to a second line.
        label.Label.Style = label.Label.Style with { AutoSize = true, MinFontSize = 24, MaxFontSize = 28, WordWrap = false };
        var grow = rect.SceneObject.AddComponent<GrowsWithText>();
        grow.Width = true;
        grow.MaxWidth = 880;
        grow.HeightShare = 0.5f;
        // The button's width follows the label; the glyph's text has a growth component of its
        // own, limited to 160.
        grow.Texts.Add(label.Label);
        var glyphGrow = glyphText.SceneObject.AddComponent<GrowsWithText>();
        glyphGrow.Width = true;
        glyphGrow.MaxWidth = 160;
        return (button, label);
    }

    /// <summary>
    /// Makes an empty page. Rows must go into the returned list, which is the scroll view's
    /// content, while the panel component goes on the returned page object.
    /// </summary>
    private static RectTransform Page(SceneObject parent, string name, out SceneObject list)
    {
        var rect = UiBuild.Stretch(name, parent);
        UiBuild.Group(rect.SceneObject);
        list = UiBuild.ScrollList(rect.SceneObject, 150, ROW_WIDTH, 780, 12, 6).Content.SceneObject;
        return rect;
    }

    /// <summary>
    /// Rows appear in the order they are built here. Each control is also added to the panel's
    /// control list; building the row alone only draws it. GalleryControlsPanel looks up "Volume",
    /// "Streamer" and NEXT_CONTROL by name and skips what it does not find, so a renamed row loses
    /// its reset or its click without an error.
    /// </summary>
    private static GalleryControlsPanel ControlsPanel(SceneObject parent, PopupControlDialog dialog)
    {
        var rect = Page(parent, GalleryControlsPanel.NAME, out var list);
        var panel = rect.SceneObject.AddComponent<GalleryControlsPanel>();
        panel.m_FadeInDuration = 0.2f;
        panel.m_FadeOutDuration = 0.15f;
        panel.m_Padding = new Vector2(0, 24);
        panel.m_ShowSubmitButton = true;
        panel.m_SubmitButtonLocalizationId = "Button_Submit";
        panel.m_ShowRestoreButton = true;
        panel.m_RestoreButtonLocalizationId = "Button_Restore";

        panel.m_ControlList.Add(GalleryRows.Button(list, "Start", "MainMenu_NewGame"));
        var size = GalleryRows.Toggle<ToggleControl>(list, "Size", "Subtitles_Size");
        // These are localisation keys, as the toggle was built with a localised value.
        size.m_ListItems.AddRange(["Subtitles_Size_Small", "Subtitles_Size_Medium", "Subtitles_Size_Large"]);
        GalleryRows.Dots(size);
        panel.m_ControlList.Add(size);
        panel.m_ControlList.Add(GalleryRows.Switch(list, "Streamer", "Options_StreamerMode"));
        panel.m_ControlList.Add(GalleryRows.Slider(list, "Volume", "Options_MasterVolume"));
        var popup = GalleryRows.Popup<PopupControl>(list, "Background", "Subtitles_Background", dialog);
        popup.ListItems.AddRange(["Options_On", "Options_Off"]);
        popup.PopupHeadingLocalizationId = "Subtitles_Background";
        panel.m_ControlList.Add(popup);
        panel.m_ControlList.Add(GalleryRows.TextInput(list, "Name", "Gallery_Name"));
        // Passes false because the value is shown as plain text, not looked up as a key; the
        // resolution and display rows do the same.
        panel.m_ControlList.Add(GalleryRows.Toggle<LanguageControl>(list, "Language", "Options_Language", false));
        panel.m_ControlList.Add(GalleryRows.Toggle<ResolutionControl>(list, "Resolution", "Gallery_Resolution", false));
        // Localised, unlike its neighbours: its two window states are named by the keys set below.
        var mode = GalleryRows.Toggle<FullscreenModeControl>(list, "Mode", "Gallery_Window", true);
        mode.m_LocalizationIdFullscreenWindow = "Gallery_FullScreenWindow";
        mode.m_LocalizationIdWindowed = "Gallery_Windowed";
        panel.m_ControlList.Add(mode);
        panel.m_ControlList.Add(GalleryRows.Toggle<MonitorSelectControl>(list, "Display", "Gallery_Display", false));
        panel.m_ControlList.Add(GalleryRows.Button(list, GalleryControlsPanel.NEXT_CONTROL, "MainMenu_Directory"));
        return panel;
    }

    /// <summary>
    /// The second page offers cancel where the first offers restore. Cancel and the Back row both
    /// end in the panel's GoBack, so they return to the first page alike.
    /// </summary>
    private static GalleryGlyphsPanel GlyphsPanel(SceneObject parent, PopupControlDialog languageDialog)
    {
        var rect = Page(parent, GalleryGlyphsPanel.NAME, out var list);
        var panel = rect.SceneObject.AddComponent<GalleryGlyphsPanel>();
        panel.m_FadeInDuration = 0.2f;
        panel.m_FadeOutDuration = 0.15f;
        panel.m_ShowSubmitButton = true;
        panel.m_SubmitButtonLocalizationId = "Button_Submit";
        panel.m_ShowCancelButton = true;
        panel.m_CancelButtonLocalizationId = "Button_Back";

        var grid = RectTransform.Create("Prompts", list);
        grid.SizeDelta = new Vector2(ROW_WIDTH, 330);
        grid.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 330;
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Three columns fill the row width exactly: 3 * 350 + 2 * 25 = 1100. A change to ROW_WIDTH
        // or to the column count needs new numbers here.
        layout.CellSize = new Vector2(350, 100);
        layout.Spacing = new Vector2(25, 12);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        // The prompts are for display only and are not added to the control list. Each string must
        // be the action's exact name, since it is what the prompt uses to find its glyph.
        foreach (var action in new[] { "Navigate", "Submit", "Cancel", "Restore", "Pause", "Skip", "Debug1", "Debug2", "Directory", GameInputActions.SAY_PROGRESS })
            Prompt(grid.SceneObject, action);

        // Takes the dialog built for language entries, whose items are LanguagePopupControlItem.
        var language = GalleryRows.Popup<LanguagePopupControl>(list, "LanguagePopup", "Options_Language", languageDialog);
        language.PopupHeadingLocalizationId = "Options_Language";
        panel.m_ControlList.Add(language);
        panel.m_ControlList.Add(GalleryRows.Button(list, GalleryGlyphsPanel.BACK_CONTROL, "Button_Back"));
        return panel;
    }

    /// <summary>
    /// One cell shows the action's glyph, as image or text in the same square, and beside it the
    /// action's raw name, which is not localised. The name starts at 14 + 76 + 14 = 104, which
    /// leaves equal space on both sides of the glyph.
    /// </summary>
    private static void Prompt(SceneObject parent, string action)
    {
        var cell = RectTransform.Create(action, parent);
        UiBuild.Image(cell, new Color(0.1f, 0.12f, 0.17f));
        var image = UiBuild.Place("Glyph", cell.SceneObject, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76)).SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        var text = UiBuild.Label(UiBuild.Place("Text", cell.SceneObject, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76)), "", 22, TextAlignment.Center, Accent);
        UiBuild.Label(UiBuild.Stretch("Action", cell.SceneObject, 104, 0, 8, 0), action, 30, TextAlignment.Left);
        var prompt = cell.SceneObject.AddComponent<SpriteOrText>();
        prompt.m_ImageElement = image;
        prompt.m_TextElementLegacy = text;
        prompt.m_ActionName = action;
    }
}
