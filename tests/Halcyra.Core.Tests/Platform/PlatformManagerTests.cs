/*
 * Checks PlatformManager and the add-on registry behind it: the fallback used without an add-on,
 * the single shared initialisation, and the guard that turns a platform's exception into a default
 * answer and log entries. Most tests hand a FakePlatform to a new ServiceHost, which empties the
 * registry and registers the add-on before anything queries it. They then call the manager and
 * compare its answers with the fake's list of calls and the host's log.
 */
using Halcyra.Core.Internal;
using Halcyra.Core.Tests.Save;
using Halcyra.Engine;
using Halcyra.Save.Internal;
using Xunit;

namespace Halcyra.Core.Tests.Platform;

public class PlatformManagerTests
{
    [Fact]
    public void Without_an_addon_the_fallback_serves_file_saves_and_nobody_signed_in()
    {
        using var services = new ServiceHost();
        var cloud = Assert.IsType<SavePlatformPersistentData>(CoreAddonRegistry.GetCloudSaveSystemImpl());
        var local = Assert.IsType<SavePlatformPersistentData>(CoreAddonRegistry.GetLocalSaveSystemImpl());
        // The two suffixes keep cloud and local saves of the same name apart.
        Assert.Equal((".txt", ".local.txt"), (cloud.Extension, local.Extension));
        Assert.Equal(Application.PersistentDataPath, cloud.RootFolder);
        Assert.Equal(("", ""), (CoreAddonRegistry.GetSystemLanguage(), CoreAddonRegistry.GetDefaultInputDeviceName()));
        // The fallback has no analytics to start, so its routine ends on the first step.
        Assert.False(CoreAddonRegistry.InitializeAnalytics().MoveNext());

        var manager = PlatformManager.Instance!;
        services.Run(manager.Initialize());
        Assert.True(manager.Initialized);
        Assert.False(manager.IsSignedIn);
        Assert.False(manager.IsOverlayOpen);
        Assert.False(manager.IsConsole);
        Assert.Equal("", manager.Username);
    }

    [Fact]
    public void A_registration_after_the_first_query_is_refused_and_the_fallback_stays()
    {
        using var services = new ServiceHost();
        // This first query settles the slot: with nothing registered the fallback takes it, and
        // the later registration finds it occupied.
        Assert.IsType<PlatformDummy>(CoreAddonRegistry.GetPlatformImpl());
        CoreAddonRegistry.Register(new FakeAddon(new FakePlatform()));
        Assert.Contains("[CoreAddonRegistry] Core add-on already registered: CoreAddonDummy", services.Messages);
        Assert.IsType<PlatformDummy>(CoreAddonRegistry.GetPlatformImpl());
    }

    [Fact]
    public void Before_initialisation_user_name_and_presence_refuse_while_sign_in_asks_the_platform()
    {
        // No frame is stepped before the first checks, so the manager is still uninitialised when
        // they run.
        var platform = new FakePlatform { InitializeFrames = 5, SignedIn = true };
        using var services = new ServiceHost(new FakeAddon(platform));
        var manager = PlatformManager.Instance!;
        Assert.Equal("", manager.Username);
        manager.SetPresence("Presence_MainMenu");
        Assert.True(manager.IsSignedIn);
        Assert.Contains("[PlatformManager] Username called before Initialize", services.Messages);
        Assert.Contains("[PlatformManager] SetPresence called before Initialize", services.Messages);
        // Username and SetPresence are stopped in the manager and never reach the platform, while
        // IsSignedIn got its true from there.
        Assert.DoesNotContain(platform.Calls, c => c.StartsWith("SetPresence") || c == "Username");

        services.Run(manager.Initialize());
        manager.SetPresence("Presence_InGame");
        Assert.Equal("Player", manager.Username);
        Assert.Contains("SetPresence Presence_InGame", platform.Calls);
    }

    [Fact]
    public void Two_callers_share_one_initialisation_run_that_starts_on_the_first_frame()
    {
        // Three waiting frames leave room to add two callers while the run is still going.
        var platform = new FakePlatform { InitializeFrames = 3 };
        using var services = new ServiceHost(new FakeAddon(platform));
        var manager = PlatformManager.Instance!;
        Assert.DoesNotContain("Initialize", platform.Calls);
        // Nobody has asked yet: the manager's own first frame starts the run.
        services.Host.StepFrames(1);
        Assert.Single(platform.Calls, "Initialize");
        Assert.False(manager.Initialized);
        var first = services.Runner.StartTask(manager.Initialize());
        var second = services.Runner.StartTask(manager.Initialize());
        services.Host.StepFrames(1);
        // The run began in the first step and needs more than this second one, so both callers
        // must still be waiting.
        Assert.False(first.IsDone || second.IsDone);
        services.StepUntil(() => first.IsDone && second.IsDone);
        Assert.True(manager.Initialized);
        Assert.Single(platform.Calls, "Initialize");
        // Asked again once it has run, it ends at once and runs nothing.
        var late = services.Runner.StartTask(manager.Initialize());
        services.Host.StepFrames(1);
        Assert.True(late.IsDone);
        Assert.Single(platform.Calls, "Initialize");
    }

    /// <summary>
    /// Each row holds the name expected in the log message, the call, and the answer when the
    /// platform throws. SetPresence returns nothing, so its "done" merely shows that the call came
    /// back without an exception.
    /// </summary>
    public static TheoryData<string, Func<PlatformManager, object>, object> GuardedCalls => new()
    {
        { "IsSignedIn", m => m.IsSignedIn, false },
        { "IsOverlayOpen", m => m.IsOverlayOpen, false },
        { "Username", m => m.Username, "" },
        { "SetPresence", m => { m.SetPresence("Presence_InGame"); return "done"; }, "done" },
    };

    [Theory]
    [MemberData(nameof(GuardedCalls))]
    public void A_throwing_platform_gives_the_fallback_and_logs_the_message_and_the_exception(string operation, Func<PlatformManager, object> call, object fallback)
    {
        var platform = new FakePlatform();
        using var services = new ServiceHost(new FakeAddon(platform));
        var manager = PlatformManager.Instance!;
        services.Run(manager.Initialize());
        // Set after the initialisation, so that it succeeds and the call under test gets as far as
        // the platform. Clearing the log then leaves just the entries of that one call.
        platform.Throws = true;
        services.Engine.Log.Clear();

        Assert.Equal(fallback, call(manager));
        var entries = services.Entries;
        Assert.Equal(2, entries.Count);
        // The readable message comes first and names the operation; the exception follows, with
        // the manager as its context.
        Assert.Equal((LogType.Error, "[PlatformManager] An exception occurred inside " + operation), (entries[0].Type, entries[0].Message));
        Assert.Equal(LogType.Exception, entries[1].Type);
        Assert.Same(manager, entries[1].Context);
    }

    [Fact]
    public void A_sign_in_that_throws_still_ends_the_initialisation_so_saves_can_start()
    {
        // The exception comes after two waiting frames, in the middle of the run and not at its
        // start.
        var platform = new FakePlatform { Throws = true, InitializeFrames = 2 };
        using var services = new ServiceHost(new FakeAddon(platform));
        var saves = Halcyra.Save.SaveSystem.Instance!;
        // Reaching the end is part of the check: a save system still waiting for the platform
        // would hit ServiceHost's time limit.
        services.Run(saves.Initialize());
        Assert.True(PlatformManager.Instance!.Initialized);
        Assert.Contains("[PlatformManager] An exception occurred inside Initialize", services.Messages);
        // The platform still throws here, so false is the guard's fallback.
        Assert.False(PlatformManager.Instance.IsSignedIn);
    }

    [Fact]
    public void Destruction_shuts_the_platform_down_inside_a_guard()
    {
        var platform = new FakePlatform { Throws = true };
        using var services = new ServiceHost(new FakeAddon(platform));
        var manager = PlatformManager.Instance!;
        // No frame has run, so the platform was never initialised, yet Shutdown is still called on
        // it. DestroyImmediate acts at once, so the checks need no further frame.
        EngineObject.DestroyImmediate(manager.SceneObject);
        Assert.Contains("Shutdown", platform.Calls);
        Assert.Contains("[PlatformManager] An exception occurred inside Shutdown", services.Messages);
        Assert.False(PlatformManager.InstanceExists);
    }
}
