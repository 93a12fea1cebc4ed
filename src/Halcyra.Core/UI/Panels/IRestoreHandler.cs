using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Receives the third menu action beside submit and cancel: restore (the options pages restore defaults).</summary>
public interface IRestoreHandler : IEventSystemHandler
{
    void OnRestore(BaseEventData? eventData);
}
