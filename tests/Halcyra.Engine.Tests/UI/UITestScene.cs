/*
 * Builds the scene the control tests share and turns gestures into raw input plus host steps. The
 * caller creates and disposes the host, and must step it once after adding controls.
 */
using System.Numerics;
using Halcyra.Engine.UI;

namespace Halcyra.Engine.Tests.UI;

/// <summary>A canvas with an event system and the standard input module, for driving controls with raw input.</summary>
internal sealed class UITestScene
{
    public UITestScene(HeadlessHost host)
    {
        Host = host;
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var es = new SceneObject("EventSystem");
        EventSystem = es.AddComponent<EventSystem>();
        Module = es.AddComponent<UIInputModule>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }
    public UIInputModule Module { get; }
    public RawInput Input => Host.Engine.Input;

    /// <summary>
    /// Position and size are relative to the parent's top left corner. The Image goes on before the
    /// control, so the control has a graphic to tint and to be hit by the pointer.
    /// </summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, SceneObject? parent = null) where T : Component, new()
    {
        var rect = RectTransform.Create(name, parent ?? Canvas.SceneObject).Place(Vector2.Zero, position, size);
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Press and release fall in separate frames, so each is seen as its own change.
    /// </summary>
    public void Tap(Key key)
    {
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
