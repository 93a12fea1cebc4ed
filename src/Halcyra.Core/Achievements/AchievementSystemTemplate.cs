using Halcyra.Engine;

namespace Halcyra.Achievements;

/// <summary>The achievement system's template object: the system with the content's catalogue.</summary>
internal static class AchievementSystemTemplate
{
    [TemplateBuilder(nameof(AchievementSystem))]
    private static void Build(SceneObject root)
        => root.AddComponent<AchievementSystem>().m_AchievementDatabase = AchievementDatabase.FromContent();
}
