/*
 * Pins down when the engine calls a component's hooks: on creation, per frame, on hiding, on
 * destruction and on quitting. Most checks use Recorder, which appends its Id and the hook's name
 * to one static list that is then compared in exact order. As that list is shared, a test clears
 * it at its start and again after setup steps whose calls it doesn't want to compare. The other
 * small components show what a field held during Awake and whether updates survive an exception.
 */
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Engine.Tests.Kernel;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static List<string> Calls { get; } = new();
        public string Id { get; set; } = "";
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void Update() => Calls.Add(Id + ".Update");
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
        protected override void OnApplicationQuit() => Calls.Add(Id + ".Quit");
    }

    private sealed class ReadsFieldInAwake : Component
    {
        public string Authored = "";
        /// <summary>
        /// Keeps "unset" if Awake never ran, so a missing call can be told from one that came
        /// before Authored was filled in.
        /// </summary>
        public string SeenInAwake = "unset";
        protected override void Awake() => SeenInAwake = Authored;
    }

    [Fact]
    public void Hooks_run_in_engine_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        Recorder.Calls.Clear();
        using var host = new HeadlessHost();
        var obj = new SceneObject("A");
        var r = obj.AddComponent<Recorder>();
        r.Id = "a";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Calls); // id is set after AddComponent returns
        Recorder.Calls.Clear();

        // Start belongs to the first frame and not to AddComponent, and it comes before that
        // frame's Update.
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();

        obj.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "a.OnDisable" }, Recorder.Calls);
        obj.SetActive(true);
        // Drops the OnEnable of the reactivation. The list compared below has no Start either, as
        // that hook doesn't run again.
        Recorder.Calls.Clear();

        // The object is only marked here, so it still gets a full Update and LateUpdate before
        // OnDisable and OnDestroy.
        EngineObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
    }

    [Fact]
    public void Inactive_parent_holds_back_creation_until_activated_and_disabled_component_never_updates()
    {
        Recorder.Calls.Clear();
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        parent.SetActive(false);
        var child = new SceneObject("C", parent);
        // Under an inactive parent AddComponent runs no hooks, so Id is set before Awake and the
        // later entries carry the "c" prefix.
        child.AddComponent<Recorder>().Id = "c";
        host.Step();
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);
        // Disabled after OnEnable but before its first frame, so the empty list below rules out
        // Start as well as the updates.
        child.GetComponent<Recorder>()!.Enabled = false;
        Recorder.Calls.Clear();
        host.StepFrames(2);
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void Build_defers_creation_hooks_until_references_are_set()
    {
        using var host = new HeadlessHost();
        ReadsFieldInAwake c = null!;
        // Awake is held back until the callback returns. Without Build it would run inside
        // AddComponent, before the next line sets Authored.
        host.Engine.Build(() =>
        {
            c = new SceneObject("X").AddComponent<ReadsFieldInAwake>();
            c.Authored = "set by the builder";
        });
        Assert.Equal("set by the builder", c.SeenInAwake);
    }

    [Fact]
    public void Quit_calls_every_quit_hook_then_destroys_everything()
    {
        Recorder.Calls.Clear();
        var host = new HeadlessHost();
        new SceneObject("Q").AddComponent<Recorder>().Id = "q";
        host.Step();
        Recorder.Calls.Clear();
        // Quit is a request: the next step still runs its updates, then the quit hook, and only
        // then the teardown.
        host.Engine.App.Quit();
        host.Step();
        Assert.Equal(new[] { "q.Update", "q.LateUpdate", "q.Quit", "q.OnDisable", "q.OnDestroy" }, Recorder.Calls);
        Assert.True(host.Engine.App.IsQuitting);
        host.Dispose();
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        // Added before the counter, and it throws in all three frames. Three logged exceptions
        // show that the failing component goes on being updated, and three counts show that its
        // neighbour loses no frame.
        new SceneObject("T").AddComponent<Throws>();
        var ok = new SceneObject("U").AddComponent<Counts>();
        host.StepFrames(3);
        Assert.Equal(3, ok.Updates);
        Assert.Equal(3, host.Engine.Log.Entries.Count(e => e.Type == LogType.Exception));
    }

    private sealed class Throws : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counts : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }
}
