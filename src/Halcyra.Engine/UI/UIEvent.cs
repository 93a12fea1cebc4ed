namespace Halcyra.Engine.UI;

/// <summary>A list of listeners without arguments (button clicks, for example); a failing listener is logged
/// and the others still run.</summary>
public class UIEvent
{
    private readonly List<Action> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) => m_Listeners.Add(listener);
    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke()
    {
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { GameEngine.CurrentOrNull?.Log.LogException(e); }
        }
    }
}

/// <summary>A list of listeners taking one value (a slider's value, a field's text).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener) => m_Listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => m_Listeners.Remove(listener);
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { GameEngine.CurrentOrNull?.Log.LogException(e); }
        }
    }
}
