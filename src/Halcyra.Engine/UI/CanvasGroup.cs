namespace Halcyra.Engine.UI;

/// <summary>Opacity, interactability and pointer blocking for an object and everything below it; nested
/// groups multiply their opacity and combine their flags, unless a group ignores its parents.</summary>
public class CanvasGroup : Component
{
    private float m_Alpha = 1;

    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = Math.Clamp(value, 0, 1);
    }

    /// <summary>Controls below accept input only when every group above them is interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Pointer hits reach elements below only when every group above them blocks raycasts.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the combination at this group: the groups above it no longer count.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above (and on) an object let its controls be used.</summary>
    public static bool AllowsInteraction(SceneObject obj) => Combine(obj, g => g.Interactable);

    /// <summary>Whether the groups above (and on) an object let pointer hits reach it.</summary>
    public static bool AllowsRaycasts(SceneObject obj) => Combine(obj, g => g.BlocksRaycasts);

    /// <summary>The opacity the groups above (and on) an object leave it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var alpha = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    private static bool Combine(SceneObject obj, Func<CanvasGroup, bool> flag)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!flag(g)) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
