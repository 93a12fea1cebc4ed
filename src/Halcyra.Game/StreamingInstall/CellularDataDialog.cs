using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.Game;

/// <summary>The platform's question whether packs may download over cellular data: a modal dialog above everything
/// that reads the devices itself, since the game's interface ignores input while a platform overlay is open.
/// Keyboard (arrows or Tab, Enter or Space, Escape), mouse, touch and gamepad (d-pad or stick, south, east) all work.</summary>
public sealed class CellularDataDialog : Component
{
    public const int SORTING_ORDER = 30000;
    public const string NAME = "CellularDataDialog";

    // The answers' plates as the menus draw them; the focused one shows the focus marker.
    private static readonly Color s_Idle = new(0.12f, 0.14f, 0.19f);
    private static readonly Color s_Focus = new(0.2f, 0.25f, 0.33f);

    private Canvas? _Canvas;
    private Image? _Wait;
    private Image? _Use;
    private RectTransform? _WaitRect;
    private RectTransform? _UseRect;
    private Action<CellularDataConfirmation>? _Answer;
    /// <summary>
    /// Starts false, so confirming without moving the focus first declines cellular data.
    /// </summary>
    private bool _UseFocused;
    /// <summary>
    /// Id of the touch being followed, or null when there is none.
    /// </summary>
    private long? _Touch;

    private static readonly EngineLocal<CellularDataDialog?> s_Open = new(null);

    /// <summary>The dialog on screen, if any.</summary>
    public static CellularDataDialog? Open
    {
        get => s_Open.Value;
        private set => s_Open.Value = value;
    }

    /// <summary>Which answer Enter would give now.</summary>
    public bool AcceptFocused => _UseFocused;

    /// <summary>Shows the question; the answer comes back once, on the main thread.</summary>
    public static void Ask(Action<CellularDataConfirmation> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        // An earlier question still open is answered with Unknown, so its asker is not left
        // waiting when the new dialog takes its place.
        Open?.Close(CellularDataConfirmation.Unknown);
        CellularDataDialog dialog = null!;
        // The build callback has to run before this call returns, because the next line already
        // uses the dialog.
        GameEngine.Current.Immediate(() => GameEngine.Current.Build(() => dialog = Build()));
        dialog._Answer = answer;
        Open = dialog;
    }

    /// <summary>The dialog's rectangles of the two answers, for pointer tests.</summary>
    public Rect AcceptRect => _UseRect?.WorldRect ?? default;

    public Rect DenyRect => _WaitRect?.WorldRect ?? default;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => _Canvas?.ScaleFactor ?? 1;

    public void Close(CellularDataConfirmation answer)
    {
        // The callback is taken and cleared first, so a second close sends no reply. It is invoked
        // last, when this dialog is no longer the open one, so it may ask a new question without
        // closing this one again.
        var reply = _Answer;
        _Answer = null;
        if (Open == this) Open = null;
        Destroy(SceneObject);
        reply?.Invoke(answer);
    }

    protected override void Update()
    {
        if (_Answer is null) return;
        var input = Engine.Input;
        var rtl = IsRightToLeft();
        Layout(rtl);
        if (input.WasKeyPressed(Key.Escape)) { Close(CellularDataConfirmation.Denied); return; }
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.NumpadEnter) || input.WasKeyPressed(Key.Space)) { Choose(); return; }
        if (input.WasKeyPressed(Key.Tab) || input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Right)) _UseFocused = !_UseFocused;
        foreach (var pad in input.Gamepads)
        {
            if (pad.WasPressed(GamepadButton.South)) { Choose(); return; }
            if (pad.WasPressed(GamepadButton.East)) { Close(CellularDataConfirmation.Denied); return; }
            var stick = pad.Axis(GamepadAxis.LeftX);
            var before = pad.PreviousAxis(GamepadAxis.LeftX);
            if (pad.WasPressed(GamepadButton.DPadLeft) || pad.WasPressed(GamepadButton.DPadRight) || (Math.Abs(stick) > 0.5f && Math.Abs(before) <= 0.5f))
                _UseFocused = !_UseFocused;
        }
        if (input.MousePresent)
        {
            var over = Hit(input.MousePosition);
            if (over is not null && input.MouseDelta != Vector2.Zero) _UseFocused = over.Value;
            if (input.WasMouseReleased(MouseButton.Left) && over is not null) { _UseFocused = over.Value; Choose(); return; }
        }
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == TouchPhase.Began) _Touch = touch.Id;
            if (touch.Id != _Touch) continue;
            var over = Hit(touch.Position);
            if (over is not null) _UseFocused = over.Value;
            if (touch.Phase == TouchPhase.Ended)
            {
                _Touch = null;
                if (over is not null) { Choose(); return; }
            }
        }
        Show(_Use, _UseFocused);
        Show(_Wait, !_UseFocused);
    }

    private static void Show(Image? plate, bool focused)
    {
        if (plate is null) return;
        plate.Color = focused ? s_Focus : s_Idle;
        if (plate.SceneObject.Find("SelectionFrame") is { } frame && frame.ActiveSelf != focused) frame.SetActive(focused);
    }

    private void Choose() => Close(_UseFocused ? CellularDataConfirmation.Accepted : CellularDataConfirmation.Denied);

    /// <summary>True over "use mobile data", false over "wait for Wi-Fi", null elsewhere.</summary>
    private bool? Hit(Vector2 pixels)
    {
        // The answer rectangles are in canvas units: at a scale of 2, pixel (800, 600) is tested
        // as (400, 300).
        var p = pixels / Scale;
        if (AcceptRect.Contains(p.X, p.Y)) return true;
        if (DenyRect.Contains(p.X, p.Y)) return false;
        return null;
    }

    // The affirmative answer sits at the end of the reading direction.
    private void Layout(bool rtl)
    {
        if (_UseRect is null || _WaitRect is null) return;
        // Only the horizontal position changes. Centres 500 units apart and plates 460 wide leave
        // a gap of 40.
        _UseRect.AnchoredPosition = new Vector2(rtl ? -250 : 250, _UseRect.AnchoredPosition.Y);
        _WaitRect.AnchoredPosition = new Vector2(rtl ? 250 : -250, _WaitRect.AnchoredPosition.Y);
    }

    /// <summary>
    /// Without a localisation system the layout is left to right; Arabic is the only language that
    /// mirrors it.
    /// </summary>
    private static bool IsRightToLeft()
        => LocalizationSystem.InstanceExists && LocalizationSystem.Instance!.CurrentLanguage == LanguageId.Arabic;

    private static CellularDataDialog Build()
    {
        // The question may come before any screen has set text drawing up.
        if (TextRendering.Renderer is null) Halcyra.Engine.Text.TextSystem.Install();
        var canvas = UiBuild.Canvas(NAME, SORTING_ORDER);
        var root = canvas.SceneObject;
        SceneObject.DontDestroyOnLoad(root);
        UiBuild.Image(UiBuild.Stretch("Backdrop", root), new Color(0, 0, 0, 0.6f), raycastTarget: true);
        var plate = UiBuild.Place("Plate", root, UiBuild.Centre, Vector2.Zero, new Vector2(1120, 620));
        UiBuild.Image(plate, new Color(0.08f, 0.09f, 0.12f));
        var box = plate.SceneObject;
        var title = UiBuild.LocalizedLabel(UiBuild.Place("Title", box, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1040, 130)),
            "StreamingInstall_CellularTitle", "Download over mobile data?", 48);
        var body = UiBuild.LocalizedLabel(UiBuild.Place("Body", box, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1000, 200)),
            "StreamingInstall_CellularBody", "", 32, color: new Color(0.82f, 0.86f, 0.92f));
        foreach (var text in new[] { title, body }) text.Label.Style = text.Label.Style with { WordWrap = true };
        // The box grows with the question and its explanation; the answers keep the band along its bottom.
        var fit = box.AddComponent<DialogFit>();
        fit.Box = plate;
        fit.Top = 56;
        fit.Stack.AddRange([RectTransform.Of(title.SceneObject), RectTransform.Of(body.SceneObject)]);
        fit.AnswersHeight = 50 + 110 + 56;
        var dialog = root.AddComponent<CellularDataDialog>();
        dialog._Canvas = canvas;
        (dialog._WaitRect, dialog._Wait) = Answer(box, "Wait", "StreamingInstall_CellularDeny", "Wait for Wi-Fi", -250);
        (dialog._UseRect, dialog._Use) = Answer(box, "Use", "StreamingInstall_CellularAccept", "Use Mobile Data", 250);
        return dialog;
    }

    private static (RectTransform, Image) Answer(SceneObject parent, string name, string localizationId, string fallback, float x)
    {
        var rect = UiBuild.Place(name, parent, new Vector2(0.5f, 1), new Vector2(x, -50), new Vector2(460, 110));
        var plate = UiBuild.Image(rect, s_Idle, raycastTarget: true);
        UiBuild.SelectionFrame(rect.SceneObject);
        var label = UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, 20, 4, 20, 4), localizationId, fallback, 40);
        label.Label.Style = label.Label.Style with { AutoSize = true, MinFontSize = 26, MaxFontSize = 40 };
        return (rect, plate);
    }
}
