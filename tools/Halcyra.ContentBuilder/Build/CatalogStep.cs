/*
 * Draws the pictures and models of the achievements, the directory, the story board and the
 * in-film panels, and writes the JSON catalogues that refer to them. Run takes the four parts in
 * turn; each one draws into the build folder, collects entries in memory and, except for the panel
 * sprites, ends by writing its catalogue. The entries hold paths relative to the content folder.
 * Faults in the sources, such as a missing text, an unknown film or an unknown model kind, throw
 * before the catalogue concerned is written, so the build stops there.
 */
using System.Numerics;
using Halcyra.ContentBuilder.Art;
using Halcyra.ContentBuilder.Output;
using Halcyra.ContentBuilder.Sources;
using SkiaSharp;
using static Halcyra.ContentBuilder.Art.ArtKit;

namespace Halcyra.ContentBuilder.Build;

/// <summary>The achievement catalogue with its icons, the directory with its sprites and models, and the story board.</summary>
public static class CatalogStep
{
    /// <summary>The number of parts <see cref="Run"/> reports to its phase.</summary>
    public const int PARTS = 4;

    /// <summary>
    /// Reports one Advance after each part, so the number of calls here must stay equal to PARTS or
    /// the phase would count wrongly. The caller starts and finishes the phase; with a null phase
    /// the same work runs without progress. The uses map must come from StoryStep, because the
    /// story board looks up its node ids there.
    /// </summary>
    public static void Run(DemoSources sources, ContentPaths paths, IReadOnlyDictionary<string, StoryStep.FilmUse> uses, BuildPhases.Phase? phase = null)
    {
        Achievements(sources, paths);
        phase?.Advance();
        Directory(sources, paths);
        phase?.Advance();
        StoryBoard(sources, paths, uses);
        phase?.Advance();
        PanelSprites(paths);
        phase?.Advance();
    }

    private static void Achievements(DemoSources sources, ContentPaths paths)
        => WriteAchievements(sources.Achievements, sources.Cast.title.en, "merrow_achievement_", paths.AchievementIcons, paths.Relative, paths.AchievementsFile, paths.AchievementTableFile);

    /// <summary>The achievement catalogue and its table (the story's "Achievement N" events name the N-th), with a
    /// badge per achievement drawn from its motif and colour.</summary>
    public static void WriteAchievements(IReadOnlyList<AchievementSource> achievements, string title, string idPrefix, string iconFolder,
        Func<string, string> relative, string databaseFile, string tableFile)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        ArgumentNullException.ThrowIfNull(relative);
        var db = new AchievementDatabaseFile { m_GameName = title, m_GameNameLocalizationId = "GameTitle" };
        // The position in the list is the achievement's identity: index 0 gives
        // Achievement_01.png, an id ending in 01 and the first table row, while AchievementKey
        // gets the zero-based index. Moving an entry therefore changes its icons, its platform id
        // and which story event names it; new ones belong at the end.
        for (var i = 0; i < achievements.Count; i++)
        {
            var a = achievements[i];
            var icon = Path.Combine(iconFolder, $"Achievement_{i + 1:D2}.png");
            var locked = Path.Combine(iconFolder, $"Achievement_{i + 1:D2}_Locked.png");
            // The locked picture of a hidden achievement shows a lock in place of its motif, so
            // the icon does not give away what it is for. The others keep their motif in grey.
            Png(icon, 256, 256, c => Badge(c, a.icon, C(a.color), true));
            Png(locked, 256, 256, c => Badge(c, a.hidden ? "lock" : a.icon, C("#8a8f98"), false));
            db.m_Achievements.Add(new AchievementEntryFile
            {
                m_Id = a.name.en,
                m_LocalizationIdName = StoryStep.AchievementKey(i, "Name"),
                m_LocalizationIdDesc = StoryStep.AchievementKey(i, "Desc"),
                m_Icon = relative(icon),
                m_LockedIcon = relative(locked),
                m_Hidden = a.hidden,
                m_GooglePlayId = $"{idPrefix}{i + 1:D2}",
                m_GooglePlayPoints = a.hidden ? 100 : 20,
                // The games-services record the phone's add-on reads (the flat fields above are authoring copies).
                m_AddonData =
                [
                    new Dictionary<string, object>
                    {
                        // Id and points repeat the expressions of the flat fields above, so both
                        // places must be changed together: 100 points when hidden, 20 otherwise.
                        ["$type"] = "GooglePlayAchievementData",
                        ["m_AchievementId"] = $"{idPrefix}{i + 1:D2}",
                        ["m_Points"] = a.hidden ? 100 : 20,
                        ["m_IsIncremental"] = false,
                        ["m_IncrementalSteps"] = 0,
                    },
                ],
            });
        }
        Json.Write(databaseFile, db);
        // Built from the database's own list, so both files keep the same order and the same ids,
        // which are the English names. Rewording an English name thus changes the id in both.
        Json.Write(tableFile, db.m_Achievements.Select(e => e.m_Id).ToList());
    }

    /// <summary>
    /// Paints disc, ring and motif in that order, each over the last, on a 256-pixel canvas centred
    /// at 128. Locked badges use darker shade factors, a grey ring and a grey motif.
    /// </summary>
    private static void Badge(SKCanvas c, string motif, SKColor color, bool unlocked)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            // The gradient's centre lies up and left of the disc's, which puts the highlight
            // there. The far edge of the disc is about 157 pixels from it, beyond the radius of
            // 150, so Clamp is needed to carry the outer colour over the last few pixels.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(110, 96), 150, [ArtKit.Shade(color, unlocked ? 1.1f : 0.7f), ArtKit.Shade(color, unlocked ? 0.45f : 0.3f)], SKShaderTileMode.Clamp);
            c.DrawCircle(128, 128, 120, p);
        }
        // A stroke of 10 around radius 114 covers 109 to 119, just inside the disc's edge at 120.
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = unlocked ? C("#f7e7b0") : C("#5b5f66") })
            c.DrawCircle(128, 128, 114, ring);
        Icons.Draw(c, motif, 128, 128, 150, unlocked ? SKColors.White : C("#c4c7cc"));
    }

    /// <summary>
    /// Directory.json is written last, after each entry's texts were found and each model was read
    /// back, so a fault leaves the previous catalogue in place, though some new pictures may
    /// already be on disk.
    /// </summary>
    private static void Directory(DemoSources sources, ContentPaths paths)
    {
        // One locked sprite serves all readables and objects, so it is drawn once before the
        // loops.
        var lockedSprite = Path.Combine(paths.Sprites, "Directory_Locked.png");
        Png(lockedSprite, 256, 256, c => { Rect(c, 8, 8, 240, 240, C("#2a2f36"), 24); Icons.Draw(c, "lock", 128, 128, 140, C("#8a8f98")); });
        var file = new DirectoryFile();
        foreach (var r in sources.Directory.readables)
        {
            var button = Path.Combine(paths.Sprites, $"Readable_{r.id}.png");
            var left = Path.Combine(paths.Sprites, $"Readable_{r.id}_Left.png");
            var background = Path.Combine(paths.Sprites, $"Readable_{r.id}_Background.png");
            Png(button, 256, 256, c => { Rect(c, 8, 8, 240, 240, C("#1d2a3a"), 24); Icons.Draw(c, r.picture, 128, 128, 170, C(r.paper)); });
            Png(left, 320, 640, c => { VerticalGradient(c, new SKRect(0, 0, 320, 640), C("#1d2a3a"), C("#0b1018")); Icons.Draw(c, r.picture, 160, 320, 240, C(r.paper)); });
            Png(background, 1280, 720, c => { VerticalGradient(c, new SKRect(0, 0, 1280, 720), ArtKit.Shade(C(r.paper), 0.35f), ArtKit.Shade(C(r.paper), 0.15f)); });
            file.Readables.Add(new ReadableEntryFile
            {
                Id = r.id, NodeIds = r.nodeIds, HeaderLocalizationId = r.header, BodyLocalizationId = r.body,
                UnlockedSprite = paths.Relative(button), LockedSprite = paths.Relative(lockedSprite),
                LeftImage = paths.Relative(left), BackgroundImage = paths.Relative(background),
            });
            Need(sources, r.header); Need(sources, r.body);
        }
        foreach (var o in sources.Directory.objects)
        {
            var button = Path.Combine(paths.Sprites, $"Object_{o.id}.png");
            // The model kind doubles as the icon's motif, except that a buoy is drawn as "signal"
            // and a lantern as "lamp". A new kind needs a motif here as well as a case in Model.
            Png(button, 256, 256, c => { Rect(c, 8, 8, 240, 240, C("#1d2a3a"), 24); Icons.Draw(c, o.model switch { "buoy" => "signal", "lantern" => "lamp", _ => o.model }, 128, 128, 170, C(o.color)); });
            var model = Path.Combine(paths.Models, o.id + ".glb");
            GlbWriter.Write(model, o.id, Model(o.model, C(o.color)));
            // Read it back with the glTF library the viewer uses, so a broken file fails the build.
            _ = SharpGLTF.Schema2.ModelRoot.Load(model);
            file.Objects.Add(new ObjectEntryFile
            {
                Id = o.id, NodeIds = o.nodeIds, HeaderLocalizationId = o.header,
                UnlockedSprite = paths.Relative(button), LockedSprite = paths.Relative(lockedSprite), Model = paths.Relative(model),
            });
            Need(sources, o.header);
        }
        Json.Write(paths.DirectoryFile, file);
    }

    /// <summary>
    /// Stops the build when a text key is absent, instead of letting a catalogue refer to a text
    /// that does not exist. It tests that the key is there, not what the text says.
    /// </summary>
    private static void Need(DemoSources sources, string key)
    {
        if (!sources.Texts.ContainsKey(key)) throw new InvalidDataException("directory.json names a text texts.json lacks: " + key);
    }

    /// <summary>
    /// Scales the colour's bytes to 0..1, so #ff5a4f becomes about (1, 0.35, 0.31, 1). The opacity
    /// comes from the second argument; the colour's own alpha is ignored.
    /// </summary>
    private static Vector4 V(SKColor c, float a = 1) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, a);

    /// <summary>
    /// Builds an object from parts, each a mesh with one colour; the source's colour goes to the
    /// main parts and the details have fixed ones. Neighbouring parts must meet or overlap: the
    /// lantern's base ends at 0.12 where its glass, at opacity 0.6, begins, and the glass ends at
    /// 0.72 where the cap begins. An unknown kind throws.
    /// </summary>
    private static List<(SimpleMesh, Vector4)> Model(string kind, SKColor color) => kind switch
    {
        "rope" => [(Shapes.Coil(0.35f, 0.07f, 3.5f, 0.16f), V(color))],
        "lantern" =>
        [
            (Shapes.Lathe([new(0.0f, 0), new(0.3f, 0), new(0.32f, 0.12f), new(0.0f, 0.12f)]), V(color)),
            (Shapes.Lathe([new(0.0f, 0.12f), new(0.22f, 0.14f), new(0.26f, 0.45f), new(0.2f, 0.7f), new(0.0f, 0.72f)]), V(C("#fff1b8"), 0.6f)),
            (Shapes.Lathe([new(0.0f, 0.72f), new(0.24f, 0.72f), new(0.1f, 0.86f), new(0.03f, 0.98f), new(0.0f, 1f)]), V(color)),
        ],
        "radio" =>
        [
            (Shapes.Box(new Vector3(0, 0.3f, 0), new Vector3(1.0f, 0.6f, 0.4f)), V(color)),
            (Shapes.Box(new Vector3(-0.18f, 0.36f, 0.21f), new Vector3(0.5f, 0.26f, 0.02f)), V(C("#c8d6a0"))),
            (Shapes.Box(new Vector3(0.32f, 0.36f, 0.22f), new Vector3(0.14f, 0.14f, 0.06f)), V(C("#2c3a2a"))),
            (Shapes.Box(new Vector3(0.4f, 0.8f, 0), new Vector3(0.02f, 0.4f, 0.02f)), V(C("#9e9e9e"))),
        ],
        "buoy" =>
        [
            (Shapes.Lathe([new(0.0f, 0), new(0.45f, 0.05f), new(0.5f, 0.35f), new(0.3f, 0.5f), new(0.0f, 0.52f)]), V(color)),
            (Shapes.Lathe([new(0.0f, 0.5f), new(0.08f, 0.5f), new(0.06f, 1.1f), new(0.0f, 1.12f)]), V(C("#333333"))),
            (Shapes.Lathe([new(0.0f, 1.1f), new(0.1f, 1.14f), new(0.1f, 1.24f), new(0.0f, 1.28f)]), V(C("#ff5a4f"))),
        ],
        _ => throw new InvalidDataException("no model kind " + kind),
    };

    /// <summary>
    /// Refers to the pictures in the story-board folder by film name without drawing them;
    /// FilmStep.FramesAsync makes those. Pages are sorted by number, so their order in the source
    /// does not matter.
    /// </summary>
    private static void StoryBoard(DemoSources sources, ContentPaths paths, IReadOnlyDictionary<string, StoryStep.FilmUse> uses)
    {
        var locked = Path.Combine(paths.Sprites, "StoryBoard_Locked.png");
        Png(locked, 384, 216, c => { VerticalGradient(c, new SKRect(0, 0, 384, 216), C("#1d2226"), C("#0b0e10")); Icons.Draw(c, "lock", 192, 108, 110, C("#5b5f66")); });
        var board = new StoryBoardFile();
        foreach (var page in sources.Directory.storyBoard.OrderBy(p => p.page))
        {
            Need(sources, page.heading);
            // ToList runs the film lookups at once, so an unknown film throws here, before
            // anything is written.
            board.Pages.Add(new StoryBoardPageFile
            {
                Name = "StoryBoard" + page.page,
                HeadingLocId = page.heading,
                Pictures = page.films.Select(f => new StoryBoardPictureFile
                {
                    Film = f,
                    NodeIds = [uses.TryGetValue(f, out var use) ? use.Node.Id : throw new InvalidDataException("story board names an unknown film " + f)],
                    UnlockedSprite = paths.Relative(Path.Combine(paths.StoryBoard, f + ".png")),
                    LockedSprite = paths.Relative(locked),
                    CaptionLocId = "Scene_" + f,
                }).ToList(),
            });
        }
        // Checked once all pages are collected and before the write, so a board with any other
        // number of pages never replaces the file.
        if (board.Pages.Count != 8) throw new InvalidDataException("the story board has eight pages");
        Json.Write(paths.StoryBoardFile, board);
    }

    // Pictures the in-film panels use: the grid's attempt indicators, its icons and the notification badges.
    private static void PanelSprites(ContentPaths paths)
    {
        Png(Path.Combine(paths.Sprites, "Indicator_On.png"), 64, 64, c => Glow(c, 32, 32, 30, C("#8dfc9c")));
        Png(Path.Combine(paths.Sprites, "Indicator_Off.png"), 64, 64, c => { using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = C("#3f6b47") }; c.DrawCircle(32, 32, 24, p); });
        // Draws one icon for each hotspot of the grid film. The hotspot's name goes into the file
        // name as it stands and, in lower case, picks the motif, so renaming a hotspot changes
        // both.
        foreach (var spot in Hotspots.ByFilm["C2_Grid"])
            Png(Path.Combine(paths.Sprites, $"Grid_{spot.Name}.png"), 160, 160, c => { Rect(c, 4, 4, 152, 152, C("#8dfc9c").WithAlpha(0.2f), 16); Icons.Draw(c, spot.Name.ToLowerInvariant(), 80, 80, 130, C("#8dfc9c")); });
        Png(Path.Combine(paths.Sprites, "Notification_Readable.png"), 128, 128, c => { Rect(c, 4, 4, 120, 120, C("#1d2a3a"), 20); Icons.Draw(c, "letter", 64, 64, 100, C("#efe3c8")); });
        Png(Path.Combine(paths.Sprites, "Notification_Object.png"), 128, 128, c => { Rect(c, 4, 4, 120, 120, C("#1d2a3a"), 20); Icons.Draw(c, "eye", 64, 64, 100, C("#7fb7be")); });
        // Just the outline is drawn, leaving the middle free. The stroke of 6 reaches 3 pixels
        // beyond the rectangle, from 3 to 125, and so is not cut off at the edge of the 128-pixel
        // picture.
        Png(Path.Combine(paths.Sprites, "Hotspot.png"), 128, 128, c => { using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = SKColors.White.WithAlpha(0.85f) }; c.DrawRoundRect(new SKRect(6, 6, 122, 122), 18, 18, p); });
    }
}
