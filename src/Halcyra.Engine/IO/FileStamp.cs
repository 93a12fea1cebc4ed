namespace Halcyra.Engine;

/// <summary>A file's size and last write time, to tell whether it changed since it was read (-1 and the minimum time
/// when it does not exist).</summary>
public readonly record struct FileStamp(long Length, DateTime WrittenUtc)
{
    public static FileStamp Of(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : new FileStamp(-1, DateTime.MinValue);
    }
}
