using System.Reflection;
using System.Runtime.InteropServices;

namespace Halcyra.Engine.Film.Native;

/// <summary>The flat functions of our FFmpeg shim (native/halcyra_film.c). Nothing here depends on FFmpeg's
/// own struct layouts; the two structs below are the shim's.</summary>
internal static unsafe partial class FilmNative
{
    public const string LIBRARY = "halcyra_film";

    public const int EOF = 0;
    public const int VIDEO = 1;
    public const int AUDIO = 2;
    public const int BLOCKED = 3;
    public const int AUDIO_END = 4;

    public const int WANT_VIDEO = 1;
    public const int WANT_AUDIO = 2;

    static FilmNative() => NativeLibrary.SetDllImportResolver(typeof(FilmNative).Assembly, Resolve);

    [StructLayout(LayoutKind.Sequential)]
    public struct Info
    {
        public int Width, Height;
        public double Duration;
        public double FrameRate;
        public int HasAudio;
        public int AudioRate;
        public int AudioChannels;
        public fixed byte VideoCodec[32];
        public int DecoderThreads;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct VideoFrame
    {
        public int Width, Height;
        public byte* Y, U, V;
        public int YStride, UStride, VStride;
        public double Pts;
        public double Duration;
        public int FullRange;
        public int Packed;
    }

    [LibraryImport(LIBRARY, EntryPoint = "hf_open", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr Open(string path, long offset, long size, int threads, out int code, byte* error, int errorLength);

    [LibraryImport(LIBRARY, EntryPoint = "hf_get_info")]
    public static partial int GetInfo(IntPtr film, out Info info);

    /// <summary>The next picture or sound chunk of a wanted kind (WANT_* bits): VIDEO, AUDIO, BLOCKED (nothing
    /// wanted can come until some of the other kind is taken), AUDIO_END (once, after the last sound), EOF,
    /// or a negative error.</summary>
    [LibraryImport(LIBRARY, EntryPoint = "hf_next")]
    public static partial int Next(IntPtr film, int want, byte* error, int errorLength);

    /// <summary>The picture of the last VIDEO, now owned by the caller (free it with <see cref="FreeFrame"/>);
    /// zero when it could not be taken.</summary>
    /// <summary>Pictures from now on as RGBA scaled to the size (0 x 0: the decoded planes); decoding thread only.</summary>
    [LibraryImport(LIBRARY, EntryPoint = "hf_set_scaled_output")]
    public static partial void SetScaledOutput(IntPtr film, int width, int height);

    [LibraryImport(LIBRARY, EntryPoint = "hf_take_video")]
    public static partial IntPtr TakeVideoFrame(IntPtr film, out VideoFrame frame);

    /// <summary>Any thread, also after the film was closed.</summary>
    [LibraryImport(LIBRARY, EntryPoint = "hf_frame_free")]
    public static partial void FreeFrame(IntPtr frame);

    [LibraryImport(LIBRARY, EntryPoint = "hf_audio")]
    public static partial int GetAudio(IntPtr film, out float* samples, out double pts);

    [LibraryImport(LIBRARY, EntryPoint = "hf_seek")]
    public static partial int Seek(IntPtr film, double seconds);

    [LibraryImport(LIBRARY, EntryPoint = "hf_close")]
    public static partial void Close(IntPtr film);

    /// <summary>Null when the shim loads; otherwise why it does not (shown in the error event).</summary>
    public static string? LoadProblem => s_LoadProblem.Value;

    private static readonly Lazy<string?> s_LoadProblem = new(() =>
    {
        try
        {
            return NativeLibrary.TryLoad(LIBRARY, typeof(FilmNative).Assembly, null, out _) ||
                   NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "lib" + LIBRARY + ".so"), out _)
                ? null
                : "the film decoder library lib" + LIBRARY + ".so (or the FFmpeg 5.1 libraries it needs: libavcodec59, " +
                  "libavformat59, libavutil57, libswresample4, libswscale6) could not be loaded";
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return e.Message;
        }
    });

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != LIBRARY) return IntPtr.Zero;
        foreach (var dir in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(assembly.Location) })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var file = Path.Combine(dir, "lib" + LIBRARY + ".so");
            if (File.Exists(file) && NativeLibrary.TryLoad(file, out var handle)) return handle;
        }
        return IntPtr.Zero;
    }

    public static string Text(byte* buffer) => Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
}
