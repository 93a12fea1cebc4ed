/*
 * Builds a small menu scene inside a headless host and drives it with simulated input, so that
 * tests can check panels and controls frame by frame. The constructor makes the canvas, the event
 * system with its input module and the manager, and then two panels through AddPanel. Time moves
 * only when the host is stepped: Show, Tap and Click queue a request or input and then step enough
 * frames for it to be handled. RecordingPanel notes the submit, cancel and restore events that get
 * as far as the panel itself.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Core.Tests.UI;

/// <summary>A panel that records what reaches it.</summary>
public sealed class RecordingPanel : BasePanel
{
    /// <summary>
    /// Entries are in order of arrival; each override calls the base first, so an entry is added
    /// only once the base handling has returned.
    /// </summary>
    public List<string> Received { get; } = new();

    public override void OnSubmit(BaseEventData? eventData)
    {
        base.OnSubmit(eventData);
        Received.Add("submit");
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        Received.Add("cancel");
    }

    public override void OnRestore(BaseEventData? eventData)
    {
        base.OnRestore(eventData);
        Received.Add("restore");
    }
}

/// <summary>A canvas with the framework's input module and a manager of two panels ("First", "Second") of
/// vertical button columns, built the way authored scenes are.</summary>
internal sealed class MenuFixture
{
    public MenuFixture(HeadlessHost host, int firstButtons = 3, int secondButtons = 2, float fade = 0, Action<MenuFixture>? build = null)
    {
        Host = host;
        host.Engine.Build(() =>
        {
            Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var es = new SceneObject("EventSystem");
            EventSystem = es.AddComponent<EventSystem>();
            Module = es.AddComponent<InputModule>();
            var managerRect = RectTransform.Create("Menu", Canvas.SceneObject).Stretch();
            managerRect.SceneObject.AddComponent<FadeGroup>();
            Manager = managerRect.SceneObject.AddComponent<PanelManager>();
            First = AddPanel("First", firstButtons, fade);
            Second = AddPanel("Second", secondButtons, fade);
            // Runs last but still inside the same Build call, so the callback can rely on Manager,
            // First and Second being set and can add components to them.
            build?.Invoke(this);
        });
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; private set; } = null!;
    public EventSystem EventSystem { get; private set; } = null!;
    public InputModule Module { get; private set; } = null!;
    public PanelManager Manager { get; private set; } = null!;
    public RecordingPanel First { get; private set; } = null!;
    public RecordingPanel Second { get; private set; } = null!;
    public RawInput Input => Host.Engine.Input;
    public SceneObject? Selected => EventSystem.CurrentSelectedObject;

    private RecordingPanel AddPanel(string name, int buttons, float fade)
    {
        var rect = RectTransform.Create(name, Manager.SceneObject).Stretch();
        rect.SceneObject.AddComponent<FadeGroup>();
        var panel = rect.SceneObject.AddComponent<RecordingPanel>();
        // Manager must already be assigned when this method runs, as the panel is parented to it
        // and registered in its list here.
        Manager.m_Panels.Add(panel);
        panel.m_FadeInDuration = fade;
        panel.m_FadeOutDuration = fade;
        for (var i = 0; i < buttons; i++)
        {
            // Buttons are 80 high and 120 apart: button 2 starts at y = 100 + 2 * 120 = 340 and
            // ends at 420.
            var b = RectTransform.Create(name + "Button" + i, rect.SceneObject).Place(Vector2.Zero, new Vector2(100, 100 + i * 120), new Vector2(300, 80));
            b.SceneObject.AddComponent<Image>();
            panel.m_ControlList.Add(b.SceneObject.AddComponent<ButtonControl>());
        }
        return panel;
    }

    public void Show(string panel)
    {
        Manager.ShowPanel(panel);
        Host.StepFrames(3);
    }

    public void Tap(Key key)
    {
        // Press and release get a frame each, so a tap takes two frames.
        Input.KeyDown(key);
        Host.Step();
        Input.KeyUp(key);
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Input.MouseMove(at.X, at.Y);
        Host.Step();
        Input.MouseButtonChange(MouseButton.Left, true);
        Host.Step();
        Input.MouseButtonChange(MouseButton.Left, false);
        Host.Step();
    }
}
