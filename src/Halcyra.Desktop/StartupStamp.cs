using System.Diagnostics;
using System.Globalization;

namespace Halcyra.Desktop;

/// <summary>For the start-up benchmark: with <c>HALCYRA_STARTUP_STAMP=1</c> the moment the first frame was
/// presented goes to standard error as the monotonic clock's raw value, which the benchmark compares with the
/// moment it started the process.</summary>
public static class StartupStamp
{
    public const string VARIABLE = "HALCYRA_STARTUP_STAMP";
    public const string PREFIX = "first-present ";

    private static readonly bool s_Requested = Environment.GetEnvironmentVariable(VARIABLE) == "1";

    public static void Presented()
    {
        if (s_Requested) Console.Error.WriteLine(PREFIX + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
    }
}
