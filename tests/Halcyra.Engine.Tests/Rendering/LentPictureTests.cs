using System.Runtime.InteropServices;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Engine.Tests.Rendering;

/// <summary>A film texture showing a decoder's picture in place: each picture goes back to its owner exactly once
/// (at the next picture, when its pixels are kept, or when the texture is released) and is never read after.</summary>
public sealed class LentPictureTests
{
    /// <summary>Lends 4x2 pictures with padded rows; a picture given back is overwritten with poison (as a decoder
    /// reusing the buffer would), and a second give-back is counted as a fault.</summary>
    private sealed class PoisoningOwner : IYuvPictureOwner, IDisposable
    {
        public const int STRIDE = 16;
        public const byte POISON = 0xEE;
        private readonly Dictionary<IntPtr, int> m_GivenBack = new();
        private readonly List<IntPtr> m_All = new();

        public int Faults { get; private set; }

        public IntPtr Lend(YuvTexture texture, byte luma)
        {
            var memory = Marshal.AllocHGlobal(STRIDE * 4);
            m_All.Add(memory);
            var bytes = new byte[STRIDE * 4];
            for (var i = 0; i < bytes.Length; i++) bytes[i] = 7; // row padding the texture must skip
            for (var x = 0; x < 4; x++)
            {
                bytes[x] = (byte)(luma + x);            // Y row 0
                bytes[STRIDE + x] = (byte)(luma + 10 + x); // Y row 1
            }
            bytes[2 * STRIDE] = 102; bytes[2 * STRIDE + 1] = 128;   // U
            bytes[3 * STRIDE] = 240; bytes[3 * STRIDE + 1] = 128;   // V
            Marshal.Copy(bytes, 0, memory, bytes.Length);
            var planes = new YuvPlanes(memory, STRIDE, memory + 2 * STRIDE, STRIDE, memory + 3 * STRIDE, STRIDE);
            texture.ShowLent(4, 2, false, planes, memory, this);
            return memory;
        }

        public int GivenBack(IntPtr picture) => m_GivenBack.GetValueOrDefault(picture);

        public void GiveBack(IntPtr picture)
        {
            if (!m_All.Contains(picture)) Faults++;
            m_GivenBack[picture] = GivenBack(picture) + 1;
            if (m_GivenBack[picture] > 1) Faults++;
            var poison = new byte[STRIDE * 4];
            Array.Fill(poison, POISON);
            Marshal.Copy(poison, 0, picture, poison.Length);
        }

        public void Dispose()
        {
            foreach (var m in m_All) Marshal.FreeHGlobal(m);
        }
    }

    public static TheoryData<string> Endings => new() { "next picture", "keep pixels", "read planes", "managed frame", "release" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EachPictureGoesBackExactlyOnceAndIsNotReadAfterwards(string ending)
    {
        using var owner = new PoisoningOwner();
        var texture = new YuvTexture("Film", 4, 2);
        var first = owner.Lend(texture, 50);
        var version = texture.Version;
        Assert.True(texture.ShowsLentPicture);
        Assert.Equal(63, texture.LumaAt(3, 1)); // read in place, not given back
        Assert.Equal(0, owner.GivenBack(first));

        IntPtr? second = null;
        switch (ending)
        {
            case "next picture":
                second = owner.Lend(texture, 100);
                Assert.Equal(100, texture.LumaAt(0, 0));
                break;
            case "keep pixels":
                texture.KeepPixels();
                break;
            case "read planes":
                _ = texture.U;
                break;
            case "managed frame":
                texture.SetFrame(4, 2, [1, 2, 3, 4, 5, 6, 7, 8], [9, 10], [11, 12]);
                break;
            case "release":
                texture.Release();
                break;
        }
        Assert.Equal(1, owner.GivenBack(first));
        Assert.False(texture.ShowsLentPicture && second is null);
        if (ending is "keep pixels" or "read planes")
        {
            // The pixels outlive the picture: copied before it went back (no poison, no padding).
            Assert.Equal(version, texture.Version);
            Assert.Equal([50, 51, 52, 53, 60, 61, 62, 63], texture.Y);
            Assert.Equal([102, 128], texture.U);
            Assert.Equal([240, 128], texture.V);
            Assert.Equal(63, texture.LumaAt(3, 1));
        }
        if (ending == "managed frame") Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], texture.Y);

        // Whatever happens next gives nothing back twice, and a released texture hands a new picture straight back.
        texture.KeepPixels();
        texture.Release();
        texture.Release();
        var late = owner.Lend(texture, 20);
        Assert.Equal(1, owner.GivenBack(first));
        if (second is { } s) Assert.Equal(1, owner.GivenBack(s));
        Assert.Equal(1, owner.GivenBack(late));
        Assert.False(texture.ShowsLentPicture);
        Assert.Equal(0, owner.Faults);
    }
}
