namespace Halcyra.Engine.UI;

/// <summary>Turns device input into interface events; the event system on the same object runs it each frame.
/// Derive to add actions (the framework adds restore).</summary>
public abstract class BaseInputModule : Component
{
    private EventSystem? m_EventSystem;
    private BaseEventData? m_BaseEventData;

    protected EventSystem EventSystem => m_EventSystem ??= GetComponent<EventSystem>()
        ?? throw new InvalidOperationException("An input module needs an event system on its object");

    /// <summary>Runs every frame before <see cref="Process"/>, also for modules that are not current.</summary>
    public virtual void UpdateModule() { }

    /// <summary>Sends this frame's events.</summary>
    public abstract void Process();

    public virtual bool IsModuleSupported() => true;
    public virtual void ActivateModule() { }
    public virtual void DeactivateModule() { }
    public virtual bool IsPointerOverGameObject(long pointerId) => false;

    /// <summary>An event record for module-level events (submit, cancel, restore): the module's one record, reset, as
    /// the selected object's update event goes out every frame.</summary>
    protected BaseEventData GetBaseEventData()
    {
        var data = m_BaseEventData ??= new BaseEventData(EventSystem);
        data.Reset();
        return data;
    }
}
