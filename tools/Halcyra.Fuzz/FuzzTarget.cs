namespace Halcyra.Fuzz;

/// <summary>One reader under test: its seeds, and a run that says whether an input was taken (true) or refused
/// (false). Any exception it lets out is unexpected, except the ones its contract names. A target whose reader is
/// native code writes each input to <see cref="InputFile"/> before reading it, so that the input of a crash, which
/// takes the process with it, is still there.</summary>
internal sealed class FuzzTarget(string name, bool text, IReadOnlyList<byte[]> seeds, Func<byte[], bool> run, params Type[] contractExceptions)
{
    public string Name { get; } = name;
    public bool IsText { get; } = text;
    public IReadOnlyList<byte[]> Seeds { get; } = seeds;

    /// <summary>Where a native target's run puts the input it reads; null for managed readers.</summary>
    public string? InputFile { get; init; }

    /// <summary>True when taken, false when refused; an exception of the contract counts as refused.</summary>
    public bool Run(byte[] input)
    {
        try
        {
            return run(input);
        }
        catch (Exception e) when (contractExceptions.Any(t => t.IsInstanceOfType(e)))
        {
            return false;
        }
    }
}
