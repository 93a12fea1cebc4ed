namespace Halcyra.Engine.Film;

/// <summary>Why a film could not be played.</summary>
public enum FilmErrorCode
{
    None = 0,
    FileNotFound = 1,
    NotAFilm = 2,
    NoVideo = 3,
    UnsupportedCodec = 4,
    DecodeFailed = 5,
    Truncated = 6,
    BadByteRange = 7,
    OutOfMemory = 8,
    DecoderMissing = 9,
}
