using Halcyra.Engine;

namespace Halcyra.Core;

/// <summary>The platform manager's template object: the manager with the content's platform settings.</summary>
internal static class PlatformManagerTemplate
{
    [TemplateBuilder(nameof(PlatformManager))]
    private static void Build(SceneObject root)
        => root.AddComponent<PlatformManager>().m_PlatformSettings = PlatformSettings.FromContent();
}
