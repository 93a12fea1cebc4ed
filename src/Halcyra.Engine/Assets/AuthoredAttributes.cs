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
        var methods = assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .ToArray();
        foreach (var (m, a) in methods
                     .Select(m => (m, a: m.GetCustomAttribute<SceneBuilderAttribute>()))
                     .Where(x => x.a is not null)
                     .OrderBy(x => x.a!.Order).ThenBy(x => x.a!.SceneName, StringComparer.Ordinal))
        {
            var build = m.CreateDelegate<Action<Scene>>();
            engine.Scenes.Register(a!.SceneName, build);
        }
        foreach (var m in methods)
        {
            var a = m.GetCustomAttribute<TemplateBuilderAttribute>();
            if (a is null) continue;
            engine.Resources.RegisterTemplate(a.TemplateName, m.CreateDelegate<Action<SceneObject>>());
        }
    }
}
