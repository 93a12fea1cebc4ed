namespace Halcyra.Engine.UI;

/// <summary>Delivers an event to the handler components of an object (or of the first ancestor that has one).</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every active handler of type T on the object; true when at least one was called.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(functor);
        if (target is null || target.IsDestroyed) return false;
        var handlers = Handlers<T>(target);
        foreach (var h in handlers)
        {
            try
            {
                functor(h, eventData);
            }
            catch (Exception e)
            {
                GameEngine.CurrentOrNull?.Log.LogException(e, h as EngineObject);
            }
        }
        return handlers.Count > 0;
    }

    /// <summary>Delivers to the object or its nearest ancestor with a handler; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        for (var o = root; o is not null; o = o.Parent)
            if (Execute(o, eventData, functor)) return o;
        return null;
    }

    /// <summary>The object itself or its nearest ancestor that would take an event of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var o = root; o is not null; o = o.Parent)
            if (CanHandle<T>(o)) return o;
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
        => Handlers<T>(obj).Count > 0;

    private static List<T> Handlers<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        if (!obj.ActiveInHierarchy) return list;
        foreach (var c in obj.Components)
            if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        return list;
    }
}
