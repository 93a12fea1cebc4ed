using System.Collections;

namespace Halcyra.Core.Internal;

/// <summary>Runs a resumable task to its end, catching what it throws at any step, nested tasks included; the
/// engine would otherwise stop the whole enclosing task and leave its caller waiting for good.</summary>
internal static class GuardedTask
{
    public static IEnumerator Run(Func<IEnumerator> start, Action<Exception> onException)
    {
        var stack = new Stack<IEnumerator>();
        try
        {
            stack.Push(start());
        }
        catch (Exception e)
        {
            onException(e);
            yield break;
        }
        while (stack.Count > 0)
        {
            object? current;
            try
            {
                if (!stack.Peek().MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                current = stack.Peek().Current;
            }
            catch (Exception e)
            {
                onException(e);
                yield break;
            }
            if (current is IEnumerator nested) stack.Push(nested);
            else yield return current;
        }
    }
}
