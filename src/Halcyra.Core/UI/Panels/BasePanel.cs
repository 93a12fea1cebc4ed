/*
 * Keeps an ordered list of menu controls and the index of the active one, and ties them to the
 * event system, fades and sounds. Initialize comes first: it looks up the fade group, scroll view
 * and audio handler that other methods read, and leaves the panel hidden. SelectFirstActiveControl
 * pushes a selection to the event system, while SetActiveControl takes in one that a control
 * reports; both store it through ActiveIndex, which raises OnActiveIndexChanged. Submit, cancel
 * and restore come from the event system or the Press methods and end in the same virtual
 * handlers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Logging;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>A menu screen: a rectangle of controls that the player moves through, shown and hidden by its
/// <see cref="PanelManager"/>, which also shows the on-screen action buttons the panel asks for. Derived panels
/// act in <see cref="OnSubmit"/>, <see cref="OnCancel"/> and <see cref="OnRestore"/>.</summary>
public class BasePanel : Component, ISubmitHandler, ICancelHandler, IRestoreHandler, IAudioHierarchy
{
    /// <summary>
    /// List order is navigation order, and positions in it are the indices used throughout. Null
    /// entries are tolerated and skipped.
    /// </summary>
    public List<BaseControl> m_ControlList = new();
    public bool m_ShowSubmitButton;
    public bool m_ShowCancelButton;
    public bool m_ShowRestoreButton;
    [LocalizationId] public string? m_SubmitButtonLocalizationId;
    [LocalizationId] public string? m_CancelButtonLocalizationId;
    [LocalizationId] public string? m_RestoreButtonLocalizationId;
    /// <summary>
    /// When false, SetupNavigation leaves the controls' own links untouched.
    /// </summary>
    public bool m_Override = true;
    public bool m_Wrapping = true;
    /// <summary>
    /// Chooses the axis for both the neighbour links and the automatic scroll.
    /// </summary>
    public bool m_Horizontal;
    public bool m_LimitToPanel = true;
    public float m_HorizontalThreshold;
    public float m_VerticalThreshold;
    public bool m_AutoScroll = true;
    public Vector2 m_Padding;
    public float m_ScrollDuration = 0.2f;
    public float m_FadeInDuration;
    public float m_FadeOutDuration;

    private IAudioHandler? m_AudioHandler;
    private bool m_Active;
    /// <summary>
    /// Stays -1 until a control first becomes active; SelectFirstActiveControl treats that as index
    /// 0.
    /// </summary>
    private int m_ActiveIndex = -1;
    private TaskHandle? m_ScrollAnim;

    public PanelManager? Manager { get; internal set; }

    protected CanvasGroup? FadeGroup { get; private set; }
    protected ScrollView? ScrollView { get; private set; }

    public event OnActiveIndexChangedEvent? OnActiveIndexChanged;

    public virtual IAudioHierarchy? AudioParent => Manager;
    public virtual IAudioHandler? AudioHandler => m_AudioHandler;

    public IReadOnlyList<BaseControl> ControlList => m_ControlList;

    public bool ShowSubmitButton { get => m_ShowSubmitButton; set => m_ShowSubmitButton = value; }
    public bool ShowCancelButton { get => m_ShowCancelButton; set => m_ShowCancelButton = value; }
    public bool ShowRestoreButton { get => m_ShowRestoreButton; set => m_ShowRestoreButton = value; }
    public string? SubmitButtonLocalizationId { get => m_SubmitButtonLocalizationId; set => m_SubmitButtonLocalizationId = value; }
    public string? CancelButtonLocalizationId { get => m_CancelButtonLocalizationId; set => m_CancelButtonLocalizationId = value; }
    public string? RestoreButtonLocalizationId { get => m_RestoreButtonLocalizationId; set => m_RestoreButtonLocalizationId = value; }

    /// <summary>The panel is the manager's current, live panel.</summary>
    public bool IsActive => m_Active;

    internal bool LimitToPanel => m_LimitToPanel;
    internal float HorizontalThreshold => m_HorizontalThreshold;
    internal float VerticalThreshold => m_VerticalThreshold;

    protected int ActiveIndex
    {
        get => m_ActiveIndex;
        // An index outside the list is logged and dropped, leaving the old one in place. Assigning
        // the current index again still raises the event.
        set
        {
            if (value < 0 || value >= m_ControlList.Count)
            {
                this.LogError(string.Format(CultureInfo.InvariantCulture, "Invalid control index: {0}", value));
                return;
            }
            m_ActiveIndex = value;
            var handler = OnActiveIndexChanged;
            if (handler is null) return;
            // The index is already stored, so a throwing subscriber can't stop the selection or
            // scroll that follows. Subscribers after the one that threw are not called for this
            // change.
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                this.LogError("An exception occurred in the OnActiveIndexChanged callback");
                this.LogException(e);
            }
        }
    }

    /// <summary>The index of the active control (kept while hidden, so a panel shown again resumes there).</summary>
    public int CurrentIndex => m_ActiveIndex;

    /// <summary>Live, shown, and not blocked by its own or its manager's group (so not while fading).</summary>
    public bool IsInteractable
        => m_Active && SceneObject.ActiveInHierarchy
           && (FadeGroup is null || FadeGroup.Interactable)
           && (Manager is null || Manager.GetComponent<CanvasGroup>() is not { } g || g.Interactable);

    public virtual void Initialize()
    {
        FadeGroup = GetComponent<CanvasGroup>();
        ScrollView = GetComponent<ScrollView>();
        m_AudioHandler = GetComponent<IAudioHandler>();
        var console = PlatformManager.InstanceExists && PlatformManager.Instance!.IsConsole;
        foreach (var control in m_ControlList)
        {
            // The back reference is set even on controls that are hidden on a console; they keep
            // their list position, so indices are the same on each platform.
            if (control is null) continue;
            control.Panel = this;
            if (control.HideOnConsole && console) control.SceneObject.SetActive(false);
        }
        HideInstant();
    }

    /// <summary>
    /// Only marks the panel live and plays the sound; showing it and selecting a control are
    /// separate calls.
    /// </summary>
    public virtual void Activate()
    {
        m_Active = true;
        this.PlaySound(SoundId.Activate);
    }

    public virtual void Deactivate()
    {
        var es = EventSystem.Current;
        if (es is null) return;
        m_Active = false;
        // A selection change already under way is left to finish instead of being cleared from
        // inside itself.
        if (!es.AlreadySelecting) es.SetSelectedGameObject(null);
        this.PlaySound(SoundId.Deactivate);
    }

    /// <summary>
    /// As an iterator, this starts the fade only once the caller runs it; calling it alone does
    /// nothing.
    /// </summary>
    public virtual IEnumerator Show()
    {
        yield return FadeGroup.FadeInRealtime(m_FadeInDuration);
    }

    public virtual void ShowInstant() => FadeGroup.ShowInstant();

    public virtual IEnumerator Hide()
    {
        yield return FadeGroup.FadeOutRealtime(m_FadeOutDuration);
    }

    public virtual void HideInstant() => FadeGroup.HideInstant();

    /// <summary>Writes explicit neighbour links in list order (wrapping when set), skipping unusable controls.</summary>
    public virtual void SetupNavigation()
    {
        if (!m_Override) return;
        var n = m_ControlList.Count;
        for (var i = 0; i < n; i++)
        {
            var control = m_ControlList[i];
            if (!Usable(control)) continue;
            // All four links are cleared first, so none survives from an earlier setup and the
            // axis not in use has no neighbours. The links are a snapshot: after a control is
            // shown, hidden or disabled, this has to run again.
            var nav = control.Navigation with
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = null,
                SelectOnDown = null,
                SelectOnLeft = null,
                SelectOnRight = null,
            };
            BaseControl? previous = null, next = null;
            if (n != 1)
            {
                previous = Neighbour(i, -1);
                next = Neighbour(i, 1);
            }
            if (m_Horizontal) nav = nav with { SelectOnLeft = previous, SelectOnRight = next };
            else nav = nav with { SelectOnUp = previous, SelectOnDown = next };
            control.Navigation = nav;
        }
    }

    /// <summary>
    /// Walks from index in the direction of step to the nearest usable control, or returns null.
    /// With n - 1 steps at most, it never comes back to the control it started from.
    /// </summary>
    private BaseControl? Neighbour(int index, int step)
    {
        var n = m_ControlList.Count;
        var j = index;
        for (var k = 0; k < n - 1; k++)
        {
            j += step;
            if (j < 0 || j >= n)
            {
                if (!m_Wrapping) return null;
                // Adding n before the remainder handles both ends: with 4 controls, -1 becomes 3
                // and 4 becomes 0.
                j = (j + n) % n;
            }
            if (Usable(m_ControlList[j])) return m_ControlList[j];
        }
        return null;
    }

    private static bool Usable(BaseControl? control) => control is not null && control.IsActiveAndInteractable();

    /// <summary>
    /// Starts at the remembered index and goes forward, wrapping regardless of m_Wrapping. With 4
    /// controls and index 2, the order tried is 2, 3, 0, 1. If none is usable, the panel's own
    /// object is selected and the index stays as it was.
    /// </summary>
    public void SelectFirstActiveControl()
    {
        var es = EventSystem.Current;
        SceneObject target = SceneObject;
        var n = m_ControlList.Count;
        if (n > 0)
        {
            var start = Math.Clamp(m_ActiveIndex, 0, n - 1);
            for (var k = 0; k < n; k++)
            {
                var index = (start + k) % n;
                if (!Usable(m_ControlList[index])) continue;
                ActiveIndex = index;
                target = m_ControlList[index].SceneObject;
                break;
            }
        }
        if (es is null) return;
        // Clearing first makes the next call a real change of selection even when the target was
        // already selected.
        if (es.CurrentSelectedObject == target) es.SetSelectedGameObject(null);
        es.SetSelectedGameObject(target);
        EnsureItemOnScreen();
    }

    /// <summary>Called by a control when it becomes selected; a navigation move also scrolls it into view.</summary>
    public void SetActiveControl(BaseControl control, BaseEventData? eventData)
    {
        var index = m_ControlList.IndexOf(control);
        if (index < 0)
        {
            this.LogError(string.Format(CultureInfo.InvariantCulture, "Control not found in ControlList: {0}", control));
            return;
        }
        ActiveIndex = index;
        // Only a directional move scrolls; a selection with other event data, or none, leaves the
        // view where it is.
        if (eventData is AxisEventData) EnsureItemOnScreen();
    }

    private void EnsureItemOnScreen()
    {
        if (!m_AutoScroll || ScrollView is not { Enabled: true } scroll || m_ControlList.Count == 0) return;
        if (m_ActiveIndex < 0 || m_ActiveIndex >= m_ControlList.Count || m_ControlList[m_ActiveIndex] is not { } control) return;
        // The scroll runs as a task of this component, so none is started while the panel is
        // inactive or disabled.
        if (!IsActiveAndEnabled) return;
        var rect = control.RectTransform;
        // The handle goes by reference so the restart can reach the previous scroll and store the
        // new one, as quick moves may overlap.
        this.RestartTask(ref m_ScrollAnim, m_Horizontal
            ? scroll.LerpIntoViewHorizontal(rect, m_ScrollDuration, m_Padding.X)
            : scroll.LerpIntoViewVertical(rect, m_ScrollDuration, m_Padding.Y));
    }

    /// <summary>The control of that object name, if it is a <typeparamref name="T"/>.</summary>
    protected void FindControl<T>(string controlName, out T? result) where T : class
    {
        foreach (var control in m_ControlList)
        {
            if (control is null || control.SceneObject.Name != controlName) continue;
            // The first control with that name decides the result: if it is of another type, the
            // result is null and nothing is logged, unlike a missing name.
            result = control as T;
            return;
        }
        this.LogError("Control not found: " + controlName);
        result = null;
    }

    /// <summary>
    /// Entry point for presses that carry no event, ignored while the panel is not interactable.
    /// Overrides of OnSubmit must therefore accept null event data; the same holds for cancel and
    /// restore.
    /// </summary>
    public void PressSubmit()
    {
        if (IsInteractable) OnSubmit(null);
    }

    public void PressCancel()
    {
        if (IsInteractable) OnCancel(null);
    }

    public void PressRestore()
    {
        if (IsInteractable) OnRestore(null);
    }

    /// <summary>
    /// An override that doesn't call the base method loses the sound.
    /// </summary>
    public virtual void OnSubmit(BaseEventData? eventData) => this.PlaySound(SoundId.Submit);
    public virtual void OnCancel(BaseEventData? eventData) => this.PlaySound(SoundId.Cancel);
    public virtual void OnRestore(BaseEventData? eventData) => this.PlaySound(SoundId.Restore);

    /// <summary>
    /// Forwards the event system's call to the public virtual method, so derived panels override
    /// one method for both routes. Restore needs no forwarder, as the public OnRestore implements
    /// its interface directly.
    /// </summary>
    void ISubmitHandler.OnSubmit(BaseEventData eventData) => OnSubmit(eventData);
    void ICancelHandler.OnCancel(BaseEventData eventData) => OnCancel(eventData);
}
