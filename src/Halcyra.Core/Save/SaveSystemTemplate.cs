using Halcyra.Engine;

namespace Halcyra.Save;

/// <summary>The save system's template object.</summary>
internal static class SaveSystemTemplate
{
    [TemplateBuilder(nameof(SaveSystem))]
    private static void Build(SceneObject root) => root.AddComponent<SaveSystem>();
}
