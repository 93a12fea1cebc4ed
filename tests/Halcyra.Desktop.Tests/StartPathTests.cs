using Halcyra.Core;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Game;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Desktop.Tests;

public sealed class StartPathTests
{
    [Fact]
    public void The_start_reads_no_settings_or_sprite_databases_before_the_first_frame_and_still_reaches_the_menu_from_the_splash()
    {
        var root = Path.Combine(Path.GetTempPath(), "halcyra-start-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The add-on slot lives as long as the process; only a process's first boot leaves the choice to first use.
            var firstBoot = !CoreAddonRegistry.HasAddon;
            // As the window run does: the builders are looked for on a worker thread before the engine exists.
            GameContent.BeginFinding();
            using var host = new HeadlessHost(folders: AppFolders.ForTemporaryUser(root));
            var options = LaunchOptions.Parse(["--headless"], out _)!;
            Assert.True(GameStart.Boot(host.Engine, options));
            Assert.Equal([SplashScene.NAME, SceneManager.LOADING_SCENE, SceneManager.FRONTEND_SCENE], host.Engine.Scenes.BuildSceneNames.Take(3));
            Assert.NotNull(host.Engine.Resources.Load<Template>(nameof(Halcyra.Input.InputSystem)));
            host.Engine.Log.WriteToConsole = false;
            host.Step();
            Assert.Equal(SplashScene.NAME, host.Engine.Scenes.ActiveScene.Name);
            Assert.False(SpriteManager.InstanceExists);
            if (firstBoot) Assert.Null(host.Engine.Resources.Load<PlatformSettings>(PlatformSettings.RESOURCE_NAME));

            // A first start's warning comes first; its continue opens the menu.
            Assert.True(host.StepUntil(() => FlashWarning.Open is not null, 60 * 60));
            Assert.Null(HUD.Instance!.Menu!.CurrentPanel);
            host.Engine.Input.KeyDown(Key.Enter);
            host.Step();
            host.Engine.Input.KeyUp(Key.Enter);
            Assert.True(host.StepUntil(() => HUD.Instance?.Menu?.CurrentPanel is MainMenuPanel { IsInteractable: true }, 60 * 60));
            // The services the splash started have read the settings and made the add-on they choose.
            Assert.NotNull(host.Engine.Resources.Load<PlatformSettings>(PlatformSettings.RESOURCE_NAME));
            Assert.True(CoreAddonRegistry.HasAddon);
            // (An earlier test of this process may have left another add-on in the slot, which the boot reports.)
            Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Type is LogType.Exception
                || (e.Type is LogType.Error && !e.Message.StartsWith("[CoreAddonRegistry] Core add-on already registered", StringComparison.Ordinal)));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
