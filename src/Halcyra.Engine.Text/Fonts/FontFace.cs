using System.IO.MemoryMappedFiles;
using SkiaSharp;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Halcyra.Engine.Text;

/// <summary>One loaded font face: the HarfBuzz font for shaping (scaled to font units) and the Skia typeface
/// for drawing.</summary>
public sealed class FontFace : IDisposable
{
    private readonly MemoryMappedFile m_File;
    private readonly MemoryMappedViewAccessor m_View;
    private readonly HarfBuzzSharp.Blob m_Blob;
    private readonly HbFace m_Face;

    public FontFace(string family, string path, int index, bool bold, bool italic)
    {
        Family = family;
        Path = path;
        Bold = bold;
        Italic = italic;
        // Mapped, not read: the shaper touches only the tables and glyphs it uses, and the CJK collections alone
        // are 40 MB that would otherwise sit in memory from the start.
        var length = new FileInfo(path).Length;
        m_File = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        m_View = m_File.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        var start = m_View.SafeMemoryMappedViewHandle.DangerousGetHandle() + (nint)m_View.PointerOffset;
        m_Blob = new HarfBuzzSharp.Blob(start, checked((int)length), HarfBuzzSharp.MemoryMode.ReadOnly);
        m_Face = new HbFace(m_Blob, index);
        UnitsPerEm = m_Face.UnitsPerEm;
        Shaper = new HbFont(m_Face);
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
        Shaper.SetFunctionsOpenType();
        Typeface = SKTypeface.FromFile(path, index)
            ?? throw new InvalidDataException("Skia cannot read the font " + path + " #" + index);
        if (Shaper.TryGetHorizontalFontExtents(out var extents))
        {
            Ascender = extents.Ascender;
            Descender = extents.Descender;
            LineGap = extents.LineGap;
        }
        else
        {
            Ascender = UnitsPerEm * 0.8f;
            Descender = -UnitsPerEm * 0.2f;
        }
    }

    public string Family { get; }
    public string Path { get; }
    public bool Bold { get; }
    public bool Italic { get; }
    public int UnitsPerEm { get; }

    /// <summary>In font units; the descender is negative.</summary>
    public float Ascender { get; }
    public float Descender { get; }
    public float LineGap { get; }

    public HbFont Shaper { get; }
    public SKTypeface Typeface { get; }

    /// <summary>
    /// Glyph 0 is the font's missing-glyph entry, so it counts as absent.
    /// </summary>
    public bool HasGlyph(int codePoint) => Shaper.TryGetNominalGlyph(codePoint, out var glyph) && glyph != 0;

    public void Dispose()
    {
        Shaper.Dispose();
        m_Face.Dispose();
        m_Blob.Dispose();
        m_View.Dispose();
        m_File.Dispose();
        Typeface.Dispose();
    }

    public override string ToString() => Family + (Bold ? " Bold" : "") + (Italic ? " Italic" : "");
}
