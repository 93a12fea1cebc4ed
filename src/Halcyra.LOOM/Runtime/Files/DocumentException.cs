namespace Halcyra.LOOM;

/// <summary>A story document file that could not be used: not valid JSON, or not well formed.</summary>
public sealed class DocumentException : Exception
{
    public DocumentException(DocumentLoadResult result)
        : base((result ?? throw new ArgumentNullException(nameof(result))).ErrorText) => Result = result;

    public DocumentException() { }

    public DocumentException(string message) : base(message) { }

    public DocumentException(string message, Exception innerException) : base(message, innerException) { }

    public DocumentLoadResult? Result { get; }
}
