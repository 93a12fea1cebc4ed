namespace Halcyra.Fuzz;

/// <summary>One reader under test: its seeds, and a run that says whether an input was taken (true) or refused
/// (false). Any exception it lets out is unexpected, except the ones its contract names.</summary>
internal sealed class FuzzTarget(string name, bool text, IReadOnlyList<byte[]> seeds, Func<byte[], bool> run, params Type[] contractExceptions)
{
    public string Name { get; } = name;
    public bool IsText { get; } = text;
    public IReadOnlyList<byte[]> Seeds { get; } = seeds;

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
