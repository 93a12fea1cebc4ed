using System.Collections;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The base of every in-film panel: a button per offered choice, an optional countdown bar and an optional
/// subtitle line, shown over the film while a node plays.</summary>
public class ChoicePanel : Component
{
    public const float FADE_DURATION = 0.2f;

    // Authored.
    public bool RequiresInput = true;
    public bool DisableFadeOut;
    public bool PreventSkip;
    public bool Vertical;
    public bool ShowDisabledButtons;
    public RectTransform? PredefinedButtonParent;
    public List<ChoiceButton> PredefinedButtons = new();
    public ChoiceButton? PredefinedDefaultButton;
    public RectTransform? ButtonParent;
    public Template? ButtonTemplate;
    public bool ShowDefaultButton;
    public SubtitlePanel? SubtitlePanel;
    public SceneObject? TimerParent;
    public SceneObject? TimerBackground;
    public Image? TimerFill;

    protected FadeGroup? _PanelGroup;
    protected FadeGroup? _ButtonGroup;
    private readonly List<ChoiceButton> _Buttons = new();
    private TaskHandle? _PanelTask;
    private TaskHandle? _ButtonTask;
    protected List<ChoiceData>? _Choices;
    private bool _SubtitlesEnabled;

    /// <summary>The buttons of the current showing, in choice order.</summary>
    public IReadOnlyList<ChoiceButton> Buttons => _Buttons;

    /// <summary>The choices of the current node, null while hidden.</summary>
    public IReadOnlyList<ChoiceData>? Choices => _Choices;

    public bool SubtitlesEnabled => _SubtitlesEnabled;

    private RectTransform? ButtonContainer => PredefinedButtonParent ?? ButtonParent;

    /// <summary>The panel's created buttons run right to left (the layout of a right-to-left language).</summary>
    protected bool IsMirrored => ButtonParent?.GetComponent<ButtonRow>() is { RightToLeft: true, Vertical: false };

    /// <summary>Once, by the game loop at scene start.</summary>
    public virtual void Initialize()
    {
        _PanelGroup = GetComponent<FadeGroup>();
        if (_PanelGroup is null)
        {
            Debug.LogError("[ChoicePanel] Panel '" + SceneObject.Name + "' has no FadeGroup");
            _PanelGroup = SceneObject.AddComponent<FadeGroup>();
        }
        var container = ButtonContainer;
        if (container is null)
        {
            Hide();
            return;
        }
        _ButtonGroup = container.SceneObject.GetComponent<FadeGroup>() ?? container.SceneObject.AddComponent<FadeGroup>();
        _ButtonGroup.Alpha = 0;
        _ButtonGroup.Interactable = false;
        Hide();
    }

    public virtual void Configure(Story story, List<ChoiceData> choices, StoryParams? parameters) => _Choices = choices;

    /// <summary>Activates the panel and fades it in over 0.2 s of game time, then calls <paramref name="callback"/>.</summary>
    /// <summary>The panel is a screen of the simulated computer: the computer picture is on while it is shown.</summary>
    protected virtual bool OnComputer => false;

    public virtual void Show(Action? callback)
    {
        SceneObject.SetActive(true);
        StopTask(_PanelTask);
        _PanelTask = StartTask(_PanelGroup.FadeIn(FADE_DURATION, callback));
        if (OnComputer) ComputerScreen.ToggleEffect(this, true);
    }

    public void FadeOut(Action? callback)
    {
        StopTask(_PanelTask);
        _PanelTask = StartTask(_PanelGroup.FadeOut(FADE_DURATION, callback));
    }

    public virtual void Hide()
    {
        HideButtons(true);
        HideTimer();
        HideSubtitles();
        SceneObject.SetActive(false);
        _PanelGroup.HideInstant();
        _Choices = null;
        if (OnComputer) ComputerScreen.ToggleEffect(this, false);
    }

    /// <summary>Whether the panel consumed a story event; the base consumes none.</summary>
    public virtual bool HandleStoryEvent(StoryNodeEvent evt) => false;

    /// <summary>Builds and shows the buttons; <paramref name="callback"/> receives the pressed index.</summary>
    public virtual void ShowButtons(Action<int> callback)
    {
        if (_Choices is null)
        {
            Debug.LogError("[ChoicePanel] ShowButtons called with no available choices");
            return;
        }
        _Buttons.Clear();
        if (PredefinedButtons.Count > 0)
        {
            ConfigurePredefinedButtons(_Choices, _Buttons);
        }
        else
        {
            foreach (var choice in _Choices)
            {
                if (!choice.enabled && !ShowDisabledButtons) continue;
                var button = CreateButton(choice.englishText);
                if (button is null) continue;
                ConfigureButtonData(button, choice);
                _Buttons.Add(button);
            }
        }
        foreach (var button in _Buttons) Subscribe(button, callback, true);

        if (PredefinedDefaultButton is not null)
        {
            PredefinedDefaultButton.Index = -1;
            Subscribe(PredefinedDefaultButton, callback, false);
        }
        else if (ShowDefaultButton)
        {
            var button = CreateButton("Default");
            if (button is not null)
            {
                button.Index = -1;
                if (button.Text is not null) SetLabel(button.Text, "Default", null);
                Subscribe(button, callback, true);
                _Buttons.Add(button);
            }
        }

        SetupNavigation(_Buttons);
        ButtonParent?.SceneObject.SetActive(true);
        StopTask(_ButtonTask);
        _ButtonTask = StartTask(_ButtonGroup.FadeIn(FADE_DURATION, () => SelectFirstActiveButton(_Buttons)));
    }

    private void Subscribe(ChoiceButton button, Action<int> callback, bool withSelection)
    {
        button.ClearEvents();
        button.OnPressed += callback;
        if (withSelection) button.OnSelected += OnSelected;
    }

    private ChoiceButton? CreateButton(string name)
    {
        if (ButtonTemplate is null || ButtonParent is null) return null;
        var obj = ButtonTemplate.Instantiate(ButtonParent.SceneObject);
        obj.Name = name;
        return obj.GetComponentInChildren<ChoiceButton>(true);
    }

    /// <summary>Opacity the other buttons fade to once a choice is taken.</summary>
    public const float UNCHOSEN_ALPHA = 0.3f;

    /// <summary>Shows at once which choice was taken while it waits for the window's end: the panel takes no more
    /// input, the button of <paramref name="index"/> takes the chosen look and the others fade back.</summary>
    public void ConfirmChoice(int index)
    {
        if (_PanelGroup is not null) _PanelGroup.Interactable = false;
        var others = new List<CanvasGroup>();
        foreach (var button in _Buttons)
        {
            if (button.Index == index) button.MarkChosen();
            else others.Add(UiBuild.Group(button.SceneObject));
        }
        if (others.Count > 0 && IsActiveAndEnabled) StartTask(FadeBack(others));
    }

    private static System.Collections.IEnumerator FadeBack(List<CanvasGroup> groups)
    {
        yield return FloatHelpers.Lerp(FADE_DURATION, t =>
        {
            foreach (var g in groups)
                if (!g.IsDestroyed) g.Alpha = Math.Min(g.Alpha, 1 - Math.Clamp(t, 0, 1) * (1 - UNCHOSEN_ALPHA));
        });
    }

    /// <summary>Hides the buttons at once (destroying them) or after a 0.2 s fade.</summary>
    public void HideButtons(bool instant)
    {
        if (_PanelGroup is not null) _PanelGroup.Interactable = false;
        if (instant)
        {
            _ButtonGroup.HideInstant();
            DestroyButtons();
            StopTask(_ButtonTask);
            _ButtonTask = null;
            return;
        }
        StopTask(_ButtonTask);
        _ButtonTask = IsActiveAndEnabled ? StartTask(_ButtonGroup.FadeOut(FADE_DURATION, DestroyButtons)) : null;
        if (_ButtonTask is null) DestroyButtons();
    }

    private void DestroyButtons()
    {
        if (PredefinedButtons.Count == 0)
            foreach (var button in _Buttons) Destroy(button.SceneObject);
        _Buttons.Clear();
        ButtonParent?.SceneObject.SetActive(false);
    }

    protected void ConfigureButtonData(ChoiceButton button, ChoiceData choice)
    {
        button.ResetChosen();
        button.Index = choice.index;
        button.Interactable = choice.enabled;
        if (button.Text is not null) SetLabel(button.Text, choice.englishText, choice.localizationId);
    }

    private static void SetLabel(LocalizedRichText label, string text, string? localizationId)
    {
        // The text is the fallback shown when the id does not resolve; it must be written while no id is set.
        label.LocalizationId = null;
        label.Text = text;
        label.LocalizationId = localizationId;
    }

    public virtual void ConfigurePredefinedButtons(List<ChoiceData> choices, List<ChoiceButton> buttons)
    {
        if (choices.Count != PredefinedButtons.Count)
            Debug.LogError("Button count mismatch for panel " + SceneObject.Name);
        var n = Math.Min(choices.Count, PredefinedButtons.Count);
        for (var i = 0; i < n; i++)
        {
            var button = PredefinedButtons[i];
            ConfigureButtonData(button, choices[i]);
            button.SceneObject.SetActive(choices[i].enabled || ShowDisabledButtons);
            buttons.Add(button);
        }
    }

    /// <summary>Links each button to the nearest interactable button before and after it, without wrapping.</summary>
    public virtual void SetupNavigation(List<ChoiceButton> buttons)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            Selectable? previous = null, next = null;
            for (var j = i - 1; j >= 0 && previous is null; j--)
                if (buttons[j].Interactable) previous = buttons[j];
            for (var j = i + 1; j < buttons.Count && next is null; j++)
                if (buttons[j].Interactable) next = buttons[j];
            // A mirrored row runs from the right, so there the previous button is the one to the right.
            buttons[i].Navigation = Vertical
                ? new Navigation(NavigationMode.Explicit, buttons[i].Navigation.WrapAround, SelectOnUp: previous, SelectOnDown: next)
                : IsMirrored
                    ? new Navigation(NavigationMode.Explicit, buttons[i].Navigation.WrapAround, SelectOnLeft: next, SelectOnRight: previous)
                    : new Navigation(NavigationMode.Explicit, buttons[i].Navigation.WrapAround, SelectOnLeft: previous, SelectOnRight: next);
        }
    }

    public virtual void SelectFirstActiveButton(List<ChoiceButton> buttons)
    {
        var first = buttons.FirstOrDefault(b => b.Interactable && b.SceneObject.ActiveInHierarchy);
        if (first is not null) first.Select();
        else PredefinedDefaultButton?.Select();
    }

    /// <summary>Called whenever a button of the panel becomes selected.</summary>
    public virtual void OnSelected(int index) { }

    /// <summary>Sets a label's localisation id from a node parameter's text (for derived panels).</summary>
    protected static void LocalizeParameter(StoryParams? parameters, LocalizedRichText? text, string? paramName)
    {
        if (text is null || string.IsNullOrEmpty(paramName)) return;
        var value = parameters?.GetStringParam(paramName, null!);
        if (value is null)
        {
            Debug.LogError("[ChoicePanel] Parameter '" + paramName + "' not found");
            text.LocalizationId = null;
            text.Text = "";
            return;
        }
        text.LocalizationId = value;
    }

    public void ShowTimer() => TimerBackground?.SetActive(true);
    public void HideTimer() => TimerBackground?.SetActive(false);

    /// <summary>Shows the remaining part of the window; <paramref name="amount"/> is the elapsed fraction.</summary>
    public void UpdateTimer(float amount)
    {
        if (TimerFill is not null) TimerFill.FillAmount = 1 - amount;
    }

    public void SetTimerVisibility(bool show) => TimerParent?.SetActive(show);

    public void UpdateSubtitleSettings(OptionsData optionsData)
    {
        ArgumentNullException.ThrowIfNull(optionsData);
        SubtitlePanel?.OptionsChanged(optionsData);
        _SubtitlesEnabled = optionsData.Subtitles;
        UpdateSubtitleVisibility();
    }

    public void UpdateSubtitleText(string text)
    {
        SubtitlePanel?.UpdateText(text);
        UpdateSubtitleVisibility();
    }

    private void UpdateSubtitleVisibility()
    {
        if (SubtitlePanel is null) return;
        SubtitlePanel.SceneObject.SetActive(_SubtitlesEnabled);
        SubtitlePanel.UpdateVisibility();
    }

    private void HideSubtitles() => SubtitlePanel?.UpdateText("");
}
