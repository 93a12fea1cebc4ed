using System.Collections;
using Halcyra.Core.Internal;
using Halcyra.Logging;

namespace Halcyra.Save;

// The shields between the save system, its platforms and its callers.
public sealed partial class SaveSystem
{
    /// <summary>Notes the platform's one answer; a second answer, or one after the operation gave up, is ignored.</summary>
    private sealed class PlatformAnswer
    {
        public bool Given { get; private set; }

        public bool Give()
        {
            if (Given) return false;
            Given = true;
            return true;
        }
    }

    /// <summary>Runs <paramref name="body"/> as the one operation in flight. There is no queue: whichever waiting
    /// operation resumes first after the flag clears goes next.</summary>
    private IEnumerator Exclusive(IEnumerator body)
    {
        m_Waiting++;
        while (m_IsBusy) yield return null;
        m_Waiting--;
        m_IsBusy = true;
        yield return Guarded("SaveSystem", () => body);
        m_IsBusy = false;
    }

    /// <summary>A platform task, guarded; a platform that throws or ends without calling back is logged, and the
    /// caller then reports the failure value itself.</summary>
    private IEnumerator CallPlatform(string operation, PlatformAnswer? answer, Func<IEnumerator> start)
    {
        yield return Guarded(operation, start);
        if (answer is { Given: false }) this.LogError(operation + " ended without a result");
    }

    private IEnumerator Guarded(string operation, Func<IEnumerator> start) => GuardedTask.Run(start, e => LogInside(operation, e));

    /// <summary>Calls a caller's callback; what it throws is logged and goes no further.</summary>
    private void Report(string callbackName, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            this.LogError("An exception occurred in the " + callbackName + " callback");
            this.LogException(e);
        }
    }

    private void LogInside(string operation, Exception e)
    {
        this.LogError("An exception occurred inside " + operation);
        this.LogException(e);
    }
}
