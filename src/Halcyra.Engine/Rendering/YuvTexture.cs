using System.Runtime.InteropServices;

namespace Halcyra.Engine;

/// <summary>A film frame as three 8-bit planes (Y full size, U and V at half width and height, BT.709 limited
/// range). The backend uploads the planes and converts to colour in a shader. The planes are either managed
/// arrays or, shown in place, a picture lent by its owner (a decoder): that picture is given back exactly once,
/// at the next picture, when the pixels are kept (<see cref="KeepPixels"/>) or when the texture is released.</summary>
public sealed class YuvTexture : Texture
{
    private byte[]? m_Y, m_U, m_V;
    private IntPtr m_Picture;
    private IYuvPictureOwner? m_Owner;
    private YuvPlanes m_Planes;

    public YuvTexture(string name, int width, int height) : base(name, width, height)
    {
    }

    /// <summary>The managed planes; a picture shown in place is copied in first (and given back).</summary>
    public byte[] Y
    {
        get
        {
            EnsureManaged();
            return m_Y!;
        }
    }

    public byte[] U
    {
        get
        {
            EnsureManaged();
            return m_U!;
        }
    }

    public byte[] V
    {
        get
        {
            EnsureManaged();
            return m_V!;
        }
    }

    public int ChromaWidth => (Width + 1) / 2;
    public int ChromaHeight => (Height + 1) / 2;

    /// <summary>One plane of BGRA rows (a picture already converted and scaled, by a film's worker for a software
    /// renderer) instead of the three YUV planes: <see cref="Y"/> then holds blue, green, red and alpha, four bytes a pixel.</summary>
    public bool Packed { get; private set; }

    /// <summary>Full-range (JPEG) rather than limited-range (TV) levels.</summary>
    public bool FullRange { get; set; }

    /// <summary>True while it shows a picture lent by its owner; <see cref="Planes"/> says where it is.</summary>
    public bool ShowsLentPicture => m_Picture != IntPtr.Zero;

    /// <summary>The lent picture's planes (only while <see cref="ShowsLentPicture"/>).</summary>
    public YuvPlanes Planes => m_Planes;

    /// <summary>Copies a frame in (reallocating on a size change) and marks it for upload.</summary>
    public void SetFrame(int width, int height, ReadOnlySpan<byte> y, ReadOnlySpan<byte> u, ReadOnlySpan<byte> v)
    {
        GiveBack();
        Width = width;
        Height = height;
        Packed = false;
        EnsureManaged();
        y[..m_Y!.Length].CopyTo(m_Y);
        u[..m_U!.Length].CopyTo(m_U);
        v[..m_V!.Length].CopyTo(m_V);
        Touch();
    }

    /// <summary>Shows a picture in place, without a copy, until the next one (the previous lent picture is given
    /// back now). The owner must keep it valid until it gets it back.</summary>
    public void ShowLent(int width, int height, bool fullRange, in YuvPlanes planes, IntPtr picture, IYuvPictureOwner owner, bool packed = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (picture == IntPtr.Zero) throw new ArgumentException("no picture", nameof(picture));
        if (IsReleased)
        {
            owner.GiveBack(picture);
            return;
        }
        GiveBack();
        Width = width;
        Height = height;
        Packed = packed;
        FullRange = fullRange;
        m_Planes = planes;
        m_Picture = picture;
        m_Owner = owner;
        Touch();
    }

    /// <summary>Makes the managed planes for the current size now (nothing is copied), so that keeping the pixels
    /// later (a film closing at a hand-over) allocates nothing.</summary>
    public void ReservePlanes()
    {
        var chroma = Packed ? 0 : ChromaWidth * ChromaHeight;
        var luma = Width * Height * (Packed ? 4 : 1);
        if (m_Y is not null && m_Y.Length == luma && m_U!.Length == chroma) return;
        m_Y = new byte[luma];
        m_U = new byte[chroma];
        m_V = new byte[chroma];
    }

    /// <summary>Copies a lent picture into the managed planes and gives it back, so the pixels outlive it.</summary>
    public void KeepPixels() => EnsureManaged();

    /// <summary>One luma sample, read in place (no copy of a lent picture).</summary>
    public byte LumaAt(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x));
        if (Packed)
        {
            // BT.709 luma of the BGRA pixel, on the limited range the planes would hold.
            int r, g, b;
            if (m_Picture != IntPtr.Zero)
            {
                var at = y * m_Planes.YStride + x * 4;
                (b, g, r) = (Marshal.ReadByte(m_Planes.Y, at), Marshal.ReadByte(m_Planes.Y, at + 1), Marshal.ReadByte(m_Planes.Y, at + 2));
            }
            else
            {
                var at = (y * Width + x) * 4;
                (b, g, r) = (m_Y![at], m_Y[at + 1], m_Y[at + 2]);
            }
            return (byte)Math.Clamp(16 + (0.2126 * r + 0.7152 * g + 0.0722 * b) * 219 / 255, 0, 255);
        }
        if (m_Picture != IntPtr.Zero) return Marshal.ReadByte(m_Planes.Y, y * m_Planes.YStride + x);
        return Y[y * Width + x];
    }

    /// <summary>Marks in-place plane edits for upload.</summary>
    public void Apply() => Touch();

    protected override void OnReleased() => GiveBack();

    private void EnsureManaged()
    {
        ReservePlanes();
        if (m_Picture == IntPtr.Zero) return;
        if (Packed)
        {
            CopyPlane(m_Planes.Y, m_Planes.YStride, m_Y!, Width * 4, Height);
            GiveBack();
            return;
        }
        CopyPlane(m_Planes.Y, m_Planes.YStride, m_Y!, Width, Height);
        CopyPlane(m_Planes.U, m_Planes.UStride, m_U!, ChromaWidth, ChromaHeight);
        CopyPlane(m_Planes.V, m_Planes.VStride, m_V!, ChromaWidth, ChromaHeight);
        GiveBack();
    }

    private void GiveBack()
    {
        var picture = m_Picture;
        var owner = m_Owner;
        if (picture == IntPtr.Zero) return;
        // Cleared before the owner hears of it, so nothing here reads the picture again, even if the owner throws.
        m_Picture = IntPtr.Zero;
        m_Owner = null;
        m_Planes = default;
        owner!.GiveBack(picture);
    }

    private static void CopyPlane(IntPtr source, int stride, byte[] target, int width, int height)
    {
        if (stride == width)
        {
            Marshal.Copy(source, target, 0, width * height);
            return;
        }
        for (var row = 0; row < height; row++) Marshal.Copy(source + row * stride, target, row * width, width);
    }
}
