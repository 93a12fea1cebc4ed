namespace Halcyra.Bench;

/// <summary>The command line every benchmark project shares: <c>--short</c> (or <c>--job short</c>, the
/// benchmark runner's own spelling) asks for a quick run that finishes within two minutes.</summary>
internal static class BenchArgs
{
    public const string SHORT = "--short";

    /// <summary>True when a short run was asked for; the short-run words are taken out of the arguments.</summary>
    public static bool TakeShort(ref string[] args)
    {
        var rest = new List<string>(args.Length);
        var found = false;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == SHORT || string.Equals(a, "--job=short", StringComparison.OrdinalIgnoreCase)) { found = true; continue; }
            if ((a == "--job" || a == "-j") && i + 1 < args.Length && string.Equals(args[i + 1], "short", StringComparison.OrdinalIgnoreCase))
            {
                found = true;
                i++;
                continue;
            }
            rest.Add(a);
        }
        args = [.. rest];
        return found;
    }

    /// <summary>A short run with no filter of its own runs every benchmark instead of asking which.</summary>
    public static string[] WithFilter(string[] args)
        => args.Any(a => a is "--filter" or "-f" || a.StartsWith("--filter=", StringComparison.Ordinal)) ? args : [.. args, "--filter", "*"];
}
