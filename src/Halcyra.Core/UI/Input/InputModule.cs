using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>The framework's input module: the standard one plus restore (sent to the selected object), the repeat
/// count of held moves that sliders speed up with, a rule that gives the focus back to the last valid control when
/// the selection is lost, and no menu input at all while the platform's overlay is open.</summary>
public class InputModule : UIInputModule
{
    /// <summary>The action that triggers restore (the action set's "Restore" when not set).</summary>
    public InputAction? m_RestoreAction;

    public SceneObject? LastValidObject { get; private set; }
    public SceneObject? LastValidDebugObject { get; private set; }

    /// <summary>Consecutive moves of the held direction (0 when none is held).</summary>
    internal int RepeatCount => ConsecutiveMoveCount;

    /// <summary>The same count, for code outside the framework.</summary>
    public int MoveRepeatCount => ConsecutiveMoveCount;

    protected override void OnEnable()
    {
        m_RestoreAction ??= Actions.FindAction("Restore");
    }

    public override void UpdateModule()
    {
        base.UpdateModule();
        UpdateSelectedObject();
    }

    private static bool IsValid(SceneObject? obj)
        => obj is { IsDestroyed: false, ActiveInHierarchy: true }
           && (obj.GetComponent<BaseControl>() is not null || obj.GetComponent<BasePanel>() is not null || obj.GetComponent<InputField>() is not null);

    private static bool IsValidDebug(SceneObject? obj)
        => obj is { IsDestroyed: false, ActiveInHierarchy: true } && obj.GetComponent<IDebugInterfaceElement>() is not null;

    private void UpdateSelectedObject()
    {
        var es = EventSystem;
        var selected = es.CurrentSelectedObject;
        if (IsValidDebug(selected)) LastValidDebugObject = selected;
        else if (IsValid(selected)) LastValidObject = selected;
        if (es.AlreadySelecting) return;
        if (IsValidDebug(LastValidDebugObject))
        {
            if (selected != LastValidDebugObject) es.SetSelectedGameObject(LastValidDebugObject);
        }
        else if (IsValid(LastValidObject))
        {
            if (selected != LastValidObject && !IsValid(selected)) es.SetSelectedGameObject(LastValidObject);
        }
        else
        {
            LastValidObject = null;
            LastValidDebugObject = null;
        }
    }

    public override void Process()
    {
        if (PlatformManager.InstanceExists && PlatformManager.Instance!.IsOverlayOpen) return;
        base.Process();
        if ((!EventSystem.IsFocused && !ProcessWithoutFocus) || !EventSystem.SendNavigationEvents || m_RestoreAction is null) return;
        if (!m_RestoreAction.WasPerformedThisFrame()) return;
        var selected = EventSystem.CurrentSelectedObject;
        ExecuteEvents.Execute<IRestoreHandler>(selected, GetBaseEventData(), (h, d) => h.OnRestore(d));
    }
}
