/*
 * Checks how platform settings are found, stored as JSON and used to choose the core add-on.
 * PlatformSettings holds a list of records of different kinds; PlatformManager looks a record up
 * by type, and StandaloneAddonSettings.GetInstance goes through that manager. CoreAddonSelection
 * takes the add-on name from the desktop record and registers the matching offer with
 * CoreAddonRegistry, at once or on first use. The manager and the registry are shared static
 * state, so each test opens a ServiceHost before touching them.
 */
using Halcyra.Core.Internal;
using Halcyra.Core.Tests.Save;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Core.Tests.Platform;

public class PlatformSettingsTests
{
    /// <summary>
    /// No test puts this kind into a list, so a lookup for it has to miss even when its base kind
    /// is present.
    /// </summary>
    private sealed class SpecialStandaloneSettings : PlatformAddonSettings;

    /// <summary>
    /// Swaps the settings on the live singleton, so a ServiceHost must already exist when this is
    /// called.
    /// </summary>
    private static PlatformManager ManagerWith(PlatformSettings? settings)
    {
        var manager = PlatformManager.Instance!;
        manager.m_PlatformSettings = settings;
        return manager;
    }

    [Fact]
    public void The_content_settings_give_the_manager_its_desktop_record()
    {
        using var services = new ServiceHost();
        // The test assigns no settings itself; they come with the content that ServiceHost
        // registers.
        var settings = PlatformManager.Instance!.m_PlatformSettings;
        Assert.NotNull(settings);
        var desktop = StandaloneAddonSettings.GetInstance();
        Assert.NotNull(desktop);
        Assert.True(desktop.m_SaveToPersistentData);
        Assert.Equal("Desktop", desktop.m_Addon);
        Assert.Contains(settings.m_AddonSettings, s => s is PS4AddonSettings { m_MaxSaveDataSizeMB: 3 });
        Assert.Contains(settings.m_AddonSettings, s => s is GameCoreAddonSettings { m_NotificationPosition: GameCoreNotificationPosition.TopRight });
    }

    [Fact]
    public void The_first_record_of_a_kind_wins_and_missing_ones_are_reported()
    {
        using var services = new ServiceHost();
        var first = new StandaloneAddonSettings { m_Addon = "first" };
        var steam = new SteamAddonSettings();
        // The order matters: steam stands first, so it answers for the base type, and "first"
        // stands before the second standalone record, so it answers for that kind.
        var manager = ManagerWith(new PlatformSettings { m_AddonSettings = { steam, first, new StandaloneAddonSettings() } });
        Assert.Same(first, manager.GetAddonSettings<StandaloneAddonSettings>());
        Assert.Same(steam, manager.GetAddonSettings<PlatformAddonSettings>()); // a type test: every kind derives from the base

        Assert.Null(manager.GetAddonSettings<SpecialStandaloneSettings>());
        Assert.Contains("[PlatformManager] Missing addon settings: SpecialStandaloneSettings", services.Messages);
        manager.m_PlatformSettings = null;
        // The static lookup reads the same manager, so removing its settings gives null and a
        // message instead of an exception.
        Assert.Null(StandaloneAddonSettings.GetInstance());
        Assert.Contains("[PlatformManager] Missing Platform Settings", services.Messages);
    }

    [Fact]
    public void Records_keep_their_kind_through_json_and_unknown_kinds_are_skipped()
    {
        using var services = new ServiceHost();
        var settings = new PlatformSettings
        {
            m_AddonSettings = { new PS4AddonSettings { m_PushNotificationFlags = PS4PushNotifications.NewInvitation | PS4PushNotifications.UpdateFriendsList }, new StandaloneAddonSettings { m_Addon = "X" } },
        };
        var json = JsonRecords.ToJson(settings);
        // The kind is written first, as $type, and the combined flags go out as one number, here
        // 18, not as names.
        Assert.Contains("{\"$type\":\"PS4AddonSettings\",\"m_PushNotificationFlags\":18", json);

        // The unknown record is put at the front of the list, so reading has to step over it and
        // still deliver the two that follow, in their order.
        var withUnknown = json.Replace("\"m_AddonSettings\":[", "\"m_AddonSettings\":[{\"$type\":\"NoSuchAddonSettings\",\"m_X\":1},");
        var path = Path.Combine(Application.PersistentDataPath, "settings.json");
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllText(path, withUnknown);
        var back = PlatformSettings.Load(path)!;
        Assert.Collection(back.m_AddonSettings,
            s => Assert.Equal(PS4PushNotifications.NewInvitation | PS4PushNotifications.UpdateFriendsList, Assert.IsType<PS4AddonSettings>(s).m_PushNotificationFlags),
            s => Assert.Equal("X", Assert.IsType<StandaloneAddonSettings>(s).m_Addon));
        Assert.Contains("[AddonSettingsListConverter] Unknown addon settings kind: NoSuchAddonSettings", services.Messages);

        File.WriteAllText(path, "{\"m_GOGGalaxyClientSecret\": \"hunter2\"}");
        // The filled-in field draws a message but does not stop the load, so a settings object
        // still comes back.
        Assert.NotNull(PlatformSettings.Load(path));
        Assert.Contains("[PlatformSettings] m_GOGGalaxyClientSecret is set in the platform settings; a secret does not belong in shipped content", services.Messages);

        // A number stands where a list is expected; Load answers null and logs the reason instead
        // of letting the exception out.
        File.WriteAllText(path, "{\"m_AddonSettings\": 3}");
        Assert.Null(PlatformSettings.Load(path));
        Assert.Contains(services.Messages, m => m.StartsWith("[PlatformSettings] Platform settings are malformed: "));
    }

    [Fact]
    public void The_desktop_registers_only_the_addon_its_settings_choose()
    {
        using var services = new ServiceHost();
        var platform = new FakePlatform();
        // An offer only makes a name available for choosing. Nothing is registered until a
        // settings record names it.
        CoreAddonSelection.Offer("Fake", () => new FakeAddon(platform));
        Assert.False(CoreAddonSelection.RegisterChosen(new PlatformSettings { m_AddonSettings = { new StandaloneAddonSettings() } }));
        // The failed choice must leave the slot empty, or the successful one further down would be
        // refused as a second registration.
        Assert.False(CoreAddonRegistry.HasAddon);
        // A name that was not offered also gives false, but with a message naming it.
        Assert.False(CoreAddonSelection.RegisterChosen(new PlatformSettings { m_AddonSettings = { new StandaloneAddonSettings { m_Addon = "Other" } } }));
        Assert.Contains("[CoreAddonSelection] Unknown core add-on: Other", services.Messages);

        Assert.True(CoreAddonSelection.RegisterChosen(new PlatformSettings { m_AddonSettings = { new StandaloneAddonSettings { m_Addon = "Fake" } } }));
        Assert.Same(platform, CoreAddonRegistry.GetPlatformImpl());
    }

    [Fact]
    public void An_addon_chosen_on_first_use_reads_the_settings_when_a_service_first_asks_and_only_then()
    {
        using var services = new ServiceHost();
        var platform = new FakePlatform();
        CoreAddonSelection.Offer("Fake", () => new FakeAddon(platform));
        var reads = 0;
        // The delegate counts its own runs, which is how the test sees when the settings are read.
        CoreAddonSelection.RegisterChosenOnFirstUse(() =>
        {
            reads++;
            return new PlatformSettings { m_AddonSettings = { new StandaloneAddonSettings { m_Addon = "Fake" } } };
        });
        Assert.Equal(0, reads);
        // HasAddon is already true here although the settings are unread, because the pending
        // choice occupies the slot.
        Assert.True(CoreAddonRegistry.HasAddon);
        // A pending choice is a registration: a later one is refused, as after an add-on registered at once.
        CoreAddonRegistry.Register(new FakeAddon(new FakePlatform()));
        Assert.Contains("[CoreAddonRegistry] Core add-on already registered: (chosen on first use)", services.Messages);
        Assert.Equal(0, reads);

        Assert.Same(platform, CoreAddonRegistry.GetPlatformImpl());
        // The second query must reuse the resolved add-on; if it read the settings again, reads
        // would be 2 below.
        Assert.Same(platform, CoreAddonRegistry.GetPlatformImpl());
        Assert.Equal(1, reads);

        // Settings that choose nothing leave the fallback, as they do when read at once.
        CoreAddonRegistry.ResetForTests();
        CoreAddonSelection.RegisterChosenOnFirstUse(() => new PlatformSettings { m_AddonSettings = { new StandaloneAddonSettings() } });
        Assert.Equal(typeof(CoreAddonDummy), CoreAddonRegistry.AddonType);
    }
}
