/*
 * Builds the directory menu's pages in code and registers them with the menu's panel manager.
 * AddTo loads the story, the catalog and one picture loader, then runs a builder per page; each
 * builder starts from Page for the common frame, adds its panel component, and fills that panel's
 * fields and control list from catalog entries. Tile and EntryLook hold the button look that
 * several pages share. Everything is assembled up front, so viewers, 3D models and the model scene
 * are created inactive and wait for the panels to show them. The phone flag changes sizes and
 * offsets and leaves out the page headings.
 */
using System.Numerics;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The authored directory pages of the overlay's menu: the hub, documents with their viewer, objects with
/// the 3D viewer, and the story board's grid and eight pages.</summary>
public static class DirectoryPages
{
    public const string TURN_HINT_KEY = "Directory_TurnHint";
    /// <summary>
    /// Shares the grid panel's own heading key, so the hub tile and the grid page's title read the
    /// same text.
    /// </summary>
    public const string STORY_BOARD_KEY = StoryGridPanel.HEADING_KEY;

    private static readonly Color Plate = new(0.02f, 0.03f, 0.06f, 0.82f);
    private static readonly Color Title = new(0.95f, 0.68f, 0.28f);

    /// <summary>Adds every directory page to the menu's panel manager (pages are built under <paramref name="menu"/>).</summary>
    public static void AddTo(PanelManager manager, SceneObject menu, bool phone)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(menu);
        // The story, catalog and picture loader are created once here and handed to the builders,
        // so the pages all work from the same data.
        var story = ShippedStory.Load().Document;
        var catalog = DirectoryCatalog.Load(story);
        var pictures = new ContentPictures();
        manager.m_Panels.Add(Hub(menu, phone, catalog, pictures));
        manager.m_Panels.Add(Readables(menu, phone, catalog, pictures));
        manager.m_Panels.Add(Objects(menu, phone, catalog, pictures));
        manager.m_Panels.Add(StoryGrid(menu, phone, catalog, pictures));
        // Pages are numbered from 1. A number with no catalog page still gets a panel, with no
        // heading and no pictures, because StoryGrid makes a button for every number up to PAGES
        // and each needs a page to open.
        for (var i = 1; i <= StoryGridPanel.PAGES; i++)
        {
            var name = StoryGridPanel.PageName(i);
            manager.m_Panels.Add(StoryBoard(menu, phone, catalog.Pages.FirstOrDefault(p => p.Name == name) ?? new StoryBoardPage(name, null, []), pictures));
        }
    }

    /// <summary>
    /// Creates the frame the pages have in common: a full-size root with its own group, the
    /// mirroring component, the dark plate and, off the phone, a title. A null titleKey also means
    /// no title. The caller adds its panel component to the returned object.
    /// </summary>
    private static RectTransform Page(SceneObject parent, string name, bool phone, string? titleKey)
    {
        var rect = UiBuild.Stretch(name, parent);
        UiBuild.Group(rect.SceneObject);
        // Each page mirrors itself for right-to-left languages (rows from the right, text to the right).
        rect.SceneObject.AddComponent<RightToLeftLayout>();
        // The insets 120, Top, 120 and 150 are repeated by the document viewer and the object
        // overlay so that they cover exactly this plate; change them together.
        UiBuild.Image(UiBuild.Stretch("Plate", rect.SceneObject, 120, Top(phone), 120, 150), Plate);
        if (!phone && titleKey is not null)
        {
            var title = UiBuild.LocalizedLabel(UiBuild.Place("Title", rect.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(1400, 80)),
                titleKey, titleKey, 48, TextAlignment.Center, Title);
            // Upwards, into the plate's margin: the page's tiles start just below it.
            title.SceneObject.AddComponent<GrowsWithText>().GrowsFrom = 1;
        }
        return rect;
    }

    // The phone layout's heading line sits above the pages' plates.
    private static float Top(bool phone) => phone ? 170 : 40;

    /// <summary>
    /// Gives a panel the fade times and the back button that all these pages use. Each builder
    /// calls it right after adding its panel.
    /// </summary>
    private static void Back(BasePanel panel)
    {
        panel.m_FadeInDuration = 0.2f;
        panel.m_FadeOutDuration = 0.15f;
        panel.m_ShowCancelButton = true;
        panel.m_CancelButtonLocalizationId = "Button_Back";
    }

    /// <summary>A plate button with a picture above its label.</summary>
    private static T Tile<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? picture, string? key,
        out Image image, out LocalizedRichText label) where T : ButtonControl, new()
    {
        var rect = UiBuild.Place(name, parent, anchor, position, size);
        var plate = UiBuild.Image(rect, Color.White, raycastTarget: true);
        var button = rect.SceneObject.AddComponent<T>();
        button.TargetGraphic = plate;
        button.Colors = ChoicePanels.ButtonColors;
        UiBuild.FocusFrame(button);
        // The picture fills the tile above its label (anchored at its top edge, pivot there too).
        var pictureSize = Math.Min(size.X - 40, size.Y - 120);
        image = UiBuild.Image(UiBuild.Place("Picture", rect.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(pictureSize, pictureSize)), Color.White);
        image.Sprite = picture;
        image.PreserveAspect = true;
        // A null key gives an empty label. The object tiles rely on this, since their header id is
        // handed to the button afterwards by EntryLook.
        label = UiBuild.LocalizedLabel(UiBuild.Place("Label", rect.SceneObject, UiBuild.Bottom, new Vector2(0, -14), new Vector2(size.X - 24, 80)), key, key ?? "", 30);
        label.Label.Style = label.Label.Style with { AutoSize = true, MinFontSize = 24, MaxFontSize = 30 };
        return button;
    }

    private static DirectoryPanel Hub(SceneObject parent, bool phone, DirectoryCatalog catalog, ContentPictures pictures)
    {
        var obj = Page(parent, DirectoryMenus.DIRECTORY_PANEL, phone, DirectoryPanel.HEADING_KEY).SceneObject;
        var panel = obj.AddComponent<DirectoryPanel>();
        Back(panel);
        panel.m_Horizontal = true;
        // The story tile borrows the unlocked picture of the first story board item found in page
        // order. Pages without a picture list are skipped, and with no items at all the name is
        // null.
        var storyPicture = catalog.Pages.SelectMany(p => p.Pictures ?? []).FirstOrDefault()?.UnlockedSprite;
        var size = phone ? new Vector2(500, 600) : new Vector2(440, 520);
        // Each entry carries the panel method to call instead of a target page, so the navigation
        // itself stays in DirectoryPanel.
        var entries = new (string Name, string Key, string? Picture, Action<DirectoryPanel> Open)[]
        {
            ("Readables", ReadableMenuPanel.HEADING_KEY, pictures.Interface.DirectoryReadables, p => p.Readables()),
            ("Story", STORY_BOARD_KEY, storyPicture, p => p.Story()),
            ("Objects", InspectionMenuPanel.HEADING_KEY, pictures.Interface.DirectoryObjects, p => p.Objects()),
        };
        for (var i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // Subtracting 1 puts the middle of the three tiles at the centre: with 440 wide tiles
            // the positions are -490, 0 and 490. A fourth entry would need a different offset to
            // stay centred.
            var x = (i - 1) * (size.X + 50);
            var button = Tile<ButtonControl>(obj, e.Name, UiBuild.Centre, new Vector2(x, 20), size, pictures.Load(e.Picture), e.Key, out _, out _);
            // The variable e is declared inside the loop, so each handler keeps its own entry.
            button.onClick += () => e.Open(panel);
            panel.m_ControlList.Add(button);
        }
        return panel;
    }

    /// <summary>
    /// Hands a catalog entry's data and visuals to its button, for both document rows and object
    /// tiles. The picture and label are passed in because the two pages build them differently.
    /// </summary>
    private static void EntryLook(DirectoryEntryButton button, Image image, LocalizedRichText label, List<string>? nodeIds,
        string? header, Sprite? unlocked, Sprite? locked)
    {
        // Copies the ids, so the button's list is separate from the catalog's; a null list becomes
        // an empty one.
        button.NodeIds = nodeIds?.ToList() ?? new List<string>();
        button.Image = image;
        button.UnlockedSprite = unlocked;
        // A missing locked picture falls back to nothing drawn rather than to the unlocked one.
        button.LockedSprite = locked;
        button.ButtonText = label;
        button.HeaderLocalizationId = header;
        // The animator sits on the label, so highlighting and pressing scale the text and leave
        // the plate's size alone. State names come from the button's own triggers, which must
        // match for a state to be found.
        var animator = label.SceneObject.AddComponent<TriggerAnimator>();
        animator.DefineState(button.AnimationTriggers.NormalTrigger, Color.White, Vector2.One);
        animator.DefineState(button.AnimationTriggers.HighlightedTrigger, Color.White, new Vector2(1.06f, 1.06f));
        animator.DefineState(button.AnimationTriggers.PressedTrigger, Color.White, new Vector2(0.97f, 0.97f));
        animator.DefineState(button.AnimationTriggers.SelectedTrigger, Color.White, new Vector2(1.06f, 1.06f));
        animator.DefineState(button.AnimationTriggers.DisabledTrigger, new Color(1, 1, 1, 0.5f), Vector2.One);
        button.TextAnimator = animator;
    }

    private static ReadableMenuPanel Readables(SceneObject parent, bool phone, DirectoryCatalog catalog, ContentPictures pictures)
    {
        var rect = Page(parent, DirectoryMenus.READABLE_PANEL, phone, ReadableMenuPanel.HEADING_KEY);
        var obj = rect.SceneObject;
        // The list scrolls in the page's own scroll view, which the viewer switches off while it is open.
        var (_, content) = UiBuild.ScrollList(obj, phone ? 180 : 170, 1200, 760, 16, 8);
        var panel = obj.AddComponent<ReadableMenuPanel>();
        Back(panel);
        panel.m_Padding = new Vector2(0, 24);
        // The group is on the list's content and not on the page, so the panel can address the
        // rows as a whole without touching the viewer, which hangs from the page itself.
        panel.ButtonGroup = UiBuild.Group(content.SceneObject);
        foreach (var entry in catalog.Readables)
        {
            var row = RectTransform.Create(entry.Id, content.SceneObject);
            // The row height is given twice, as the rectangle's size and as the preferred height
            // for the layout; keep both at the same value.
            row.SizeDelta = new Vector2(1200, 132);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 132;
            var plate = UiBuild.Image(row, Color.White, raycastTarget: true);
            var button = row.SceneObject.AddComponent<ReadableButtonControl>();
            button.TargetGraphic = plate;
            button.Colors = ChoicePanels.ButtonColors;
            UiBuild.FocusFrame(button);
            var image = UiBuild.Image(UiBuild.Place("Picture", row.SceneObject, new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(112, 112)), Color.White);
            image.PreserveAspect = true;
            // The label starts without a key or text, because EntryLook passes the header id and
            // the label to the button together.
            var label = UiBuild.LocalizedLabel(UiBuild.Stretch("Label", row.SceneObject, 160, 8, 24, 8), null, "", 36, TextAlignment.Left);
            EntryLook(button, image, label, entry.NodeIds, entry.HeaderLocalizationId, pictures.Load(entry.UnlockedSprite), pictures.Load(entry.LockedSprite));
            // These two pictures and the body id are not shown in the row. The button only carries
            // them for the viewer, which has matching LeftImage, BackgroundImage and BodyText
            // targets.
            button.LeftImage = pictures.Load(entry.LeftImage);
            button.BackgroundImage = pictures.Load(entry.BackgroundImage);
            button.BodyLocalizationId = entry.BodyLocalizationId;
            panel.m_ControlList.Add(button);
        }
        ReadableViewer(panel, obj, phone);
        return panel;
    }

    /// <summary>
    /// Builds the reading view once per page and stores its parts in the panel's fields, so one
    /// viewer serves every document. It starts inactive, leaving the list visible when the page
    /// opens.
    /// </summary>
    private static void ReadableViewer(ReadableMenuPanel panel, SceneObject page, bool phone)
    {
        var viewer = UiBuild.Stretch("Viewer", page, 120, Top(phone), 120, 150);
        // The background takes pointer hits, so clicks beside the sheet land on the viewer and not
        // on what lies behind it.
        panel.BackgroundImage = UiBuild.Image(viewer, Color.White, raycastTarget: true);
        // Darkens the document's background picture by about a third, behind the left image,
        // heading and sheet that are added after it.
        UiBuild.Image(UiBuild.Stretch("Veil", viewer.SceneObject), new Color(0, 0, 0, 0.35f));
        panel.LeftImage = UiBuild.Image(UiBuild.Place("LeftImage", viewer.SceneObject, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(320, 640)), Color.White);
        panel.LeftImage.PreserveAspect = true;
        // On the phone no heading is built and this method leaves HeadingText unassigned, so code
        // that uses it has to allow for null.
        if (!phone)
        {
            panel.HeadingText = UiBuild.LocalizedLabel(UiBuild.Place("Heading", viewer.SceneObject, new Vector2(1, 0), new Vector2(-60, 30), new Vector2(1150, 70)),
                null, "", 44, TextAlignment.Center, Title);
            panel.HeadingText.SceneObject.AddComponent<GrowsWithText>().GrowsFrom = 1;
        }
        var sheet = UiBuild.Place("Sheet", viewer.SceneObject, new Vector2(1, 1), new Vector2(-60, -40), new Vector2(1150, phone ? 640 : 700));
        UiBuild.Image(sheet, ScreenPanels.Paper, raycastTarget: true);
        var (scroll, body) = UiBuild.ScrollingText(sheet.SceneObject, 50, 40, 50, 40, 32, ScreenPanels.Ink);
        body.Label.RaycastTarget = true;
        panel.ViewerScroll = scroll;
        panel.BodyText = body;
        panel.ViewerParent = viewer.SceneObject;
        viewer.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the object list, a small 3D scene for the models and the overlay that shows them. The
    /// scene hangs from the page beside the overlay and is not inside it, so the two are switched
    /// on and off separately.
    /// </summary>
    private static InspectionMenuPanel Objects(SceneObject parent, bool phone, DirectoryCatalog catalog, ContentPictures pictures)
    {
        var obj = Page(parent, DirectoryMenus.INSPECTION_PANEL, phone, InspectionMenuPanel.HEADING_KEY).SceneObject;
        var panel = obj.AddComponent<InspectionMenuPanel>();
        Back(panel);
        panel.m_Horizontal = true;
        panel.MouseSpeedMultiplier = 0.4f;
        panel.ControllerSpeedMultiplier = 2.5f;
        var list = UiBuild.Stretch("Entries", obj);
        panel.ButtonGroup = UiBuild.Group(list.SceneObject);

        var scene = new SceneObject("SceneParent", obj);
        var objects = new SceneObject("ObjectParent", scene);
        Transform3D.Of(objects);
        var cameraObject = new SceneObject("Camera", scene);
        // The camera starts 3.2 units from the origin, where Model centres every object at radius
        // 1. An entry with its own view data carries a different distance on its InspectionView.
        Transform3D.Of(cameraObject).LocalPosition = new Vector3(0, 0, 3.2f);
        var camera = cameraObject.AddComponent<Camera3D>();
        // Ties the camera to this small scene, which holds only the camera and the object holder.
        camera.ViewRoot = scene;
        camera.ClearColor = new Color(0.05f, 0.07f, 0.1f, 1);
        panel.SceneParent = scene;
        panel.ObjectParent = objects;
        panel.Camera = camera;

        var size = phone ? new Vector2(360, 440) : new Vector2(320, 400);
        var count = catalog.Objects.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = catalog.Objects[i];
            // Centres the row for any count. Dividing by 2f matters for even counts: four tiles
            // 320 wide sit at -540, -180, 180 and 540, while a whole-number division would shift
            // the row sideways. A single tile lands at 0.
            var x = (i - (count - 1) / 2f) * (size.X + 40);
            var button = Tile<InspectionButtonControl>(list.SceneObject, entry.Id, UiBuild.Centre, new Vector2(x, 20), size, null, null, out var image, out var label);
            EntryLook(button, image, label, entry.NodeIds, entry.HeaderLocalizationId, pictures.Load(entry.UnlockedSprite), pictures.Load(entry.LockedSprite));
            // Both lookups may come back empty: an entry without view data passes null and keeps
            // the default look, and a model that fails to load leaves Object null while the button
            // is still listed.
            button.Object = Model(objects, entry, catalog.Views.GetValueOrDefault(entry.Id));
            panel.m_ControlList.Add(button);
        }

        // Nearly opaque and a pointer target, so the tiles behind it are hidden and get no clicks
        // while it is open.
        var overlay = UiBuild.Stretch("Overlay", obj, 120, Top(phone), 120, 150);
        UiBuild.Image(overlay, new Color(0.02f, 0.03f, 0.05f, 0.96f), raycastTarget: true);
        if (!phone)
            panel.HeadingText = UiBuild.LocalizedLabel(UiBuild.Place("Heading", overlay.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1200, 70)),
                null, "", 44, TextAlignment.Center, Title);
        // Between the heading and the hint.
        var view = UiBuild.Place("View", overlay.SceneObject, UiBuild.Centre, new Vector2(0, 30), new Vector2(1120, phone ? 520 : 600));
        // Below the heading however tall a larger text size makes it.
        if (panel.HeadingText is not null) UiBuild.HeadingAbove(panel.HeadingText.Label.RectTransform, view);
        // The surface for the 3D view. It is a pointer target so that dragging over it can be
        // picked up.
        panel.Image = view.SceneObject.AddComponent<RawImage>();
        panel.Image.RaycastTarget = true;
        // Stands in the same area as the 3D view for entries without a model, and stays off until
        // it is needed.
        panel.FallbackImage = UiBuild.Image(UiBuild.Place("Fallback", overlay.SceneObject, UiBuild.Centre, new Vector2(0, 10), new Vector2(420, 420)), Color.White);
        panel.FallbackImage.PreserveAspect = true;
        panel.FallbackImage.SceneObject.SetActive(false);
        var hint = UiBuild.LocalizedLabel(UiBuild.Place("Hint", overlay.SceneObject, UiBuild.Bottom, new Vector2(0, -40), new Vector2(1200, 50)),
            TURN_HINT_KEY, "", 28, TextAlignment.Center, new Color(1, 1, 1, 0.7f));
        hint.Label.Style = hint.Label.Style with { AutoSize = true, MinFontSize = 24, MaxFontSize = 28, WordWrap = true };
        panel.Overlay = overlay.SceneObject;
        overlay.SceneObject.SetActive(false);
        // Overlay and scene both start off, so the page opens on the list of tiles.
        scene.SetActive(false);
        return panel;
    }

    /// <summary>The entry's model as an inactive child of the turned holder, centred and scaled to a unit radius;
    /// null (logged) when the file is missing or cannot be read, so the viewer shows the entry's picture instead.</summary>
    private static SceneObject? Model(SceneObject holder, ObjectEntry entry, ObjectView? view)
    {
        var path = string.IsNullOrEmpty(entry.Model) ? null : ContentPictures.ContentPath(entry.Model);
        // Covers both an empty model name and one that ContentPath does not resolve.
        if (path is null)
        {
            Debug.LogError($"[InspectionMenu] Object '{entry.Id}' has no usable model path: {entry.Model}");
            return null;
        }
        var model = ModelFile.TryLoad(path, out var error, SpriteDatabaseLoader.DecodePng);
        if (model is null)
        {
            Debug.LogError($"[InspectionMenu] Model of '{entry.Id}' could not be loaded ({entry.Model}): {error}");
            return null;
        }
        var root = new SceneObject(entry.Id, holder);
        var t = Transform3D.Of(root);
        // Scale and offset together map a point p to (p - Centre) / Radius. With centre (0, 2, 0)
        // and radius 4, the point (0, 6, 0) becomes 1.5 - 0.5 = 1 on the y axis, the edge of the
        // unit sphere. The offset is divided by the radius because it is applied after the scale.
        t.LocalScale = new Vector3(1 / model.Radius);
        t.LocalPosition = -model.Centre / model.Radius;
        // Added even without view data, so every loaded model has this component, with its default
        // values in that case.
        var look = root.AddComponent<InspectionView>();
        if (view is not null)
        {
            look.CameraDistance = view.Distance;
            look.CameraHeight = view.Height;
            look.FieldOfView = view.FieldOfView;
            // The light is used only when it has exactly three numbers that are not all zero,
            // since normalizing a zero vector gives NaN. For example, (0, 3, 4) becomes the
            // direction (0, 0.6, 0.8). Otherwise the component's own light stays.
            if (view.Light is [var x, var y, var z] && (x != 0 || y != 0 || z != 0))
                look.Light = SceneLight.Default with { Direction = Vector3.Normalize(new Vector3(x, y, z)) };
        }
        foreach (var part in model.Parts)
        {
            var child = new SceneObject(part.Name, root);
            var pt = Transform3D.Of(child);
            // Decompose returns false for a matrix that cannot be split into scale, rotation and
            // translation, such as a sheared one. The part then keeps its default transform and is
            // still drawn.
            if (Matrix4x4.Decompose(part.Transform, out var scale, out var rotation, out var translation))
            {
                pt.LocalScale = scale;
                pt.LocalRotation = rotation;
                pt.LocalPosition = translation;
            }
            var renderer = child.AddComponent<MeshRenderer3D>();
            renderer.Mesh = part.Mesh;
            renderer.Material = part.Material;
        }
        // Models share one holder, so each starts inactive; otherwise they would all appear on top
        // of one another at the origin.
        root.SetActive(false);
        return root;
    }

    private static StoryGridPanel StoryGrid(SceneObject parent, bool phone, DirectoryCatalog catalog, ContentPictures pictures)
    {
        var obj = Page(parent, StoryGridPanel.NAME, phone, STORY_BOARD_KEY).SceneObject;
        var panel = obj.AddComponent<StoryGridPanel>();
        Back(panel);
        panel.m_Override = false;
        var size = new Vector2(380, 330);
        for (var i = 1; i <= StoryGridPanel.PAGES; i++)
        {
            // May be null for a number the catalog lacks. The tile is still made, with no label
            // key, no node ids and no picture names.
            var page = catalog.Pages.FirstOrDefault(p => p.Name == StoryGridPanel.PageName(i));
            var first = page?.Pictures?.FirstOrDefault();
            // Four columns by two rows, counted from zero and centred by the 1.5 and 0.5 offsets.
            // Page 6 has column 1 and row 1, so it sits at x = -0.5 * 410 = -205 and y = 0.5 * 360
            // + 30 = 210; y grows downwards. Other values of PAGES would need new offsets.
            var column = (i - 1) % 4;
            var rowIndex = (i - 1) / 4;
            var position = new Vector2((column - 1.5f) * (size.X + 30), (rowIndex - 0.5f) * (size.Y + 30) + 30);
            var button = Tile<ButtonControl>(obj, StoryGridPanel.PageName(i), UiBuild.Centre, position, size, null, page?.HeadingLocId, out var image, out _);
            // Replaces the square that Tile made, 210 on a side here, with a 16:9 picture of 340
            // by 191.25.
            image.RectTransform.SizeDelta = new Vector2(size.X - 40, (size.X - 40) * 9 / 16);
            // The tile was given no picture because this control receives the locked and unlocked
            // sprites of the page's first item, along with the node ids that belong to it.
            var picture = image.SceneObject.AddComponent<StoryBoardControl>();
            picture.Image = image;
            picture.NodeIds = first?.NodeIds?.ToList() ?? new List<string>();
            picture.UnlockedSprite = pictures.Load(first?.UnlockedSprite);
            picture.LockedSprite = pictures.Load(first?.LockedSprite);
            // The copy is needed because a for loop has a single i shared by all handlers. Without
            // it every button would ask for page PAGES + 1, the value left after the loop.
            var index = i;
            button.onClick += () => panel.ShowPage(index);
            button.Navigation = new Navigation(NavigationMode.Automatic);
            panel.m_ControlList.Add(button);
        }
        return panel;
    }

    /// <summary>
    /// Builds one story board page: a masked window over a two-column sheet of pictures with
    /// captions, scrolled by a ScrollView on the page root.
    /// </summary>
    private static StoryBoardPanel StoryBoard(SceneObject parent, bool phone, StoryBoardPage page, ContentPictures pictures)
    {
        var rect = Page(parent, page.Name, phone, page.HeadingLocId);
        var obj = rect.SceneObject;
        var viewport = UiBuild.Place("Viewport", obj, new Vector2(0.5f, 0), new Vector2(0, phone ? 180 : 170), new Vector2(1560, 740));
        viewport.Pivot = new Vector2(0.5f, 0);
        viewport.SceneObject.AddComponent<RectMask>();
        // 416 is 740 at 16:9, rounded down; the other 70 hold the caption and the space around it.
        var cell = new Vector2(740, 416 + 70);
        var items = page.Pictures ?? [];
        // Rounds up so that an odd last picture gets its own row: five items make three rows.
        var rows = (items.Count + 1) / 2;
        // Each row takes 486 + 24 = 510, so three rows are 1530 high and scroll within the 740
        // window. An empty page still gets one row, which keeps the content's height above zero.
        var content = UiBuild.Place("Content", viewport.SceneObject, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1520, Math.Max(1, rows) * (cell.Y + 24)));
        content.Pivot = new Vector2(0.5f, 0);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Even items go left and odd ones right, 380 from the middle, which leaves a gap of 20
            // between the columns. Item 3 lands at x = 380, y = 510, beside item 2.
            var at = new Vector2((i % 2 == 0 ? -1 : 1) * (cell.X / 2 + 10), (i / 2) * (cell.Y + 24));
            var frame = UiBuild.Place(item.Film ?? "Picture" + i, content.SceneObject, new Vector2(0.5f, 0), at, new Vector2(cell.X, 416));
            var image = UiBuild.Image(frame, Color.White, raycastTarget: true);
            image.PreserveAspect = true;
            var control = frame.SceneObject.AddComponent<StoryBoardControl>();
            control.Image = image;
            control.NodeIds = item.NodeIds?.ToList() ?? new List<string>();
            control.UnlockedSprite = pictures.Load(item.UnlockedSprite);
            control.LockedSprite = pictures.Load(item.LockedSprite);
            // Placed 8 below the picture, ending at 480 of the cell's 486. The caption is a
            // sibling of the frame and not its child, so it does not follow the frame's state; the
            // control gets it as Label.
            var caption = UiBuild.LocalizedLabel(UiBuild.Place("Caption", content.SceneObject, new Vector2(0.5f, 0), at + new Vector2(0, 424), new Vector2(cell.X, 56)),
                item.CaptionLocId, "", 30);
            caption.Label.Style = caption.Label.Style with { AutoSize = true, MinFontSize = 24, MaxFontSize = 30, WordWrap = false };
            control.Label = caption.SceneObject;
        }
        var scroll = obj.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        var panel = obj.AddComponent<StoryBoardPanel>();
        Back(panel);
        panel.ScrollArea = scroll;
        // Handed over on the phone too, where Page draws no title, so the panel still knows its
        // heading.
        panel.HeadingLocId = page.HeadingLocId;
        return panel;
    }
}
