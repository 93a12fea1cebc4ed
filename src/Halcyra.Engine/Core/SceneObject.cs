/*
 * Holds the scene tree and turns changes of activity into component hooks. Whether an object is
 * active is worked out from its own flag and its ancestors at each read, so SetActive and
 * SetParent compare the value before and after a change and run Activate or Deactivate over the
 * subtree when it differs. Components added to an active object get their hooks at once unless a
 * GameEngine.Build is collecting them. GameEngine carries out destruction, using Deactivate,
 * Detach and RemoveComponent.
 */
namespace Halcyra.Engine;

/// <summary>A node of the scene tree: a name, an active flag, children and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneObject> m_Children = new();
    private readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;

    /// <summary>Creates an object at the root of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        Name = name;
        // Throws when no engine is running. The object keeps this engine even if another one
        // becomes current later.
        Engine = GameEngine.Current;
        if (parent is null)
        {
            Scene = Engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            Scene = parent.Scene;
            Parent = parent;
            parent.m_Children.Add(this);
        }
    }

    internal GameEngine Engine { get; }

    public Scene Scene { get; private set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => m_Children;

    internal List<SceneObject> ChildList => m_Children;
    public IReadOnlyList<Component> Components => m_Components;

    // The lists themselves, for walks that run every frame (an interface enumerator would be a new object each time).
    internal List<Component> ComponentList => m_Components;
    public HideFlags HideFlags { get; set; }

    /// <summary>Free-form tag for authored lookups.</summary>
    public string Tag { get; set; } = "";

    public bool ActiveSelf => m_ActiveSelf;
    /// <summary>
    /// Recomputed up to the root on each read: an object whose own flag is true still gives false
    /// under an inactive or destroyed ancestor.
    /// </summary>
    public bool ActiveInHierarchy => m_ActiveSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    public SceneObject Root => Parent is null ? this : Parent.Root;

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active || IsDestroyed) return;
        // Under an inactive parent, switching the flag from false to true gives false before and
        // after, so no hook runs. The new flag takes effect when the parent is activated, because
        // Activate descends into children whose own flag is set.
        var wasActive = ActiveInHierarchy;
        m_ActiveSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) Activate();
        else Deactivate();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The type needs a public parameterless constructor and must derive from Component;
        // otherwise this throws before anything is attached.
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("Cannot create " + type));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException("Cannot add a component to destroyed object " + Name);
        // Must be set before any hook runs, since a component reaches the engine and its log
        // through it. The component's own constructor has already run by now and cannot use it.
        c.SceneObject = this;
        c.Name = Name;
        m_Components.Add(c);
        // Inside GameEngine.Build the hooks wait until the outermost build ends.
        if (Engine.DeferActivation(c)) return;
        // On an inactive object Awake is held back too, until Activate first reaches the
        // component.
        if (ActiveInHierarchy)
        {
            c.RunAwake();
            // Awake may have disabled the component or asked for its destruction, so both are
            // checked after it.
            if (c.Enabled && !c.IsDestroyPending) c.RunEnable();
        }
    }

    internal void RemoveComponent(Component c) => m_Components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins. Disabled components and those awaiting destruction at the
        // end of the frame still count.
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Adds the components of type T to <paramref name="results"/> (kept by the caller, so nothing is allocated).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        // Matches are appended without clearing, so a caller reusing a list must empty it first.
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in m_Children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool inactive)
        {
            // Stopping here skips the whole subtree, which loses nothing: below an inactive object
            // everything is inactive.
            if (!inactive && !o.ActiveInHierarchy) return;
            list.AddRange(o.GetComponents<T>());
            foreach (var child in o.m_Children) Collect(child, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Names match exactly, one level per part. Empty parts are dropped, so "a//b" equals "a/b"
        // and "" returns this object. With two children named "a", the search follows the first
        // and does not go back to the second.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.m_Children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>Moves this object under a new parent (or to the root of its scene).</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        // Checked before anything is unlinked, so a refused move leaves the tree as it was. A
        // cycle would make the recursive walks endless.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor");
        // Read before Detach, which clears the parent and with it the old ancestors' influence.
        var wasActive = ActiveInHierarchy;
        Detach();
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Parent = parent;
            parent.m_Children.Add(this);
            // The whole subtree has to follow, as each object stores its own scene.
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            if (isActive) Activate();
            else Deactivate();
        }
    }

    public int SiblingIndex
    {
        get => Parent is null ? Scene.IndexOfRoot(this) : Parent.m_Children.IndexOf(this);
        set
        {
            // For a root the setter has no effect.
            if (Parent is null) return;
            Parent.m_Children.Remove(this);
            // The count is taken after removal, so the upper bound means the end: in A, B, C,
            // moving A to int.MaxValue leaves two items, clamps to 2 and gives B, C, A.
            Parent.m_Children.Insert(Math.Clamp(value, 0, Parent.m_Children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    internal void Detach()
    {
        // Leaves the object in neither a child list nor the root list while Scene keeps its value;
        // callers link it again unless it is being destroyed.
        if (Parent is not null) Parent.m_Children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = null;
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in m_Children) child.MoveToScene(scene);
    }

    internal void MoveRootToScene(Scene scene)
    {
        if (Parent is not null) throw new InvalidOperationException("Only root objects move between scenes");
        // Has to come before MoveToScene, which overwrites the reference to the old scene.
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    /// <summary>Runs creation and enable hooks for a newly active subtree (parents first).</summary>
    // Copies of the lists, as a hook may add or remove components and children; pooled, since objects are shown
    // and hidden while a film plays.
    internal void Activate()
    {
        using (var components = new Snapshot<Component>(m_Components))
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // An earlier hook may have destroyed this component or switched the object off;
                // components skipped for inactivity get their turn at the next activation.
                if (c.IsDestroyed || !ActiveInHierarchy) continue;
                c.RunAwake();
                if (c.Enabled && !c.IsDestroyPending && ActiveInHierarchy) c.RunEnable();
            }
        // Copied after the component hooks have run, so children they added are included. Those
        // already enabled are not enabled twice, because RunAwake and RunEnable return early.
        using var children = new Snapshot<SceneObject>(m_Children);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.m_ActiveSelf && !child.IsDestroyed && ActiveInHierarchy) child.Activate();
        }
    }

    internal void Deactivate()
    {
        using (var components = new Snapshot<Component>(m_Components))
            for (var i = 0; i < components.Count; i++)
                if (!components[i].IsDestroyed) components[i].RunDisable();
        using var children = new Snapshot<SceneObject>(m_Children);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child whose own flag is off was already inactive, so its subtree needs no
            // disabling.
            if (child.m_ActiveSelf && !child.IsDestroyed) child.Deactivate();
        }
    }

    internal void ClearChildrenAndComponents()
    {
        // Just empties the lists: no hooks run, and the children keep their Parent reference.
        m_Children.Clear();
        m_Components.Clear();
    }

    /// <summary>Creates a fresh object from a template (see <see cref="Template"/>).</summary>
    public static SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(parent);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (so is null) return;
        // The root is passed on, so naming a nested object or a component affects the whole tree
        // it belongs to.
        so.Root.Engine.Scenes.MakePersistent(so.Root);
    }

    /// <summary>First active object anywhere in the loaded scenes with a component of type T.</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Scenes and roots are searched in list order, each root depth first, which decides the
        // winner among several matches.
        foreach (var scene in GameEngine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in GameEngine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }
}
