using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>Asks before a new game replaces the saved progress: the dialog itself is the selection while it is up,
/// so the pad's submit confirms and cancel declines; its yes and no buttons do the same for a pointer. The arrows move
/// the answer that submit gives between yes and no, and the focused answer is framed. The box grows with the
/// question, so no language's text runs under the answers.</summary>
public sealed class NewGameDialog : BaseControl
{
    public LocalizedRichText? Message;

    /// <summary>A heading read aloud before the question (the new-game box's own heading is not).</summary>
    public LocalizedLabel? SpokenHeading;

    /// <summary>The main menu's hero animation played when the dialog opens; none when null.</summary>
    public string? HeroTrigger = "NewGame";
    public ButtonControl? YesButton;
    public ButtonControl? NoButton;

    /// <summary>The dialog's box, sized to the question; the message starts <see cref="MessageTop"/> below its top
    /// and the answers take <see cref="AnswersHeight"/> along its bottom.</summary>
    public RectTransform? Box;
    public float MessageTop = 175;
    public float AnswersHeight = 200;

    /// <summary>How much lower the message starts per step of text scale (the heading's growth).</summary>
    public float HeadingGrowth = 50;

    /// <summary>How much wider the box (with its heading, message and answers) gets per step of text scale, for
    /// answers longer than a word.</summary>
    public float WidthGrowth;

    private float _AuthoredWidth = -1;

    private Action<bool>? _Callback;

    /// <summary>True while submit would answer no (after an arrow moved to it).</summary>
    public bool NoFocused { get; private set; }

    /// <summary>True while the dialog waits for an answer.</summary>
    public bool IsOpen => SceneObject.ActiveSelf && _Callback is not null;

    protected override void Awake()
    {
        base.Awake();
        // A pointer's answer is the button it pressed, whichever answer the keys had framed.
        if (YesButton is not null) YesButton.onClick += PressYes;
        if (NoButton is not null) NoButton.onClick += PressCancel;
    }

    public void Show(string localizationId, Action<bool> callback)
    {
        _Callback = callback;
        if (Message is not null) Message.LocalizationId = localizationId;
        // A question that would erase progress opens on the answer that keeps it.
        NoFocused = true;
        SceneObject.SetActive(true);
        FitToMessage();
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
        if (HeroTrigger is not null) HUD.Instance?.TriggerHeroAnimation(HeroTrigger);
    }

    public void Hide()
    {
        _Callback = null;
        SceneObject.SetActive(false);
    }

    // The message's text arrives from the localisation after the show, and follows a change of language.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (IsOpen) FitToMessage();
    }

    private void FitToMessage()
    {
        if (Message?.Label is not { } label || Box is null) return;
        var style = label.Style;
        if (style.AutoSize) label.Style = style = style with { AutoSize = false, FontSize = style.MaxFontSize };
        var rect = RectTransform.Of(label.SceneObject);
        // At a larger text size the heading and the answers take more of the box, which may widen too.
        var grown = Engine.Accessibility.TextScale - 1;
        if (_AuthoredWidth < 0) _AuthoredWidth = Box.SizeDelta.X;
        var boxWidth = _AuthoredWidth + grown * WidthGrowth;
        if (Box.SizeDelta.X != boxWidth)
        {
            var widen = boxWidth - Box.SizeDelta.X;
            foreach (var part in new[] { rect, Box.SceneObject.Find("Heading") is { } h ? RectTransform.Of(h) : null, YesButton?.SceneObject.Parent is { } a ? RectTransform.Of(a) : null })
                if (part is not null) part.SizeDelta = part.SizeDelta with { X = part.SizeDelta.X + widen };
            Box.SizeDelta = Box.SizeDelta with { X = boxWidth };
        }
        var width = rect.SizeDelta.X;
        var height = MathF.Ceiling(label.Measure(width).Y) + 8;
        var top = MessageTop + grown * HeadingGrowth;
        var answers = AnswersHeight + grown * (YesButton is { } yes ? yes.SceneObject.Parent?.GetComponent<ButtonRow>()?.ItemSize.Y ?? 0 : 0);
        if (Math.Abs(rect.SizeDelta.Y - height) < 0.5f && Math.Abs(rect.AnchoredPosition.Y - top) < 0.5f
            && Math.Abs(Box.SizeDelta.Y - (top + height + answers)) < 0.5f) return;
        rect.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(width, height));
        Box.SizeDelta = new Vector2(Box.SizeDelta.X, top + height + answers);
    }

    public override void OnMove(AxisEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.MoveDir == MoveDirection.None) return;
        NoFocused = !NoFocused;
        this.PlaySound(SoundId.Select);
        InterfaceVoice.Say(SpokenState);
    }

    /// <summary>The question, then the answer submit would give.</summary>
    public override string SpokenText => (SpokenHeading is not null ? SpokenHeading.SpokenText + ". " : "")
                                         + (Message is not null ? InterfaceVoice.LabelsOf(Message.SceneObject) + ", " : "") + SpokenState;

    public override string SpokenState
    {
        get
        {
            var answer = NoFocused ? NoButton : YesButton;
            return answer is null ? "" : InterfaceVoice.LabelsOf(answer.SceneObject);
        }
    }

    public override void OnSubmit(BaseEventData? eventData)
    {
        base.OnSubmit(eventData);
        Answer(!NoFocused);
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        Answer(false);
    }

    public void PressSubmit() => OnSubmit(null);

    private void PressYes()
    {
        NoFocused = false;
        PressSubmit();
    }

    public void PressCancel() => OnCancel(null);

    // One answer per question: a second press in the same frame finds no callback.
    private void Answer(bool result)
    {
        var callback = _Callback;
        _Callback = null;
        callback?.Invoke(result);
    }
}
