using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The directory's objects: a list of the found ones, and a viewer that shows the chosen one as a 3D model
/// the player turns with the stick, the arrow keys or by dragging. The 3D picture has its render texture only while
/// the page is active.</summary>
public class InspectionMenuPanel : BasePanel, IBeginDragHandler, IDragHandler
{
    public const string HEADING_KEY = "Directory_Objects";

    private static readonly EngineLocal<string?> s_NodeId = new(null);

    /// <summary>The node whose object the page opens on, set just before the game pauses with this page; null for none.</summary>
    public static string? NodeId
    {
        get => s_NodeId.Value;
        set => s_NodeId.Value = value;
    }

    public FadeGroup? ButtonGroup;
    public SceneObject? SceneParent;
    public SceneObject? ObjectParent;
    public SceneObject? Overlay;
    public Camera3D? Camera;
    public RawImage? Image;
    public LocalizedRichText? HeadingText;

    /// <summary>Degrees per frame at full deflection of the stick.</summary>
    public float ControllerSpeedMultiplier = 1;

    /// <summary>Degrees per pixel of pointer drag.</summary>
    public float MouseSpeedMultiplier = 1;

    /// <summary>Shown instead of the 3D picture for an entry whose model could not be loaded.</summary>
    public Image? FallbackImage;

    private RenderTexture? _RT;
    private InspectionButtonControl? _Shown;

    public IEnumerable<InspectionButtonControl> Entries => m_ControlList.OfType<InspectionButtonControl>();

    /// <summary>The object in the viewer, null in list mode.</summary>
    public InspectionButtonControl? Shown => SceneParent is { ActiveSelf: true } ? _Shown : null;

    /// <summary>The camera's target while the page is active.</summary>
    public RenderTexture? RenderTarget => _RT;

    protected override void Awake()
    {
        base.Awake();
        foreach (var button in Entries) button.onClick += () => ShowViewer(button);
        HideViewer();
    }

    public override void Activate()
    {
        base.Activate();
        var state = DirectoryMenus.CurrentState();
        foreach (var button in Entries) button.Refresh(state);
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText(HEADING_KEY);
        CreateRenderTarget();
        if (string.IsNullOrEmpty(NodeId)) return;
        var entry = Entries.FirstOrDefault(b => b.NodeIds.Contains(NodeId));
        if (entry is not null) ShowViewer(entry);
        else Debug.LogError("[InspectionMenu] Couldn't find inspectable for node: " + NodeId);
    }

    public override void Deactivate()
    {
        base.Deactivate();
        if (Camera is not null) Camera.TargetTexture = null;
        if (Image is not null) Image.Texture = null;
        _RT?.Release();
        _RT = null;
    }

    private void CreateRenderTarget()
    {
        if (Image is null) return;
        var scale = Canvas.RootOf(Image.SceneObject)?.ScaleFactor ?? 1;
        var size = Image.RectTransform.WorldRect;
        // Whole screen pixels, halves to even.
        var width = Math.Max(1, (int)Math.Round(size.Width * scale, MidpointRounding.ToEven));
        var height = Math.Max(1, (int)Math.Round(size.Height * scale, MidpointRounding.ToEven));
        _RT?.Release();
        _RT = new RenderTexture("Inspection", width, height);
        if (Camera is not null) Camera.TargetTexture = _RT;
        Image.Texture = _RT;
    }

    public void ShowViewer(InspectionButtonControl button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.Unlocked) return;
        _Shown = button;
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText(button.HeaderLocalizationId);
        else if (HeadingText is not null) HeadingText.LocalizationId = button.HeaderLocalizationId;
        button.Object?.SetActive(true);
        if (button.Object?.GetComponent<InspectionView>() is { } view && Camera is not null) view.ApplyTo(Camera);
        if (FallbackImage is not null)
        {
            FallbackImage.SceneObject.SetActive(button.Object is null);
            FallbackImage.Sprite = button.UnlockedSprite;
        }
        SceneParent?.SetActive(true);
        Overlay?.SetActive(true);
        if (ButtonGroup is not null) ButtonGroup.Interactable = false;
    }

    public void HideViewer()
    {
        var shown = Shown;
        SceneParent?.SetActive(false);
        Overlay?.SetActive(false);
        if (ButtonGroup is not null) ButtonGroup.Interactable = true;
        if (ObjectParent is not null)
        {
            foreach (var child in ObjectParent.Children) child.SetActive(false);
            Transform3D.Of(ObjectParent).LocalRotation = Quaternion.Identity;
        }
        if (Manager is MobilePanelManager mobile && IsActive) mobile.SetHeadingText(HEADING_KEY);
        if (shown is not null && IsActive) EventSystem.Current?.SetSelectedGameObject(shown.SceneObject);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        HideViewer();
    }

    protected override void Update()
    {
        if (SceneParent is not { ActiveSelf: true }) return;
        var stick = NavigateInput.Read() * ControllerSpeedMultiplier;
        // The object's front follows the stick: right turns it to the right, up tips its top away.
        if (stick != Vector2.Zero) Turn(new Vector3(-stick.Y, stick.X, 0));
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (SceneParent is not { ActiveSelf: true }) return;
        // Screen y points down: dragging down brings the top of the object towards the viewer.
        var d = eventData.Delta * MouseSpeedMultiplier;
        Turn(new Vector3(d.Y, d.X, 0));
    }

    /// <summary>Turns the model holder by Euler angles in degrees about the world's axes.</summary>
    public void Turn(Vector3 eulerDegrees)
    {
        if (ObjectParent is not null) Transform3D.Of(ObjectParent).RotateWorld(eulerDegrees);
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        if (Shown is null) Manager?.ShowPanel(DirectoryMenus.DIRECTORY_PANEL);
        else if (string.IsNullOrEmpty(NodeId)) HideViewer();
        else
        {
            HUD.Instance?.UnpauseGame(true);
            NodeId = null;
        }
    }
}
