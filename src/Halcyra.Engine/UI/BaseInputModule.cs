namespace Halcyra.Engine.UI;

/// <summary>Turns device input into interface events; the event system on the same object runs it each frame.
/// Derive to add actions (the framework adds restore).</summary>
public abstract class BaseInputModule : Component
{
    private EventSystem? m_EventSystem;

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

    /// <summary>An event record for module-level events (submit, cancel, restore).</summary>
    protected BaseEventData GetBaseEventData() => new(EventSystem);
}
