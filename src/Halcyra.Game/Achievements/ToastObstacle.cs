using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>Marks an element the achievement toast must not cover (the other notices, the pause and skip buttons):
/// while it is shown, the toast stacks below it.</summary>
public sealed class ToastObstacle : Component
{
    // Kept by the obstacles themselves as they come and go, so the toast, which looks every frame it is up, neither
    // searches the scenes nor allocates; one list per engine.
    private static readonly EngineLocal<List<ToastObstacle>?> s_Enabled = new(null);

    private static List<ToastObstacle> Shown => s_Enabled.Value ??= [];

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    /// <summary>The part of the screen it takes, in canvas units of its own canvas; null while it is not seen.</summary>
    public Rect? ShownRect()
    {
        if (!SceneObject.ActiveInHierarchy) return null;
        for (var node = SceneObject; node is not null; node = node.Parent)
            if (node.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0.01f }) return null;
        return RectTransform.Of(SceneObject).WorldRect;
    }

    /// <summary>Every enabled obstacle of the running engine.</summary>
    public static IReadOnlyList<ToastObstacle> All() => Shown;
}
