using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>A small state animator driven by trigger names: each named state sets a target tint and scale that
/// the object's graphic and rectangle ease towards. Selectables with animation transitions fire its triggers.</summary>
public sealed class TriggerAnimator : Component
{
    private readonly Dictionary<string, (Color Tint, Vector2 Scale)> m_States = new(StringComparer.Ordinal);
    private Vector2 m_FromScale = Vector2.One;
    private Vector2 m_ToScale = Vector2.One;
    private float m_Elapsed;

    /// <summary>Seconds each state change takes.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>The state last entered, or empty.</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>Raised with the state's name whenever a state is entered.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Defines a state reached by the trigger of the same name.</summary>
    public void DefineState(string name, Color tint, Vector2 scale) => m_States[name] = (tint, scale);

    public void SetTrigger(string trigger) => Enter(trigger, false);

    /// <summary>Jumps to a state at once (a zero-length cross-fade).</summary>
    public void Play(string state) => Enter(state, true);

    private void Enter(string state, bool instant)
    {
        CurrentState = state;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (m_States.TryGetValue(state, out var s))
        {
            SceneObject.GetComponent<Graphic>()?.CrossFadeTint(s.Tint, instant ? 0 : Duration);
            m_FromScale = rect?.LocalScale ?? Vector2.One;
            // With reduced motion a state changes colour only.
            m_ToScale = Engine.Accessibility.ReducedMotion ? Vector2.One : s.Scale;
            m_Elapsed = instant ? Duration : 0;
            if (instant && rect is not null) rect.LocalScale = m_ToScale;
        }
        StateEntered?.Invoke(state);
    }

    protected override void Update()
    {
        if (m_Elapsed >= Duration) return;
        m_Elapsed += Time.UnscaledDeltaTime;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is not null) rect.LocalScale = Vector2.Lerp(m_FromScale, m_ToScale, Math.Min(1, m_Elapsed / Math.Max(1e-4f, Duration)));
    }
}
