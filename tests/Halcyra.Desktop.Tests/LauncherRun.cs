namespace Halcyra.Desktop.Tests;

/// <summary>Runs the executable's entry point in this process with its console captured: the exit code, what it
/// wrote to stdout and what it wrote to stderr. Callers belong to the process-wide collection (the console is shared).</summary>
internal static class LauncherRun
{
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            var code = DesktopLauncher.Run(args);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}
