namespace Halcyra.Engine;

/// <summary>Something a resumable task can yield to wait on. <see cref="Begin"/> is called once when yielded,
/// then <see cref="KeepWaiting"/> once per frame until it returns false.</summary>
public interface IYieldInstruction
{
    void Begin(GameEngine engine) { }
    bool KeepWaiting(GameEngine engine);
}
