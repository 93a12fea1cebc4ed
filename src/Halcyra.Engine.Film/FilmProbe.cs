using Halcyra.Engine.Film.Native;

namespace Halcyra.Engine.Film;

/// <summary>Reads what a film holds (size, length, sound) without playing it: the same open as playback, so a film
/// the probe accepts is one the player can open. Safe to call from several threads at once.</summary>
public static class FilmProbe
{
    private const int ERROR_TEXT = 256;

    /// <summary>Opens the film at <paramref name="offset"/> in <paramref name="path"/> (<paramref name="size"/> bytes;
    /// 0 for the rest of the file) and reads its description; false with the reason when it cannot be opened.</summary>
    public static unsafe bool TryRead(string path, long offset, long size, out FilmInfo info, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        info = default;
        error = FilmNative.LoadProblem;
        if (error is not null) return false;
        var text = stackalloc byte[ERROR_TEXT];
        var film = FilmNative.Open(path, offset, size, 1, out _, text, ERROR_TEXT);
        if (film == IntPtr.Zero)
        {
            error = FilmNative.Text(text);
            if (error.Length == 0) error = "the film cannot be opened";
            return false;
        }
        try
        {
            FilmNative.GetInfo(film, out var native);
            info = FilmNativeInfo.ToFilmInfo(native);
            return true;
        }
        finally
        {
            FilmNative.Close(film);
        }
    }
}
