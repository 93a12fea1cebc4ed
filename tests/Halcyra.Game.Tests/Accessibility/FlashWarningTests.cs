/*
 * Checks the photosensitivity warning that a first start shows before the main menu. Start brings
 * up the front end with the warning enabled and returns while it may still be open; the tests then
 * answer it by keyboard, pad or mouse. The main test goes on to a second start over the same
 * folders to show that the answer was saved and the warning stays away. Other tests cover what is
 * spoken and how the two buttons are placed.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Accessibility;

public sealed class FlashWarningTests : IDisposable
{
    /// <summary>
    /// Holds the hosts still to be closed, as one test can start more than one; a host disposed
    /// early must be taken out of the list.
    /// </summary>
    private readonly List<GameHost> m_Hosts = new();
    /// <summary>
    /// Shared by both starts of the main test, so that the second one finds the options saved by
    /// the first.
    /// </summary>
    private readonly Save.TemporaryFolders m_Folders = new();

    /// <summary>
    /// Hosts are closed before the folders they work in are removed.
    /// </summary>
    public void Dispose()
    {
        foreach (var host in m_Hosts) host.Dispose();
        m_Folders.Dispose();
    }

    /// <summary>
    /// Waits for the front end to have started and not for the main menu, because the menu stays
    /// closed until the warning is answered. The host's messages are added to the failure text if
    /// that never happens.
    /// </summary>
    private GameHost Start(AppFolders? folders = null, bool phone = false)
    {
        var game = new GameHost(folders, flashWarning: true);
        m_Hosts.Add(game);
        OverlayLayout.PreferDefaultLayout = !phone;
        game.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        Assert.True(game.Host.StepUntil(() => SceneObject.FindFirstObjectOfType<Game.Frontend>() is { IsStarted: true }, 1200), string.Join("\n", game.Messages));
        game.Host.StepFrames(2);
        return game;
    }

    private static string OptionsFile(GameHost game) => Path.Combine(game.Engine.Folders.PersistentDataPath, SaveManager.OPTIONS_FILENAME + ".txt");

    private static void Tap(GameHost game, Key key)
    {
        game.Engine.Input.KeyDown(key);
        game.Host.Step();
        game.Engine.Input.KeyUp(key);
        game.Host.StepFrames(2);
    }

    private static void Tap(GameHost game, GamepadButton button)
    {
        game.Engine.Input.GamepadButtonChange(1, button, true);
        game.Host.Step();
        game.Engine.Input.GamepadButtonChange(1, button, false);
        game.Host.StepFrames(2);
    }

    /// <summary>
    /// The pointer gets a frame of its own over the target before the button goes down, and press
    /// and release are in separate frames.
    /// </summary>
    private static void Click(GameHost game, SceneObject target)
    {
        var rect = RectTransform.Of(target).WorldRect;
        var point = new Vector2(rect.CenterX, rect.CenterY) * Canvas.RootOf(target)!.ScaleFactor;
        game.Engine.Input.MouseMove(point.X, point.Y);
        game.Host.Step();
        game.Engine.Input.MouseButtonChange(MouseButton.Left, true);
        game.Host.Step();
        game.Engine.Input.MouseButtonChange(MouseButton.Left, false);
        game.Host.StepFrames(2);
    }

    /// <summary>
    /// Each device gives both answers, and its two rows use different layouts.
    /// </summary>
    [Theory]
    [InlineData("keyboard", false, false)]
    [InlineData("keyboard", true, true)]
    [InlineData("mouse", false, false)]
    [InlineData("mouse", true, true)]
    [InlineData("pad", false, true)]
    [InlineData("pad", true, false)]
    public void A_first_start_warns_writes_nothing_until_answered_and_the_answer_is_kept(string device, bool reduce, bool phone)
    {
        var game = Start(m_Folders.Folders, phone);
        var warning = FlashWarning.Open;
        Assert.NotNull(warning);
        // In this dialog No means continue and Yes means turn on reduced motion, so opening on No
        // makes a bare Enter leave motion as it is.
        Assert.True(warning.NoFocused, "the warning opens on continue");
        Assert.Equal(warning.SceneObject, EventSystem.Current?.CurrentSelectedObject);
        // The main menu's page opens only once the warning is answered.
        Assert.Null(HUD.Instance!.Menu!.CurrentPanel);

        // Left alone, the warning stays and the first start still writes nothing.
        game.Host.StepSeconds(20);
        Assert.Same(warning, FlashWarning.Open);
        Assert.False(File.Exists(OptionsFile(game)));

        switch (device)
        {
            case "keyboard":
                // With two answers either arrow reaches the other one; the keyboard goes left here
                // and the pad goes right, so both directions are covered.
                if (reduce) Tap(game, Key.Left);
                Tap(game, Key.Enter);
                break;
            case "pad":
                // The pad is connected only now, with the warning already open, so it must be
                // usable without a new start.
                game.Engine.Input.AddGamepad(1, "pad", GamepadLayout.Xbox);
                if (reduce) Tap(game, GamepadButton.DPadRight);
                Tap(game, GamepadButton.South);
                break;
            default:
                Click(game, (reduce ? warning.YesButton! : warning.NoButton!).SceneObject);
                break;
        }
        Assert.Null(FlashWarning.Open);
        // The answer must be in force in the running game, before any restart.
        Assert.Equal(reduce, game.Engine.Accessibility.ReducedMotion);
        // Waits for a focused button as well, so the focus must have passed from the closed
        // warning to the menu.
        Assert.True(game.Host.StepUntil(() => HUD.Instance!.Menu!.CurrentPanel is MainMenuPanel { IsInteractable: true }
                                              && EventSystem.Current?.CurrentSelectedObject?.GetComponent<ButtonControl>() is not null, 300));
        game.Host.StepSeconds(1);
        var saved = File.ReadAllText(OptionsFile(game));
        Assert.Contains("\"FlashWarningSeen\":true", saved, StringComparison.Ordinal);
        Assert.Contains("\"ReducedMotion\":" + (reduce ? "true" : "false"), saved, StringComparison.Ordinal);

        // The next start goes straight to the menu, with the answer in force.
        game.Dispose();
        // Already disposed above; left in the list, it would be disposed a second time at the end
        // of the test.
        m_Hosts.Remove(game);
        var again = Start(m_Folders.Folders, phone);
        Assert.True(again.Host.StepUntil(() => HUD.Instance!.Menu!.CurrentPanel is MainMenuPanel { IsInteractable: true }, 300));
        Assert.Null(FlashWarning.Open);
        Assert.Equal(reduce, again.Engine.Accessibility.ReducedMotion);
    }

    [Fact]
    public void Under_self_voicing_the_warning_is_read_with_its_heading_and_each_arrow_reads_the_other_answer()
    {
        // Start isn't used because speech has to be forced on before the scene loads, or the
        // opening of the warning could go unspoken.
        var game = new GameHost(flashWarning: true);
        m_Hosts.Add(game);
        game.Engine.Speech.Forced = true;
        game.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        Assert.True(game.Host.StepUntil(() => FlashWarning.Open is not null, 1200));
        game.Host.StepFrames(2);
        var log = game.Host.Speech.Log;
        // Heading, text and focused answer come as one entry, so the same last entry is checked at
        // its start and at its end.
        Assert.StartsWith("Photosensitivity Warning. Some scenes show flickering screens and flashing light", log[^1], StringComparison.Ordinal);
        Assert.EndsWith(", Continue", log[^1], StringComparison.Ordinal);
        Tap(game, Key.Right);
        // An arrow adds a stop mark and the new answer alone; the warning's text isn't read again.
        Assert.Equal(["|", "Turn On Reduced Motion"], log.TakeLast(2));
    }

    [Theory]
    [InlineData(LanguageId.English, false)]
    [InlineData(LanguageId.Arabic, true)]
    public void The_answers_follow_the_reading_direction(string language, bool rightToLeft)
    {
        var game = Start();
        // The language changes while the warning is open, so the buttons have to be placed anew;
        // the three frames give the layout time for it.
        LocalizationSystem.Instance!.CurrentLanguage = language;
        game.Host.StepFrames(3);
        var warning = FlashWarning.Open!;
        var reduce = RectTransform.Of(warning.YesButton!.SceneObject).WorldRect.CenterX;
        var go = RectTransform.Of(warning.NoButton!.SceneObject).WorldRect.CenterX;
        // In English the reduced-motion button lies left of continue, so the comparison is false;
        // in Arabic the order is mirrored and it is true.
        Assert.Equal(rightToLeft, reduce > go);
    }
}
