using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>Asks before a new game replaces the saved progress: the dialog itself is the selection while it is up,
/// so the pad's submit confirms and cancel declines; its yes and no buttons do the same for a pointer.</summary>
public sealed class NewGameDialog : BaseControl
{
    public LocalizedRichText? Message;
    public ButtonControl? YesButton;
    public ButtonControl? NoButton;

    private Action<bool>? _Callback;

    /// <summary>True while the dialog waits for an answer.</summary>
    public bool IsOpen => SceneObject.ActiveSelf && _Callback is not null;

    protected override void Awake()
    {
        base.Awake();
        if (YesButton is not null) YesButton.onClick += PressSubmit;
        if (NoButton is not null) NoButton.onClick += PressCancel;
    }

    public void Show(string localizationId, Action<bool> callback)
    {
        _Callback = callback;
        if (Message is not null) Message.LocalizationId = localizationId;
        SceneObject.SetActive(true);
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
        HUD.Instance?.TriggerHeroAnimation("NewGame");
    }

    public void Hide()
    {
        _Callback = null;
        SceneObject.SetActive(false);
    }

    public override void OnSubmit(BaseEventData? eventData)
    {
        base.OnSubmit(eventData);
        Answer(true);
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        Answer(false);
    }

    public void PressSubmit() => OnSubmit(null);

    public void PressCancel() => OnCancel(null);

    // One answer per question: a second press in the same frame finds no callback.
    private void Answer(bool result)
    {
        var callback = _Callback;
        _Callback = null;
        callback?.Invoke(result);
    }
}
