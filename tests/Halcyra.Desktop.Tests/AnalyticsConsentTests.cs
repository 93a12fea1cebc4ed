/*
 * Drives one headless game from boot through the flash warning and the main menu into the game
 * scene, then reads the analytics events left on disk. The parsed launch options carry the consent
 * into the boot, and the host's folders lie under one temporary root that is deleted at the end.
 * The events are read only after the host has been disposed.
 */
using System.Text.Json;
using Halcyra.Analytics;
using Halcyra.Engine;
using Halcyra.Game;
using Xunit;

namespace Halcyra.Desktop.Tests;

public sealed class AnalyticsConsentTests
{
    [Fact]
    public void The_developer_flag_keeps_consent_on_past_the_front_end_and_the_new_game_event_reaches_the_day_file()
    {
        var options = LaunchOptions.Parse(["--headless", "--scene", "Frontend", "--analytics-consent"], out var error);
        Assert.Null(error);
        Assert.True(options!.AnalyticsConsent);
        var root = Path.Combine(Path.GetTempPath(), "halcyra-consent-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = new HeadlessHost(folders: AppFolders.ForTemporaryUser(root)))
            {
                Assert.True(GameStart.Boot(host.Engine, options));
                host.Engine.Log.WriteToConsole = false;
                // A first start's warning, answered with continue, before the menu.
                Assert.True(host.StepUntil(() => FlashWarning.Open is not null, 900));
                // The key stays down for exactly one step and is then released, so that the Enter
                // sent later at the menu is a new press and not a held key.
                host.Engine.Input.KeyDown(Key.Enter);
                host.Step();
                host.Engine.Input.KeyUp(Key.Enter);
                Assert.True(host.StepUntil(() => HUD.Instance?.Menu?.CurrentPanel is MainMenuPanel { IsInteractable: true }, 900));
                Assert.True(AnalyticsManager.Instance!.Enabled);
                host.Engine.Input.KeyDown(Key.Enter);
                host.Step();
                host.Engine.Input.KeyUp(Key.Enter);
                Assert.True(host.StepUntil(() => SceneManager.Instance?.CurrentScene == GameScene.NAME, 1800));
            }
            var folder = Path.Combine(root, "data", "Analytics");
            // Single runs over the lines of all matching files together, so no event at all fails
            // here, and so does a second one.
            var line = Assert.Single(Directory.GetFiles(folder, "events-*.jsonl").SelectMany(File.ReadAllLines));
            var e = JsonDocument.Parse(line).RootElement;
            Assert.Equal("StartGame", e.GetProperty("name").GetString());
            Assert.Equal("Headless", e.GetProperty("parameters").GetProperty("runtimePlatform").GetString());
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
