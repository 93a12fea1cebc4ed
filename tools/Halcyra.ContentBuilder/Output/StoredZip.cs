/*
 * Writes a zip in one pass: each source file goes out behind its local header while its central
 * directory record gathers in memory, and the directory and end record follow. Sizes and CRC stand
 * in front of the data, so each source is read whole before its header is written. Crc32 works
 * from a table that is built once.
 */
using System.Text;

namespace Halcyra.ContentBuilder.Output;

/// <summary>Writes zip files whose entries are stored uncompressed, so every asset is a plain byte range of the pack.</summary>
public static class StoredZip
{
    private static readonly uint[] s_Crc = BuildCrcTable();

    /// <summary>Writes the entries (name inside the pack, source file) in the given order with fixed timestamps.</summary>
    public static void Write(string path, IReadOnlyList<(string Name, string Source)> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside the target and moved over it once closed, so a failed build leaves the
        // previous pack as it was.
        var temp = path + ".tmp";
        var central = new MemoryStream();
        using (var file = File.Create(temp))
        using (var w = new BinaryWriter(file))
        {
            foreach (var (name, source) in entries)
            {
                var data = File.ReadAllBytes(source);
                var nameBytes = Encoding.UTF8.GetBytes(name);
                var crc = Crc32(data);
                var offset = (uint)file.Position;
                // Offsets and sizes are 32-bit fields, hence the limit, checked before this
                // entry's header is written.
                if (file.Position + data.Length > uint.MaxValue) throw new InvalidOperationException("pack larger than 4 GB: " + path);
                // Local header: version 1.0, UTF-8 names, stored, 1980-01-01 00:00.
                w.Write(0x04034b50u); w.Write((ushort)10); w.Write((ushort)0x0800); w.Write((ushort)0);
                w.Write((ushort)0); w.Write((ushort)0x0021); w.Write(crc); w.Write((uint)data.Length); w.Write((uint)data.Length);
                w.Write((ushort)nameBytes.Length); w.Write((ushort)0); w.Write(nameBytes); w.Write(data);

                // Not disposed, as that would close the stream that the next entry still needs.
                var c = new BinaryWriter(central);
                c.Write(0x02014b50u); c.Write((ushort)10); c.Write((ushort)10); c.Write((ushort)0x0800); c.Write((ushort)0);
                c.Write((ushort)0); c.Write((ushort)0x0021); c.Write(crc); c.Write((uint)data.Length); c.Write((uint)data.Length);
                c.Write((ushort)nameBytes.Length); c.Write((ushort)0); c.Write((ushort)0); c.Write((ushort)0); c.Write((ushort)0);
                c.Write(0u); c.Write(offset); c.Write(nameBytes);
            }
            var centralOffset = (uint)file.Position;
            central.Position = 0;
            central.CopyTo(file);
            w.Write(0x06054b50u); w.Write((ushort)0); w.Write((ushort)0); w.Write((ushort)entries.Count); w.Write((ushort)entries.Count);
            w.Write((uint)central.Length); w.Write(centralOffset); w.Write((ushort)0);
        }
        File.Move(temp, path, true);
    }

    /// <summary>
    /// Standard zip CRC-32: the ASCII text 123456789 gives 0xCBF43926, and empty data gives 0.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = s_Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Runs one byte value through the reflected polynomial bit by bit, so that Crc32 can
            // take a whole byte per step.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
