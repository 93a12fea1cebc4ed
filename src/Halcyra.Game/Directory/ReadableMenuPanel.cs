/*
 * Switches one page between a list and a viewer, and the active state of ViewerParent is what says
 * which mode it is in. Activate refreshes the entries, then opens the one matching the static
 * NodeId or falls back to the list. ShowViewer and HideViewer are the two halves of the switch, so
 * whatever one turns off the other must turn on again. OnCancel reads both the mode and NodeId to
 * decide where to go back to.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The directory's documents: a list of the found ones, and a viewer with the document's picture and its
/// scrolled text. Opened from play on a node's document, cancel goes straight back to the film.</summary>
public class ReadableMenuPanel : BasePanel
{
    public const string HEADING_KEY = "Directory_Readables";
    public const float VIEWER_SCROLL_SPEED = 0.2f;

    private static readonly EngineLocal<string?> s_NodeId = new(null);

    /// <summary>The node whose document the page opens on, set just before the game pauses with this page; null for none.</summary>
    public static string? NodeId
    {
        get => s_NodeId.Value;
        set => s_NodeId.Value = value;
    }

    public FadeGroup? ButtonGroup;
    public SceneObject? ViewerParent;
    public ScrollView? ViewerScroll;
    public Image? LeftImage;
    public Image? BackgroundImage;
    public LocalizedRichText? HeadingText;
    public LocalizedRichText? BodyText;
    private ScrollView? _RootScrollRect;
    /// <summary>
    /// Keeps its value after the viewer closes; read it through Shown, which checks the mode first.
    /// </summary>
    private ReadableButtonControl? _Shown;

    /// <summary>The document in the viewer, null in list mode.</summary>
    public ReadableButtonControl? Shown => ViewerParent is { ActiveSelf: true } ? _Shown : null;

    public IEnumerable<ReadableButtonControl> Entries => m_ControlList.OfType<ReadableButtonControl>();

    protected override void Awake()
    {
        base.Awake();
        // Subscribed once here, since doing it in Activate would add another handler at each
        // opening.
        foreach (var button in Entries) button.onClick += () => ShowViewer(button);
        _RootScrollRect = GetComponent<ScrollView>();
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText(HEADING_KEY);
    }

    public override void Activate()
    {
        base.Activate();
        var state = DirectoryMenus.CurrentState();
        // Must come before the node lookup, because ShowViewer reads the button's Unlocked.
        foreach (var button in Entries) button.Refresh(state);
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText(HEADING_KEY);
        if (!string.IsNullOrEmpty(NodeId))
        {
            var button = Entries.FirstOrDefault(b => b.NodeIds.Contains(NodeId));
            if (button is not null)
            {
                ShowViewer(button);
                // Skips the HideViewer below, which would close the viewer just opened.
                return;
            }
            Debug.LogError("[ReadableMenu] Couldn't find readable for node: " + NodeId);
        }
        // Deactivate leaves the viewer as it was, so list mode is restored here.
        HideViewer();
    }

    public override void Deactivate()
    {
        base.Deactivate();
        // Without this the next opening would jump to the same document again.
        NodeId = null;
    }

    public void ShowViewer(ReadableButtonControl button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.Unlocked) return;
        _Shown = button;
        if (LeftImage is not null) LeftImage.Sprite = button.LeftImage;
        if (BackgroundImage is not null) BackgroundImage.Sprite = button.BackgroundImage;
        if (BodyText is not null) BodyText.LocalizationId = button.BodyLocalizationId;
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText(button.HeaderLocalizationId);
        else if (HeadingText is not null) HeadingText.LocalizationId = button.HeaderLocalizationId;
        ViewerParent?.SetActive(true);
        // Keeps a document from opening at the position where the last one was left.
        if (ViewerScroll is not null) ViewerScroll.VerticalNormalizedPosition = 1;
        if (ButtonGroup is not null) ButtonGroup.Interactable = false;
        if (_RootScrollRect is not null) _RootScrollRect.Enabled = false;
    }

    public void HideViewer()
    {
        // Read before ViewerParent is switched off, after which Shown is null and the selection
        // could not be restored.
        var shown = Shown;
        ViewerParent?.SetActive(false);
        if (ButtonGroup is not null) ButtonGroup.Interactable = true;
        if (_RootScrollRect is not null) _RootScrollRect.Enabled = true;
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText(HEADING_KEY);
        // Back in the list, the pad's selection returns to the document that was open.
        if (shown is not null && IsActive) EventSystem.Current?.SetSelectedGameObject(shown.SceneObject);
    }

    protected override void Update()
    {
        // A stick value of 0.5 sends 0.2 × 0.5 = 0.1 per update.
        if (ViewerParent is { ActiveSelf: true }) ViewerScroll.SendScrollEvent(0, VIEWER_SCROLL_SPEED * NavigateInput.Read().Y);
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        // List mode is tested first: if NodeId matched no entry, cancel leads to the directory,
        // not to the film.
        if (Shown is null) Manager?.ShowPanel(DirectoryMenus.DIRECTORY_PANEL);
        else if (string.IsNullOrEmpty(NodeId)) HideViewer();
        else
        {
            HUD.Instance?.UnpauseGame(true);
            NodeId = null;
        }
    }
}
