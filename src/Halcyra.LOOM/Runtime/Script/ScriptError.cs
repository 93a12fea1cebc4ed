namespace Halcyra.LOOM.Script;

/// <summary>A fault in a story script: where it is and what to do about it.</summary>
public sealed record ScriptError(string File, int Line, int Column, string Message)
{
    public override string ToString()
        => Line > 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}: {Message}";
}

/// <summary>Thrown inside the compiler to stop at the first fault of a line; never leaves the library.</summary>
internal sealed class ScriptFault(ScriptError error) : Exception(error.Message)
{
    public ScriptError Error { get; } = error;
}
