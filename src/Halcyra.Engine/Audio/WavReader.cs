/*
 * Decodes a RIFF WAVE file held in memory into interleaved floats, keeping its own channel count
 * and rate. Read walks the chunks after the 12-byte header, remembers what the fmt chunk says and
 * returns at the first data chunk, which Decode scales to floats. Unknown chunks are skipped, and
 * unusable input throws InvalidDataException.
 */
using System.Buffers.Binary;

namespace Halcyra.Engine;

/// <summary>Reads RIFF WAVE files: PCM 8, 16, 24, 32-bit and 32-bit float.</summary>
public static class WavReader
{
    public static bool IsWav(ReadOnlySpan<byte> b)
        => b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static (float[] Samples, int Channels, int SampleRate) Read(ReadOnlySpan<byte> b)
    {
        if (!IsWav(b)) throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            // The declared size is capped at the bytes left, so a truncated file yields the
            // samples it has and the slice below stays in range.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4)), (uint)(b.Length - pos - 8));
            var body = b.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("fmt chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // 0xFFFE marks the extensible header, where the actual format code stands at byte
                // 24 of the body.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The samples can't be interpreted without the format, so fmt has to come before
                // data.
                if (channels <= 0 || rate <= 0) throw new InvalidDataException("data before fmt chunk");
                return (Decode(body, format, bits), channels, rate);
            }
            // Chunks are padded to an even length: a 5-byte body advances 14 bytes, 8 of them the
            // chunk header.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> d, int format, int bits)
    {
        var bytesPer = bits / 8;
        if (bytesPer == 0) throw new InvalidDataException("bad sample size");
        // A trailing partial sample is dropped by the integer division.
        var n = d.Length / bytesPer;
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var x = d.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned with silence at 128; the wider integers are signed. In
            // the 24-bit case the sbyte cast carries the sign, so bytes 00 00 80 give -8388608, or
            // -1.
            s[i] = (format, bits) switch
            {
                (1, 8) => (x[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(x) / 32768f,
                (1, 24) => ((x[0] | (x[1] << 8) | ((sbyte)x[2] << 16))) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(x) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(x),
                _ => throw new InvalidDataException($"unsupported WAV format {format} with {bits} bits"),
            };
        }
        return s;
    }
}
