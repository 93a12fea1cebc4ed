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
    public static void Register(GameEngine engine, Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(assembly);
        // Asking whether a method carries either attribute is much cheaper than reading its attributes, and this runs
        // over every method of the game's assemblies before the first frame.
        var scenes = new List<(MethodInfo Method, SceneBuilderAttribute Attribute)>();
        var templates = new List<(MethodInfo Method, TemplateBuilderAttribute Attribute)>();
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsDefined(typeof(SceneBuilderAttribute), false)) scenes.Add((m, m.GetCustomAttribute<SceneBuilderAttribute>()!));
                if (m.IsDefined(typeof(TemplateBuilderAttribute), false)) templates.Add((m, m.GetCustomAttribute<TemplateBuilderAttribute>()!));
            }
        foreach (var (m, a) in scenes.OrderBy(x => x.Attribute.Order).ThenBy(x => x.Attribute.SceneName, StringComparer.Ordinal))
            engine.Scenes.Register(a.SceneName, m.CreateDelegate<Action<Scene>>());
        foreach (var (m, a) in templates)
            engine.Resources.RegisterTemplate(a.TemplateName, m.CreateDelegate<Action<SceneObject>>());
    }
}
