/*
 * Checks how the singleton base classes create, keep, refuse and initialise their instances, seen
 * through a headless host. Reading Instance is what creates an object, so the order of reads
 * matters in these tests. Each test makes its own host before touching a singleton, and the
 * expected refusals are read from the host engine's log. The nested classes are the smallest
 * subclasses that show each behaviour.
 */
using System.Collections;
using Halcyra.Core;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Logging.Tests;

public sealed class SingletonTests
{
    public sealed class Plain : MonoSingleton<Plain> { }

    public sealed class Recursive : MonoSingleton<Recursive>
    {
        /// <summary>
        /// Starts as a real object, so finding null later proves that Awake ran and was given null.
        /// </summary>
        public static Recursive? SeenDuringCreation { get; set; } = new();
        /// <summary>
        /// Awake runs while the first read of Instance is still creating the object, so this read
        /// is nested inside that one.
        /// </summary>
        protected override void Awake() => SeenDuringCreation = Instance;
    }

    public sealed class NeverMade : MonoSingleton<NeverMade> { }

    public sealed class FromTemplate : MonoSingletonTemplate<FromTemplate>
    {
        public string Setting = "";
    }

    public sealed class Slow : MonoSingletonInit<Slow>
    {
        /// <summary>
        /// Counts how often the routine's body was started, not how many callers asked for it.
        /// </summary>
        public int Runs;
        protected override IEnumerator InitializeOnce()
        {
            Runs++;
            // The two yields keep the routine unfinished across frames, so a second caller arrives
            // while it is still running.
            yield return null;
            yield return null;
        }
    }

    /// <summary>
    /// Only gives the test a component to start its tasks on.
    /// </summary>
    private sealed class Caller : Component { }

    [Fact]
    public void Instance_is_made_once_survives_scene_changes_and_is_reset_by_a_new_host()
    {
        // The block disposes the first host before the second is made, so the later checks see
        // what the new host resets.
        using (var host = new HeadlessHost())
        {
            host.Engine.Scenes.Register("Other", _ => { });
            var a = Plain.Instance!;
            Assert.Equal("[MonoSingleton] Plain", a.SceneObject.Name);
            Assert.Contains(host.Engine.Log.Entries, e => e.Message == "[MonoSingleton] Initialized Plain" && e.Context == a.SceneObject);
            host.Engine.Scenes.LoadScene("Other");
            host.Step();
            Assert.Same(a, Plain.Instance);
            Assert.True(a.SceneObject.HideFlags.HasFlag(HideFlags.DontSave));
        }
        using var second = new HeadlessHost();
        // InstanceExists must be checked before Instance is read, because that read makes a new
        // one.
        Assert.False(Plain.InstanceExists);
        Assert.NotNull(Plain.Instance);
    }

    [Fact]
    public void Instance_read_during_creation_reports_recursion_and_the_outer_access_succeeds()
    {
        using var host = new HeadlessHost();
        var outer = Recursive.Instance;
        Assert.NotNull(outer);
        Assert.Null(Recursive.SeenDuringCreation);
        Assert.Contains(host.Engine.Log.Entries, e => e.Type == LogType.Error && e.Message == "[MonoSingleton] Infinite recursion detected - Recursive");
    }

    [Fact]
    public void After_quit_no_instance_is_made_even_for_a_type_that_never_had_one()
    {
        using var host = new HeadlessHost();
        // Made before quitting, so the test covers both a type that had an instance and, with
        // NeverMade, one that did not.
        var p = Plain.Instance!;
        host.Engine.App.Quit();
        host.Step();
        Assert.True(p.IsDestroyed);
        Assert.Null(Plain.Instance);
        Assert.Null(NeverMade.Instance);
        var messages = host.Engine.Log.Messages.ToList();
        Assert.Contains("[MonoSingleton] Tried to instantiate Plain while shutting down.", messages);
        Assert.Contains("[MonoSingleton] Tried to instantiate NeverMade while shutting down.", messages);
    }

    [Fact]
    public void Template_service_is_made_from_its_template_and_a_template_without_the_component_is_retried()
    {
        using var host = new HeadlessHost();
        Assert.Null(FromTemplate.Instance);
        Assert.Contains(host.Engine.Log.Entries, e => e.Message == "[MonoSingletonTemplate] Template not found: FromTemplate");

        // The template now exists but its object lacks the component, so creation gets further
        // than before and fails with a different message.
        host.Engine.Resources.RegisterTemplate("FromTemplate", root => _ = new SceneObject("Empty child", root));
        Assert.Null(FromTemplate.Instance);
        var missing = host.Engine.Log.Entries[^1];
        Assert.Equal("[MonoSingletonTemplate] Template missing FromTemplate component.", missing.Message);
        Assert.IsType<Template>(missing.Context);
        Assert.NotNull(host.Engine.Scenes.ActiveScene.FindRoot("FromTemplate")); // the stray object stays

        // Registering the same name again replaces the template, and the next read succeeds:
        // neither earlier failure is remembered.
        host.Engine.Resources.RegisterTemplate("FromTemplate", root => root.AddComponent<FromTemplate>().Setting = "authored");
        var made = FromTemplate.Instance!;
        Assert.Equal("authored", made.Setting);
        Assert.Equal("[MonoSingletonTemplate] FromTemplate", made.SceneObject.Name);
    }

    [Fact]
    public void Two_callers_initialising_in_one_frame_run_the_routine_once()
    {
        using var host = new HeadlessHost();
        var slow = Slow.Instance!;
        var caller = new SceneObject("C").AddComponent<Caller>();
        // Both tasks start before the host is stepped, so the second asks while the first caller's
        // run is unfinished.
        var first = caller.StartTask(slow.Initialize());
        var second = caller.StartTask(slow.Initialize());
        // -1 means not finished yet; the handler stores the frame number only once, on the first
        // frame that finds the second task done.
        var secondDoneFrame = -1L;
        host.AfterFrame += () => { if (second.IsDone && secondDoneFrame < 0) secondDoneFrame = Time.FrameCount; };
        Assert.True(host.StepUntil(() => first.IsDone && second.IsDone, 20));
        Assert.Equal(1, slow.Runs);
        Assert.True(slow.Initialized);
        host.StepFrames(2); // the first-frame hook's own Initialize ends at once
        Assert.Equal(1, slow.Runs);
        Assert.True(secondDoneFrame > 0);
    }
}
