namespace Halcyra.Engine;

/// <summary>An asynchronous whole-file read or write; completes on the main thread.</summary>
public sealed class FileOperation : AsyncOperation
{
    internal FileOperation(string path) => Path = path;

    public string Path { get; }

    /// <summary>The bytes read (reads only); null on failure.</summary>
    public byte[]? Bytes { get; internal set; }

    /// <summary>Why the operation failed; null on success.</summary>
    public string? Error { get; internal set; }

    public bool Succeeded => IsDone && Error is null;
}
