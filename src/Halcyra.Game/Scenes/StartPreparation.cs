using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Work a program can have done on worker threads before the overlay is first built (reading and decoding
/// what the overlay shows): the splash starts it once the film's first picture is on screen, so that it does not slow
/// the way to that picture, and builds the overlay when it has ended. Without one set, nothing is waited for.</summary>
public static class StartPreparation
{
    private static readonly EngineLocal<Func<Task>?> s_Begin = new(null);
    private static readonly EngineLocal<Task?> s_Running = new(null);

    /// <summary>Starts the work (once per engine) and returns it.</summary>
    public static Func<Task>? Begin
    {
        get => s_Begin.Value;
        set
        {
            s_Begin.Value = value;
            s_Running.Value = null;
        }
    }

    /// <summary>The work, started now if it has not been; a finished task when there is none.</summary>
    public static Task Start() => s_Running.Value ??= s_Begin.Value?.Invoke() ?? Task.CompletedTask;
}
