namespace Halcyra.Engine.Services.Online;

/// <summary>Hands a worker thread's result to the main thread of the engine that asked, at the start of its next frame.</summary>
internal static class MainThread
{
    public static Action<Action> Capture()
    {
        var engine = GameEngine.CurrentOrNull;
        return engine is null ? a => a() : a => { if (!engine.IsDisposed) engine.Post(a); };
    }
}
