namespace Halcyra.Engine.UI;

/// <summary>Delivers an event to the handler components of an object (or of the first ancestor that has one).</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every active handler of type T on the object; true when at least one was called.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(functor);
        if (target is null || target.IsDestroyed) return false;
        var handlers = HandlerLists<T>.Rent();
        try
        {
            Handlers(target, handlers);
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
        finally
        {
            HandlerLists<T>.Return(handlers);
        }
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
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.ActiveInHierarchy) return false;
        foreach (var c in obj.ComponentList)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    // The handlers are collected before any is called, as a handler may add or remove components.
    private static void Handlers<T>(SceneObject obj, List<T> list) where T : class
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.ComponentList)
            if (c is T t && c.IsActiveAndEnabled) list.Add(t);
    }

    // Lists for the handlers of one delivery, reused: the selected object's update event goes out every frame, and
    // a handler may send events of its own while its delivery is under way, so each delivery rents its own list.
    private static class HandlerLists<T>
    {
        [ThreadStatic] private static Stack<List<T>>? t_Free;

        public static List<T> Rent() => t_Free is { Count: > 0 } free ? free.Pop() : new List<T>();

        public static void Return(List<T> list)
        {
            list.Clear();
            (t_Free ??= new Stack<List<T>>()).Push(list);
        }
    }
}
