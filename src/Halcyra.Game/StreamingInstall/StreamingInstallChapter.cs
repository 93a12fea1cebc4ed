namespace Halcyra.Game;

/// <summary>One chapter's pack and the films it holds (authored).</summary>
public sealed class StreamingInstallChapter
{
    public string Title = "";
    public string ChapterId = "";
    public ushort PlayGoChunkId;
    public uint GameCoreChunkId;
    public string AndroidAssetPack = "Videos";

    /// <summary>Film names, without folder or extension.</summary>
    public List<string> Files = new();

    internal string ChunkId => AndroidAssetPack;
}
