namespace Halcyra.LOOM;

/// <summary>Display data of a chapter.</summary>
public sealed class ChapterInfo
{
    public string Title = "";
    public string Description = "";

    internal ChapterInfo Copy() => (ChapterInfo)MemberwiseClone();
}
