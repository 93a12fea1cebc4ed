/*
 * Builds a name table from a zip's central directory once, in Open, and answers lookups from
 * memory afterwards. ReadDirectory finds the end record, takes the zip64 values if present, walks
 * the entries and reads the local header of each usable one to learn where its data starts. Broken
 * structure throws, and Open turns that into null plus a message, whereas entries that merely
 * cannot be read in place are skipped. No file handle outlives a call, so ReadAsset opens the pack
 * again and checks the range afresh.
 */
using System.Buffers.Binary;

namespace Halcyra.Video;

/// <summary>An asset pack read from a zip file: the table of stored entries (name to offset and size of the
/// entry's data) comes from the central directory. Compressed, encrypted and oddly named entries are left out,
/// since films are read in place.</summary>
public sealed class ZipAssetPack : IAssetPack
{
    private const uint END_OF_DIRECTORY = 0x06054b50;
    private const uint ZIP64_LOCATOR = 0x07064b50;
    private const uint ZIP64_END = 0x06064b50;
    private const uint DIRECTORY_ENTRY = 0x02014b50;
    private const uint LOCAL_HEADER = 0x04034b50;

    /// <summary>
    /// Keyed by the full entry name with ordinal comparison, so case matters; filled before
    /// construction and only read afterwards.
    /// </summary>
    private readonly Dictionary<string, AssetLocation> m_Assets;

    private ZipAssetPack(string name, string path, Dictionary<string, AssetLocation> assets)
    {
        Name = name;
        FilePath = path;
        m_Assets = assets;
    }

    public string Name { get; }
    public string FilePath { get; }

    /// <summary>The names of the assets it holds.</summary>
    public IReadOnlyCollection<string> AssetNames => m_Assets.Keys;

    public bool TryGetAssetLocation(string assetName, out AssetLocation location)
        => m_Assets.TryGetValue(assetName ?? "", out location);

    /// <summary>Reads an asset's bytes (subtitles and other small files); null when it is not in the pack or cannot be
    /// read (the pack file changed or went away since it was opened).</summary>
    public byte[]? ReadAsset(string assetName)
    {
        // A size beyond the largest array is refused before the file is touched.
        if (!TryGetAssetLocation(assetName, out var at) || at.Size > Array.MaxLength) return null;
        try
        {
            using var file = File.OpenRead(FilePath);
            // The file may have shrunk since Open: offset 100 and size 50 in a file now 120 bytes
            // long gives 100 > 70, so null.
            if (at.Offset > file.Length - at.Size) return null;
            file.Position = at.Offset;
            var bytes = new byte[at.Size];
            file.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Opens a zip file as a pack; null with the reason when it cannot be read.</summary>
    public static ZipAssetPack? Open(string name, string zipPath, out string? error)
    {
        // Stays outside the try, since the catch below takes ArgumentException and would turn a
        // null path into an ordinary error text.
        ArgumentNullException.ThrowIfNull(zipPath);
        try
        {
            var path = Path.GetFullPath(zipPath);
            using var file = File.OpenRead(path);
            var assets = ReadDirectory(file);
            error = null;
            return new ZipAssetPack(name, path, assets);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException or OverflowException)
        {
            error = e.Message;
            return null;
        }
    }

    private static Dictionary<string, AssetLocation> ReadDirectory(FileStream file)
    {
        var length = file.Length;
        // The end record has 22 fixed bytes and a comment of at most 65535, so it must start
        // within the last 65557 bytes; a shorter file is read whole.
        var tailLength = (int)Math.Min(length, 22 + 65535);
        var tail = new byte[tailLength];
        file.Position = length - tailLength;
        file.ReadExactly(tail);
        var eocd = -1;
        // Searches backwards from the last place where a whole record fits, so the match nearest
        // the end wins. A file under 22 bytes never enters the loop and is rejected below.
        for (var i = tailLength - 22; i >= 0; i--)
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == END_OF_DIRECTORY) { eocd = i; break; }
        if (eocd < 0) throw new InvalidDataException("not a zip file (no end of central directory)");

        long entries = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(eocd + 10));
        long dirSize = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(eocd + 12));
        long dirOffset = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(eocd + 16));
        // The zip64 locator is 20 bytes long and sits directly before the end record; when
        // present, its record replaces all three values read above.
        if (eocd >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(eocd - 20)) == ZIP64_LOCATOR)
        {
            // A value above long.MaxValue becomes negative in this cast, and ReadAt rejects
            // negative offsets.
            var z64 = (long)BinaryPrimitives.ReadUInt64LittleEndian(tail.AsSpan(eocd - 20 + 8));
            var record = ReadAt(file, z64, 56);
            if (BinaryPrimitives.ReadUInt32LittleEndian(record) != ZIP64_END) throw new InvalidDataException("broken zip64 directory record");
            entries = ToLength(BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(32)), "entry count");
            dirSize = ToLength(BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(40)), "central directory size");
            dirOffset = ToLength(BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(48)), "central directory offset");
        }
        // Written as differences so that no sum of sizes read from the file can overflow.
        if (dirSize > length || dirOffset > length - dirSize || dirSize > Array.MaxLength)
            throw new InvalidDataException("central directory outside the file");
        // Each entry takes at least 46 bytes, which bounds the count before any loop trusts it.
        if (entries > dirSize / 46) throw new InvalidDataException("more entries than the central directory can hold");

        var dir = ReadAt(file, dirOffset, dirSize);
        var assets = new Dictionary<string, AssetLocation>(StringComparer.Ordinal);
        // Open passed in a full path, so the stored locations carry an absolute one.
        var path = file.Name;
        var pos = 0;
        for (long n = 0; n < entries; n++)
        {
            if (pos + 46 > dir.Length || BinaryPrimitives.ReadUInt32LittleEndian(dir.AsSpan(pos)) != DIRECTORY_ENTRY)
                throw new InvalidDataException("broken central directory");
            var e = dir.AsSpan(pos);
            var flags = BinaryPrimitives.ReadUInt16LittleEndian(e[8..]);
            var method = BinaryPrimitives.ReadUInt16LittleEndian(e[10..]);
            long compressed = BinaryPrimitives.ReadUInt32LittleEndian(e[20..]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(e[24..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(e[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(e[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(e[32..]);
            long header = BinaryPrimitives.ReadUInt32LittleEndian(e[42..]);
            if (pos + 46 + nameLength + extraLength + commentLength > dir.Length) throw new InvalidDataException("broken central directory");
            var name = System.Text.Encoding.UTF8.GetString(e.Slice(46, nameLength));
            // Must run before the range and size checks, which need the real 64-bit values instead
            // of the 32-bit markers.
            ReadZip64(e.Slice(46 + nameLength, extraLength), ref size, ref compressed, ref header);
            // Advances before any continue, so skipped entries are stepped over too.
            pos += 46 + nameLength + extraLength + commentLength;
            if (size < 0 || compressed < 0 || header < 0) throw new InvalidDataException("entry size or offset out of range: " + name);

            // Only data stored as is can be played from an offset: method 0, encryption bit clear,
            // both sizes equal.
            if (method != 0 || (flags & 1) != 0 || compressed != size || !IsPlainName(name)) continue;
            var local = ReadAt(file, header, 30);
            if (BinaryPrimitives.ReadUInt32LittleEndian(local) != LOCAL_HEADER) throw new InvalidDataException("broken local header for " + name);
            // The local header has its own name and extra lengths, which may differ from the
            // directory's. A header at 1000 with a 9-byte name and 3 extra bytes puts the data at
            // 1000 + 30 + 9 + 3 = 1042.
            var data = header + 30 + BinaryPrimitives.ReadUInt16LittleEndian(local.AsSpan(26)) + BinaryPrimitives.ReadUInt16LittleEndian(local.AsSpan(28));
            if (size > length || data > length - size) throw new InvalidDataException("entry runs past the end of the file: " + name);
            // The first of several entries with the same name wins; later ones are still checked
            // and can fail the whole pack.
            assets.TryAdd(name, new AssetLocation(path, data, size));
        }
        return assets;
    }

    /// <summary>
    /// The extra field is a run of blocks, each with a 2-byte id, a 2-byte length and its data.
    /// Block 1 holds 64-bit values only for fields whose 32-bit value is all ones, always in the
    /// order size, compressed size, header offset. If just size and header are marked, the first 8
    /// bytes are the size and the next 8 the header, which is why field moves on only after a value
    /// is taken.
    /// </summary>
    private static void ReadZip64(ReadOnlySpan<byte> extra, ref long size, ref long compressed, ref long header)
    {
        while (extra.Length >= 4)
        {
            var id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            var len = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            // A block that claims more than is left ends the walk, leaving the values unchanged.
            if (4 + len > extra.Length) return;
            if (id == 1)
            {
                var field = extra.Slice(4, len);
                if (size == uint.MaxValue && field.Length >= 8) { size = (long)BinaryPrimitives.ReadUInt64LittleEndian(field); field = field[8..]; }
                if (compressed == uint.MaxValue && field.Length >= 8) { compressed = (long)BinaryPrimitives.ReadUInt64LittleEndian(field); field = field[8..]; }
                if (header == uint.MaxValue && field.Length >= 8) header = (long)BinaryPrimitives.ReadUInt64LittleEndian(field);
                return;
            }
            extra = extra[(4 + len)..];
        }
    }

    // Asset names are looked up, never used as paths; still, keep only ordinary relative names.
    private static bool IsPlainName(string name)
        => name.Length > 0 && !name.EndsWith('/') && !name.StartsWith('/') && !name.Contains('\\', StringComparison.Ordinal)
           && !name.Contains('\0', StringComparison.Ordinal) && !name.Split('/').Any(part => part is "" or "." or "..");

    /// <summary>
    /// Throws where a plain cast would wrap to a negative number; what names the field in the
    /// message.
    /// </summary>
    private static long ToLength(ulong value, string what)
        => value <= long.MaxValue ? (long)value : throw new InvalidDataException(what + " out of range");

    /// <summary>
    /// Returns exactly count bytes or throws, so callers can index fixed fields without checking
    /// the length again. A count of zero gives an empty array, as for a pack with no entries.
    /// </summary>
    private static byte[] ReadAt(FileStream file, long offset, long count)
    {
        if (offset < 0 || count < 0 || count > file.Length || offset > file.Length - count)
            throw new InvalidDataException("zip record outside the file");
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
