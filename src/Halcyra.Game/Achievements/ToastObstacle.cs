using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>Marks an element the achievement toast must not cover (the other notices, the pause and skip buttons):
/// while it is shown, the toast stacks below it.</summary>
public sealed class ToastObstacle : Component
{
    private static readonly List<ToastObstacle> s_None = [];

    /// <summary>The part of the screen it takes, in canvas units of its own canvas; null while it is not seen.</summary>
    public Rect? ShownRect()
    {
        if (!SceneObject.ActiveInHierarchy) return null;
        for (var node = SceneObject; node is not null; node = node.Parent)
            if (node.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0.01f }) return null;
        return RectTransform.Of(SceneObject).WorldRect;
    }

    /// <summary>Every obstacle of the running scenes.</summary>
    public static IReadOnlyList<ToastObstacle> All() => SceneObject.FindObjectsOfType<ToastObstacle>() is { Count: > 0 } all ? all : s_None;
}
