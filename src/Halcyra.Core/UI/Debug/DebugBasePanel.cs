/*
 * Builds a debug page in one pass through Configure: the old entries are destroyed, the back entry
 * is reset, the heading is set, and the caller's build action adds entries through AddButton or
 * AddControl. The remembered index is then restored, SetupNavigation links the usable entries and
 * SelectFirstActiveControl hands one of them the focus. SetActiveControl stores the position under
 * the heading text, where Configure finds it on the next visit.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>A code-built debug menu page: a heading, entries made from a template at run time and an optional back
/// entry. Lighter than <see cref="BasePanel"/> (no manager, fades, sounds or restore); it remembers the active entry
/// per heading until it is disabled, so going back to a page selects where the developer left it.</summary>
public abstract class DebugBasePanel : Component, ISubmitHandler, ICancelHandler, IDebugInterfaceElement
{
    public Label? m_HeadingText;
    public RectTransform? m_ControlParent;
    public DebugButtonControl? m_BackButton;
    public Template? m_ButtonTemplate;

    private ScrollView? m_ScrollRect;
    private int m_ActiveIndex;
    /// <summary>
    /// Keyed by the heading text, so two pages with the same heading share one remembered position.
    /// </summary>
    private readonly Dictionary<string, int> m_ActiveIndexCache = new(StringComparer.Ordinal);
    private readonly List<DebugBaseControl> m_ControlList = new();

    public bool IsInteractable => SceneObject.ActiveInHierarchy;

    public IReadOnlyList<DebugBaseControl> ControlList => m_ControlList;

    public int ActiveIndex => m_ActiveIndex;

    protected override void Awake()
    {
        m_ScrollRect = GetComponent<ScrollView>();
        // The back entry is not in m_ControlList and does not pass through AddControl, so its
        // panel is set here.
        if (m_BackButton is not null) m_BackButton.Panel = this;
    }

    protected override void OnEnable() => m_ActiveIndex = 0;

    protected override void OnDisable()
    {
        m_ActiveIndex = 0;
        m_ActiveIndexCache.Clear();
    }

    protected void Configure(string heading, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        ClearControlsList();
        // Must come before build: it hides the back entry and drops the last page's callback, and
        // build may then set a new one.
        SetBackButtonCallback(null);
        SetHeadingText(heading);
        build();
        // The heading must not be null, since it is the lookup key. The index may be past the end
        // if the page now has fewer entries; SelectFirstActiveControl deals with that.
        m_ActiveIndex = m_ActiveIndexCache.TryGetValue(heading, out var remembered) ? remembered : 0;
        SetupNavigation();
        SelectFirstActiveControl();
    }

    /// <summary>
    /// Returns null when there is no template or its instance holds no DebugButtonControl; in the
    /// second case the instance is destroyed, so no stray object stays behind.
    /// </summary>
    protected DebugButtonControl? AddButton(string label, Action callback)
    {
        if (m_ButtonTemplate is null) return null;
        var obj = m_ButtonTemplate.Instantiate();
        obj.Name = label;
        var button = obj.GetComponent<DebugButtonControl>() ?? obj.GetComponentInChildren<DebugButtonControl>();
        if (button is null)
        {
            SceneObject.Destroy(obj);
            return null;
        }
        button.SetLabelText(label);
        button.onClick += callback;
        AddControl(button);
        return button;
    }

    protected void AddControl(DebugBaseControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        control.SceneObject.SetParent(m_ControlParent?.SceneObject);
        control.Panel = this;
        m_ControlList.Add(control);
    }

    protected void ClearControlsList()
    {
        foreach (var control in m_ControlList)
        {
            if (control is not null) SceneObject.Destroy(control.SceneObject);
        }
        m_ControlList.Clear();
    }

    protected void SetBackButtonCallback(Action? callback)
    {
        if (m_BackButton is null) return;
        // The same button serves one page after another, so without this a press would also run
        // the callbacks of earlier pages.
        m_BackButton.RemoveAllClickListeners();
        if (callback is not null) m_BackButton.onClick += callback;
        m_BackButton.SceneObject.SetActive(callback is not null);
    }

    protected void SetHeadingText(string text)
    {
        if (m_HeadingText is not null) m_HeadingText.Text = text;
    }

    public void SetActiveControl(DebugBaseControl control, BaseEventData? eventData)
    {
        var index = m_ControlList.IndexOf(control);
        // A control outside the list, such as the back entry, counts as index 0, and that 0 is
        // remembered too.
        m_ActiveIndex = index < 0 ? 0 : index;
        var heading = m_HeadingText?.Text;
        if (!string.IsNullOrEmpty(heading)) m_ActiveIndexCache[heading] = m_ActiveIndex;
        // Scrolls only for axis moves, so selecting with the pointer does not shift the list
        // beneath it.
        if (eventData is AxisEventData) EnsureItemOnScreen();
    }

    protected void SelectFirstActiveControl()
    {
        // With no usable entry and no usable back entry the panel's own object is selected, and
        // its submit and cancel handlers apply.
        SceneObject target = SceneObject;
        var n = m_ControlList.Count;
        var found = false;
        if (n > 0)
        {
            // The upper bound n is wrapped by the remainder below: with 3 entries a remembered 5
            // becomes 3, and 3 % 3 starts the search at 0. From there it tries each entry once,
            // wrapping past the end.
            m_ActiveIndex = Math.Clamp(m_ActiveIndex, 0, n);
            for (var k = 0; k < n; k++)
            {
                var index = (m_ActiveIndex + k) % n;
                if (!Usable(m_ControlList[index])) continue;
                m_ActiveIndex = index;
                target = m_ControlList[index].SceneObject;
                found = true;
                break;
            }
        }
        if (!found && Usable(m_BackButton)) target = m_BackButton!.SceneObject;
        var es = EventSystem.Current;
        if (es is null) return;
        // Clears the selection first, so that selecting the same object again is a change and not
        // a repeat.
        if (es.CurrentSelectedObject == target) es.SetSelectedGameObject(null);
        es.SetSelectedGameObject(target);
        EnsureItemOnScreen();
    }

    private void EnsureItemOnScreen()
    {
        if (m_ScrollRect is not { Enabled: true } scroll || m_ControlList.Count == 0) return;
        // The index can equal the count when SelectFirstActiveControl found no usable entry.
        if (m_ActiveIndex < 0 || m_ActiveIndex >= m_ControlList.Count) return;
        scroll.ScrollIntoViewVertical(m_ControlList[m_ActiveIndex].RectTransform, 0);
    }

    /// <summary>Up and down between the usable entries with wrap-around; the back entry, when usable, sits between the
    /// last entry and the first.</summary>
    protected virtual void SetupNavigation()
    {
        // Links follow what is usable at this moment; an entry enabled or disabled later needs
        // another call.
        var usable = m_ControlList.Where(Usable).ToList();
        for (var i = 0; i < usable.Count; i++)
        {
            // Adding the count keeps the remainder from going negative: with 3 entries, i = 0
            // gives (0 - 1 + 3) % 3 = 2, the last. A lone entry gets no links to itself.
            var up = usable.Count > 1 ? usable[(i - 1 + usable.Count) % usable.Count] : null;
            var down = usable.Count > 1 ? usable[(i + 1) % usable.Count] : null;
            usable[i].Navigation = usable[i].Navigation with
            {
                Mode = NavigationMode.Explicit, SelectOnUp = up, SelectOnDown = down, SelectOnLeft = null, SelectOnRight = null,
            };
        }
        if (!Usable(m_BackButton)) return;
        var back = m_BackButton!;
        if (usable.Count > 0)
        {
            // Replaces the wrap-around links set above; with a single entry both up and down lead
            // to the back entry.
            usable[0].Navigation = usable[0].Navigation with { SelectOnUp = back };
            usable[^1].Navigation = usable[^1].Navigation with { SelectOnDown = back };
        }
        back.Navigation = back.Navigation with
        {
            Mode = NavigationMode.Explicit,
            SelectOnUp = usable.Count > 0 ? usable[^1] : null,
            SelectOnDown = usable.Count > 0 ? usable[0] : null,
            SelectOnLeft = null,
            SelectOnRight = null,
        };
    }

    /// <summary>
    /// Goes through the button's own submit, which does nothing while the back entry is hidden or
    /// not interactable.
    /// </summary>
    public virtual void OnCancel(BaseEventData? eventData) => m_BackButton?.OnSubmit(eventData);

    public virtual void OnSubmit(BaseEventData? eventData) { }

    void ISubmitHandler.OnSubmit(BaseEventData eventData) => OnSubmit(eventData);
    void ICancelHandler.OnCancel(BaseEventData eventData) => OnCancel(eventData);

    private static bool Usable(DebugBaseControl? control) => control is not null && control.IsActiveAndInteractable();
}
