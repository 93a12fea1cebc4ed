using System.Runtime.CompilerServices;

namespace Halcyra.Engine.UI;

/// <summary>Holds the interface's current selection and runs the input module on its object every frame.</summary>
public sealed class EventSystem : Component
{
    private static readonly ConditionalWeakTable<GameEngine, List<EventSystem>> s_Systems = new();
    private SceneObject? m_Selected;
    private bool m_SelectionGuard;
    // Kept between frames: the per-frame walks must not allocate.
    private readonly List<BaseInputModule> m_Modules = new();
    private readonly List<Canvas> m_Canvases = new();

    /// <summary>The running engine's event system (the most recently enabled one), or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (engine is null || !s_Systems.TryGetValue(engine, out var list)) return null;
            for (var i = list.Count - 1; i >= 0; i--)
                if (list[i].IsActiveAndEnabled) return list[i];
            return null;
        }
    }

    /// <summary>The selected object, null when nothing is selected or it was destroyed.</summary>
    public SceneObject? CurrentSelectedObject => m_Selected is { IsDestroyed: false } s ? s : null;

    /// <summary>Selected when the event system starts, if nothing is selected yet.</summary>
    public SceneObject? FirstSelectedObject { get; set; }

    /// <summary>Navigation, submit and cancel are sent only when true.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>How far (pixels) a pressed pointer moves before it counts as a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>True while a selection change is delivering its deselect and select events.</summary>
    public bool AlreadySelecting => m_SelectionGuard;

    public BaseInputModule? CurrentInputModule { get; private set; }

    /// <summary>Whether the window has the focus (the desktop host updates this).</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Makes an object the current selection, sending deselect to the old one and select to the new.</summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (m_SelectionGuard)
        {
            Debug.LogError("Attempting to select " + (selected?.Name ?? "nothing") + " while already selecting an object.");
            return;
        }
        if (selected is { IsDestroyed: true }) selected = null;
        if (selected == CurrentSelectedObject) return;
        eventData ??= new BaseEventData(this);
        m_SelectionGuard = true;
        try
        {
            ExecuteEvents.Execute<IDeselectHandler>(CurrentSelectedObject, eventData, (h, d) => h.OnDeselect(d));
            m_Selected = selected;
            ExecuteEvents.Execute<ISelectHandler>(selected, eventData, (h, d) => h.OnSelect(d));
        }
        finally
        {
            m_SelectionGuard = false;
        }
    }

    /// <summary>True when a pointer is over an interface element that takes pointer hits.</summary>
    public bool IsPointerOverGameObject() => CurrentInputModule?.IsPointerOverGameObject(-1) ?? false;

    /// <summary>The pointer targets under a screen point across every canvas, front-most first.</summary>
    public List<Graphic> RaycastAll(System.Numerics.Vector2 screenPoint)
    {
        var results = new List<Graphic>();
        RaycastAll(screenPoint, results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the pointer targets under a screen point, front-most first.</summary>
    public void RaycastAll(System.Numerics.Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Canvas.ActiveCanvases(Engine, m_Canvases);
        try
        {
            foreach (var canvas in m_Canvases) canvas.Raycast(screenPoint, results);
        }
        finally
        {
            m_Canvases.Clear();
        }
    }

    private static readonly Predicate<BaseInputModule> s_Inactive = m => !m.IsActiveAndEnabled;

    protected override void OnEnable() => s_Systems.GetOrCreateValue(Engine).Add(this);

    protected override void OnDisable()
    {
        if (s_Systems.TryGetValue(Engine, out var list)) list.Remove(this);
    }

    protected override void Start()
    {
        if (FirstSelectedObject is not null && CurrentSelectedObject is null) SetSelectedGameObject(FirstSelectedObject);
    }

    protected override void Update()
    {
        if (Current != this) return;
        var modules = m_Modules;
        modules.Clear();
        SceneObject.GetComponents(modules);
        modules.RemoveAll(s_Inactive);
        foreach (var m in modules) m.UpdateModule();
        BaseInputModule? module = null;
        foreach (var m in modules)
            if (m.IsModuleSupported())
            {
                module = m;
                break;
            }
        modules.Clear();
        if (module != CurrentInputModule)
        {
            CurrentInputModule?.DeactivateModule();
            CurrentInputModule = module;
            module?.ActivateModule();
        }
        module?.Process();
    }
}
