/*
 * Runs the directory menus in the window host and judges them by the pixels the renderer gives
 * back. Each test sets the static unlock flag, opens a panel through OpenMenu, lets a few frames
 * pass with Frames, then reads pixels and compares them by colour difference or by number of
 * colours. OpenMenu has to come before a test casts CurrentPanel, because it waits for the
 * requested panel. Shot only leaves pictures for a person to look at; no assertion depends on it.
 */
using Halcyra.Engine;
using Halcyra.Engine.Sdl;
using Halcyra.Game.Tests.Gallery;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Screens;

/// <summary>The directory drawn in the offscreen window: the objects' 3D viewer really draws the model and the picture
/// changes as it turns. Set HALCYRA_SCREENSHOTS to a folder to keep the pictures.</summary>
[Collection(SdlWindow.NAME)]
public sealed class DirectoryWindowTests : IDisposable
{
    private readonly SdlHost m_Host = GalleryHosts.Window();
    private readonly string? m_Shots = Environment.GetEnvironmentVariable("HALCYRA_SCREENSHOTS");

    public void Dispose()
    {
        // The flag is static and outlives this instance, so it is reset here or the directory
        // would stay unlocked for whatever test runs next.
        GameLogic.DirectoryUnlocked = false;
        m_Host.Dispose();
    }

    /// <summary>
    /// Takes two routes: a menu already on screen switches panel directly, otherwise the HUD's task
    /// opens it. Either way frames run until the named panel is current and interactable, for at
    /// most 20 seconds, and the assertion names the panel that was reached instead.
    /// </summary>
    private PanelManager OpenMenu(string panel)
    {
        var hud = HUD.Instance!;
        var menu = hud.Menu!;
        if (menu.SceneObject.ActiveInHierarchy) menu.ShowPanel(panel);
        else hud.StartTask(hud.ShowMainMenu(panel));
        // The window runs in real time and the menu fades in over real seconds: wait by the clock, not by a frame
        // count (fast frames ran 600 of them before the fade had ended).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20) && !(menu.CurrentPanel is { IsInteractable: true } p && p.SceneObject.Name == panel)) m_Host.RunFrame();
        Assert.Equal(panel, menu.CurrentPanel?.SceneObject.Name);
        return menu;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) m_Host.RunFrame();
    }

    private void Shot(string name)
    {
        if (m_Shots is null) return;
        Directory.CreateDirectory(m_Shots);
        m_Host.SaveScreenshot(Path.Combine(m_Shots, name));
    }

    // Pixels that differ from the viewer's clear colour by more than a little.
    private static int Drawn(PixelImage image, (byte R, byte G, byte B) background)
    {
        // Pixels are four bytes, hence the step of 4, and alpha is ignored. The three channel
        // differences are summed: against a background of (10, 10, 10), a pixel of (18, 18, 18)
        // gives 24 and is not counted, while (19, 18, 18) gives 25 and is.
        var n = 0;
        for (var i = 0; i < image.Rgba.Length; i += 4)
            if (Math.Abs(image.Rgba[i] - background.R) + Math.Abs(image.Rgba[i + 1] - background.G) + Math.Abs(image.Rgba[i + 2] - background.B) > 24) n++;
        return n;
    }

    /// <summary>
    /// Uses the same threshold as Drawn, but compares two pictures position by position. The loop
    /// follows the length of the first, so both must have the same size.
    /// </summary>
    private static int Changed(PixelImage a, PixelImage b)
    {
        var n = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 24) n++;
        return n;
    }

    [GalleryWindowFact]
    public void An_inspected_object_is_drawn_and_its_picture_changes_as_it_turns()
    {
        GameLogic.DirectoryUnlocked = true;
        OpenMenu(DirectoryMenus.DIRECTORY_PANEL);
        Frames(10);
        Shot("directory-hub.png");
        var menu = OpenMenu(DirectoryMenus.INSPECTION_PANEL);
        var objects = (InspectionMenuPanel)menu.CurrentPanel!;
        Frames(5);
        Shot("directory-objects.png");
        var lantern = objects.Entries.Single(e => e.SceneObject.Name == "Lantern");
        objects.ShowViewer(lantern);
        Frames(5);
        var target = objects.RenderTarget!;
        var c = objects.Camera!.ClearColor;
        // The clear colour has channels from 0 to 1, while the picture holds bytes; 0.2 becomes
        // 51.
        var background = ((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255));
        var front = m_Host.Renderer.ReadPixels(target);
        Shot("object-lantern-front.png");
        var drawn = Drawn(front, background);
        // The model must cover more than a twentieth of the picture: for 400 by 400 pixels, more
        // than 8000.
        Assert.True(drawn > front.Width * front.Height / 20, $"the model covers {drawn} of {front.Width * front.Height} pixels");
        // The centre of the picture is the model, not the background.
        var centre = front[front.Width / 2, front.Height / 2];
        Assert.True(Math.Abs(centre.R - background.Item1) + Math.Abs(centre.G - background.Item2) + Math.Abs(centre.B - background.Item3) > 24,
            $"the centre pixel is the background colour {centre}");

        objects.Turn(new System.Numerics.Vector3(50, 70, 0));
        Frames(5);
        var turned = m_Host.Renderer.ReadPixels(target);
        Shot("object-lantern-turned.png");
        var changed = Changed(front, turned);
        // A fiftieth is enough here, since a turned model still overlaps much of its old outline.
        // The next check makes sure the change is not simply the model vanishing.
        Assert.True(changed > front.Width * front.Height / 50, $"turning changed only {changed} pixels");
        Assert.True(Drawn(turned, background) > front.Width * front.Height / 20);

        objects.PressCancel();
        Frames(30);
        Assert.Null(objects.Shown);
    }

    [GalleryWindowFact]
    public void Documents_and_story_board_pages_draw_their_pictures()
    {
        GameLogic.DirectoryUnlocked = true;
        var menu = OpenMenu(DirectoryMenus.READABLE_PANEL);
        var documents = (ReadableMenuPanel)menu.CurrentPanel!;
        Frames(5);
        Shot("directory-documents.png");
        documents.ShowViewer(documents.Entries.First());
        Frames(10);
        Shot("directory-letter.png");
        var frame = m_Host.Renderer.ReadFrame();
        // Counting colours over the whole frame needs no reference picture, so small drawing
        // differences do not break the test.
        Assert.True(frame.CountColors(256) > 64, "the letter's viewer shows pictures and text");
        documents.PressCancel();
        Frames(10);

        menu = OpenMenu(StoryGridPanel.NAME);
        Frames(10);
        Shot("story-grid.png");
        ((StoryGridPanel)menu.CurrentPanel!).ShowPage(2);
        // The page opens as a different panel type, so this waits by the clock for an interactable
        // StoryBoardPanel, as OpenMenu does for a named panel.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20) && menu.CurrentPanel is not StoryBoardPanel { IsInteractable: true }) m_Host.RunFrame();
        Frames(10);
        Shot("story-board-2.png");
        Assert.True(m_Host.Renderer.ReadFrame().CountColors(256) > 64, "the story board page shows its pictures");
    }
}
