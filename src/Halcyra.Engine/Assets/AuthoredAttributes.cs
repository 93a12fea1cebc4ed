using System.Reflection;

namespace Halcyra.Engine;

/// <summary>Marks a static method <c>void Build(Scene scene)</c> that authors the named scene.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SceneBuilderAttribute(string sceneName) : Attribute
{
    public string SceneName { get; } = sceneName;

    /// <summary>Position in the build's scene list (lower first); the splash scene is 0.</summary>
    public int Order { get; init; } = 100;
}

/// <summary>Marks a static method <c>void Build(SceneObject root)</c> that authors the named template object.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class TemplateBuilderAttribute(string templateName) : Attribute
{
    public string TemplateName { get; } = templateName;
}

/// <summary>Registers the scenes and templates an assembly authors with <see cref="SceneBuilderAttribute"/> and
/// <see cref="TemplateBuilderAttribute"/>, so no central list has to name them all.</summary>
public static class AuthoredContent
{
    public static void Register(GameEngine engine, Assembly assembly) => Register(engine, Find(assembly));

    /// <summary>Registers builders found before (by <see cref="Find"/>, perhaps on another thread).</summary>
    public static void Register(GameEngine engine, AuthoredBuilders builders)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(builders);
        foreach (var (name, build) in builders.Scenes) engine.Scenes.Register(name, build);
        foreach (var (name, build) in builders.Templates) engine.Resources.RegisterTemplate(name, build);
    }

    /// <summary>The builders an assembly authors. Reads only the assembly's metadata, so it may run on any thread,
    /// for example while the window opens.</summary>
    public static AuthoredBuilders Find(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        // Asking whether a method carries either attribute is much cheaper than reading its attributes, and this runs
        // over every method of the game's assemblies before the first frame. The compiler's own types (closures,
        // iterators) hold no builders.
        var scenes = new List<(MethodInfo Method, SceneBuilderAttribute Attribute)>();
        var templates = new List<(string, Action<SceneObject>)>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.Name.StartsWith('<')) continue;
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsDefined(typeof(SceneBuilderAttribute), false)) scenes.Add((m, m.GetCustomAttribute<SceneBuilderAttribute>()!));
                if (m.IsDefined(typeof(TemplateBuilderAttribute), false))
                    templates.Add((m.GetCustomAttribute<TemplateBuilderAttribute>()!.TemplateName, m.CreateDelegate<Action<SceneObject>>()));
            }
        }
        var ordered = scenes.OrderBy(x => x.Attribute.Order).ThenBy(x => x.Attribute.SceneName, StringComparer.Ordinal)
            .Select(x => (x.Attribute.SceneName, x.Method.CreateDelegate<Action<Scene>>())).ToList();
        return new AuthoredBuilders(ordered, templates);
    }
}

/// <summary>The scene builders (in build order) and template builders of one assembly.</summary>
public sealed class AuthoredBuilders(IReadOnlyList<(string Name, Action<Scene> Build)> scenes, IReadOnlyList<(string Name, Action<SceneObject> Build)> templates)
{
    public IReadOnlyList<(string Name, Action<Scene> Build)> Scenes { get; } = scenes;

    public IReadOnlyList<(string Name, Action<SceneObject> Build)> Templates { get; } = templates;
}
