/*
 * Plays the achievements screen from end to end with a virtual gamepad: from the main menu into
 * the screen, down its list, back to the menu, and then a toast over it. Five achievements are
 * unlocked first, which is the count the panel must show, and pictures are saved on the way. The
 * waits are loops of frames with an upper bound, so a menu that never arrives ends in a failed
 * assertion and not in a hang. The add-on registry and the layout preference are static, so they
 * are set before the host is made and reset in the outer finally.
 */
using Halcyra.Achievements;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Engine.Sdl;
using Halcyra.Game.Tests.Gallery;
using Halcyra.Localization;
using Halcyra.UI;
using Xunit;
using static SDL.SDL3;

namespace Halcyra.Game.Tests.Achievements;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so the window tests that share this name
/// take turns.
/// </summary>
[Collection(SdlWindow.NAME)]
public sealed class AchievementsWindowTests
{
    private static string? Selected() => Halcyra.Engine.UI.EventSystem.Current?.CurrentSelectedObject?.Name;

    [GalleryWindowFact]
    public unsafe void A_pad_opens_the_screen_from_the_main_menu_walks_it_and_goes_back_with_pictures_in_three_languages()
    {
        CoreAddonRegistry.ResetForTests();
        CoreAddonRegistry.Register(new CoreAddonDesktop());
        OverlayLayout.PreferDefaultLayout = true;
        try
        {
            using var host = GalleryHosts.Window();
            PanelManager Menu() => HUD.Instance!.Menu!;
            host.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
            // Waits for both an interactable menu and a selected control, since the pad moves the
            // selection and needs one to start from.
            for (var i = 0; i < 1200 && !(Menu().CurrentPanel is MainMenuPanel { IsInteractable: true } && Selected() is not null); i++) host.RunFrame();
            Assert.Equal(MainMenuPanel.NEW_GAME_CONTROL, Selected());
            var system = AchievementSystem.Instance!;
            foreach (var id in new[] { "First Crossing", "Ferryman's Trust", "Loose Ends", "Lamp Lighter", "Chart Reader" }) system.UnlockAchievement(id);

            var id0 = SdlVirtualGamepad.Attach(0x045E, 0x02EA, "Achievements pad");
            host.RunFrame();
            var joystick = SDL_OpenJoystick(id0);
            Assert.True(joystick != null, SDL_GetError());
            // The button is held for one frame, so that the press and the release fall into
            // different frames; three more frames let the menu react.
            void Press(SDL.SDL_GamepadButton button)
            {
                SDL_SetJoystickVirtualButton(joystick, (int)button, true);
                host.RunFrame();
                SDL_SetJoystickVirtualButton(joystick, (int)button, false);
                for (var i = 0; i < 3; i++) host.RunFrame();
            }
            try
            {
                // Stops as soon as the entry is selected, so the test does not depend on how many
                // entries lie above it, up to eight.
                for (var i = 0; i < 8 && Selected() != MainMenuPanel.ACHIEVEMENTS_CONTROL; i++) Press(SDL.SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN);
                Assert.Equal(MainMenuPanel.ACHIEVEMENTS_CONTROL, Selected());
                Press(SDL.SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
                for (var i = 0; i < 120 && Menu().CurrentPanel is not AchievementsPanel { IsInteractable: true }; i++) host.RunFrame();
                var panel = Assert.IsType<AchievementsPanel>(Menu().CurrentPanel);
                Assert.Equal(5, panel.UnlockedCount);
                // Pins both the row selected at first and the order of the list: three steps down
                // must land on this achievement.
                for (var i = 0; i < 3; i++) Press(SDL.SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN);
                Assert.Equal("Loose Ends", Selected());

                var folder = Path.Combine(AppContext.BaseDirectory, "TestResults", "achievements");
                Directory.CreateDirectory(folder);
                foreach (var language in new[] { LanguageId.English, LanguageId.Arabic, LanguageId.Japanese })
                {
                    LocalizationSystem.Instance!.CurrentLanguage = language;
                    for (var i = 0; i < 40; i++) host.RunFrame();
                    host.SaveScreenshot(Path.Combine(folder, "achievements-" + language + ".png"));
                }
                LocalizationSystem.Instance!.CurrentLanguage = LanguageId.English;

                Press(SDL.SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST);
                for (var i = 0; i < 120 && Menu().CurrentPanel is not MainMenuPanel { IsInteractable: true }; i++) host.RunFrame();
                // Going back must select the entry that opened the screen, not the menu's first
                // control.
                Assert.Equal(MainMenuPanel.ACHIEVEMENTS_CONTROL, Selected());

                system.UnlockAchievement("Storm Watch");
                for (var i = 0; i < 40; i++) host.RunFrame();
                host.SaveScreenshot(Path.Combine(folder, "toast-en.png"));
                // Selecting the messages makes a failure print the logged errors themselves.
                Assert.Empty(host.Engine.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message));
            }
            finally
            {
                // Runs after a failed assertion too; the joystick is closed before its device is
                // detached.
                SDL_CloseJoystick(joystick);
                SDL_DetachVirtualJoystick(id0);
            }
        }
        finally
        {
            CoreAddonRegistry.ResetForTests();
            OverlayLayout.PreferDefaultLayout = false;
        }
    }
}
