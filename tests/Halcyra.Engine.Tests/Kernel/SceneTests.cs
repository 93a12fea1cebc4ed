/*
 * Checks scene loading through a headless engine: replacing scenes, holding back an asynchronous
 * load, refusing unknown names and finding authored builders. Scenes are registered as callbacks
 * that fill them, a load is requested by name, and host.Step() carries it forward. The assertions
 * therefore come after a step, except where a request is refused at once.
 */
using System.Collections;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Engine.Tests.Kernel;

public sealed class SceneTests
{
    private sealed class Marker : Component { }
    private sealed class Loader : Component { }

    [Fact]
    public void Loading_a_scene_replaces_the_open_one_but_keeps_persistent_objects()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("One", _ => new SceneObject("FromOne").AddComponent<Marker>());
        e.Scenes.Register("Two", _ => new SceneObject("FromTwo").AddComponent<Marker>());
        var loaded = new List<string>();
        e.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        e.Scenes.LoadScene("One");
        host.Step();
        // Made while One is open, so it would go with that scene if it were not marked to stay.
        var keep = new SceneObject("Keep");
        SceneObject.DontDestroyOnLoad(keep);
        // Held from before the switch, because once Two is open the object can no longer be looked
        // up through the active scene.
        var one = e.Scenes.ActiveScene.FindRoot("FromOne")!;

        e.Scenes.LoadScene("Two");
        host.Step();
        Assert.True(one.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Equal("Two", e.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "One", "Two" }, loaded);
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("Next", scene => { _ = new SceneObject("N"); });
        var op = e.Scenes.LoadSceneAsync("Next")!;
        // Must be set before the first step, or the load could finish before it is held.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            progress.Add(op.Progress);
        }
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, progress[^1]);
        // Pairs each reading with the next one, so progress may pause but not fall.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        op.AllowSceneActivation = true;
        // One step after permission is enough to finish the load and make the scene active.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Next", e.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_an_error()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.Engine.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains(host.Engine.Log.Entries, l => l.Type == LogType.Error && l.Message.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Templates_and_authored_builders_are_found_by_name()
    {
        using var host = new HeadlessHost();
        // Scans this assembly, which is how the two private attributed methods at the end of the
        // class are found without being called by name.
        AuthoredContent.Register(host.Engine, typeof(SceneTests).Assembly);
        Assert.Contains("AuthoredTestScene", host.Engine.Scenes.BuildSceneNames);
        var t = host.Engine.Resources.Load<Template>("AuthoredTestTemplate")!;
        var a = t.Instantiate();
        var b = t.Instantiate();
        // Each Instantiate runs to a new object tree, so changing one copy leaves the other alone.
        Assert.NotSame(a, b);
        Assert.NotNull(a.Find("Child")?.GetComponent<Marker>());
    }

    [SceneBuilder("AuthoredTestScene")]
    private static void BuildScene(Scene scene) => _ = scene;

    [TemplateBuilder("AuthoredTestTemplate")]
    private static void BuildTemplate(SceneObject root) => new SceneObject("Child", root).AddComponent<Marker>();
}
