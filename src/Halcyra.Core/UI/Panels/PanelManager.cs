/*
 * Switches between named panels and lends them one shared set of action buttons. Awake prepares
 * and hides the panels; ShowPanel then starts a task that takes the current panel out, relabels
 * the buttons and brings the new one in. Button clicks go to whichever panel m_CurrentPanel holds,
 * and do nothing while it is null, as between two panels. OnDisable drops the current panel, so
 * ShowPanel must be called again after the manager is enabled.
 */
using System.Collections;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.Logging;

namespace Halcyra.UI;

/// <summary>Shows exactly one of its panels at a time, fading between them, and up to three on-screen action
/// buttons (submit, cancel, restore) with the labels the current panel chooses. There is no history: "back" is
/// each panel's own cancel handler asking for another panel by name.</summary>
public class PanelManager : Component, IAudioHierarchy
{
    public Button? m_SubmitButton;
    public LocalizedRichText? m_SubmitButtonText;
    public LocalizedText? m_SubmitButtonTextLegacy;
    public Button? m_CancelButton;
    public LocalizedRichText? m_CancelButtonText;
    public LocalizedText? m_CancelButtonTextLegacy;
    public Button? m_RestoreButton;
    public LocalizedRichText? m_RestoreButtonText;
    public LocalizedText? m_RestoreButtonTextLegacy;
    public RectTransform? m_ButtonContainer;
    public List<BasePanel> m_Panels = new();

    private IAudioHandler? m_AudioHandler;
    private BasePanel? m_CurrentPanel;
    private CanvasGroup? m_ContainerGroup;
    /// <summary>
    /// The running or last fade of the button container, kept so that the next one can stop it.
    /// </summary>
    private TaskHandle? m_ContainerFade;

    public Button? SubmitButton => m_SubmitButton;
    public LocalizedRichText? SubmitButtonText => m_SubmitButtonText;
    public Button? CancelButton => m_CancelButton;
    public LocalizedRichText? CancelButtonText => m_CancelButtonText;
    public Button? RestoreButton => m_RestoreButton;
    public LocalizedRichText? RestoreButtonText => m_RestoreButtonText;
    public RectTransform? ButtonContainer => m_ButtonContainer;

    /// <summary>The panel shown now, or null.</summary>
    public BasePanel? CurrentPanel => m_CurrentPanel;

    public virtual IAudioHierarchy? AudioParent => null;
    public virtual IAudioHandler? AudioHandler => m_AudioHandler;

    protected override void Awake()
    {
        m_AudioHandler = GetComponent<IAudioHandler>();
        if (m_ButtonContainer is not null) m_ContainerGroup = m_ButtonContainer.GetComponent<CanvasGroup>();
        foreach (var panel in m_Panels)
        {
            if (panel is null) continue;
            // Set before Initialize, so that a derived panel can already reach its manager there.
            panel.Manager = this;
            panel.Initialize();
            panel.HideInstant();
            panel.SceneObject.SetActive(false);
        }
        m_SubmitButton?.OnClick.AddListener(PressSubmit);
        m_CancelButton?.OnClick.AddListener(PressCancel);
        m_RestoreButton?.OnClick.AddListener(PressRestore);
        HideButtons();
        m_ContainerGroup.HideInstant();
    }

    protected override void OnDisable()
    {
        if (m_CurrentPanel is not null)
        {
            // Everything is put away within this call, without fades, so no step depends on a
            // later frame.
            m_CurrentPanel.HideInstant();
            m_CurrentPanel.Deactivate();
            m_CurrentPanel.SceneObject.SetActive(false);
            m_CurrentPanel = null;
        }
        HideButtons();
        m_ContainerGroup.HideInstant();
        // Forgetting the handle keeps FadeContainer from stopping a task that belongs to the time
        // before the disabling.
        m_ContainerFade = null;
    }

    /// <summary>Starts making the named panel the current one and returns at once.</summary>
    public void ShowPanel(string panelName)
    {
        StartTask(ShowPanelTask(panelName));
    }

    private IEnumerator ShowPanelTask(string panelName)
    {
        // Names are compared exactly, including case, and the first match wins. The lookup comes
        // before any change, so an unknown name is logged and leaves the current panel untouched.
        var panel = m_Panels.FirstOrDefault(p => p is not null && string.Equals(p.SceneObject.Name, panelName, StringComparison.Ordinal));
        if (panel is null)
        {
            this.LogError("Panel not found: " + panelName);
            yield break;
        }
        // Asking for the panel already shown takes this path too: it fades out and then in again.
        if (m_CurrentPanel is { } old)
        {
            old.Deactivate();
            // The container's fade runs beside the panel's own and takes the same duration. If the
            // next panel needs buttons, the container is left visible and only its buttons are
            // exchanged once the old panel is gone.
            if (!NeedsButtons(panel)) FadeContainer(false, old.m_FadeOutDuration);
            yield return old.Hide();
            old.SceneObject.SetActive(false);
            m_CurrentPanel = null;
        }
        else
        {
            // With nothing to fade out, the switch still waits a frame, so it does not complete
            // inside the call to ShowPanel.
            yield return NextFrame.Wait();
        }
        // Show only turns buttons on, so without this step a button of the previous panel would
        // remain beside the new ones.
        HideButtons();
        if (NeedsButtons(panel))
        {
            ShowButtons(panel);
            FadeContainer(true, panel.m_FadeInDuration);
        }
        // The panel is current and its object active before Activate runs. Links and selection
        // wait until the fade has ended, so the player gets a selected control only on a fully
        // shown panel.
        m_CurrentPanel = panel;
        panel.SceneObject.SetActive(true);
        panel.Activate();
        yield return panel.Show();
        panel.SetupNavigation();
        panel.SelectFirstActiveControl();
    }

    private void FadeContainer(bool fadeIn, float duration)
    {
        // Two fades running at once would both write to the same group, so the earlier one is
        // stopped first.
        if (m_ContainerFade is not null) StopTask(m_ContainerFade);
        m_ContainerFade = StartTask(fadeIn ? m_ContainerGroup.FadeInRealtime(duration) : m_ContainerGroup.FadeOutRealtime(duration));
    }

    /// <summary>
    /// A wish counts only if the manager has that button: a panel that asks for submit alone, under
    /// a manager without a submit button, gives false and the container is not faded in.
    /// </summary>
    private bool NeedsButtons(BasePanel panel)
        => (panel.ShowSubmitButton && m_SubmitButton is not null)
           || (panel.ShowCancelButton && m_CancelButton is not null)
           || (panel.ShowRestoreButton && m_RestoreButton is not null);

    /// <summary>Shows the buttons a panel wants now (for a panel that changes its flags while shown).</summary>
    public void RefreshButtons(BasePanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        HideButtons();
        ShowButtons(panel);
    }

    private void ShowButtons(BasePanel panel)
    {
        Show(m_SubmitButton, m_SubmitButtonText, m_SubmitButtonTextLegacy, panel.ShowSubmitButton, panel.SubmitButtonLocalizationId);
        Show(m_CancelButton, m_CancelButtonText, m_CancelButtonTextLegacy, panel.ShowCancelButton, panel.CancelButtonLocalizationId);
        Show(m_RestoreButton, m_RestoreButtonText, m_RestoreButtonTextLegacy, panel.ShowRestoreButton, panel.RestoreButtonLocalizationId);
    }

    private static void Show(Button? button, LocalizedRichText? rich, LocalizedText? plain, bool wanted, string? id)
    {
        // An unwanted button is left as it is, not hidden, which is why callers run HideButtons
        // first. A button may have either kind of label, both or none.
        if (button is null || !wanted) return;
        button.SceneObject.SetActive(true);
        if (rich is not null) rich.LocalizationId = id;
        if (plain is not null) plain.LocalizationId = id;
    }

    private void HideButtons()
    {
        m_SubmitButton?.SceneObject.SetActive(false);
        m_CancelButton?.SceneObject.SetActive(false);
        m_RestoreButton?.SceneObject.SetActive(false);
    }

    public void PressSubmit() => m_CurrentPanel?.PressSubmit();
    public void PressCancel() => m_CurrentPanel?.PressCancel();
    public void PressRestore() => m_CurrentPanel?.PressRestore();
}
