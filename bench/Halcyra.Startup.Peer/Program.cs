using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

// The start-up benchmark's yardstick: the least a program with our SDL binding and GL loader must do to show a
// frame. It opens a 1280x720 window with an OpenGL 3.3 core context, clears and presents one frame, and with
// --screenshot FILE reads it back and writes it as a PNG, the way the game's one-frame run does.
// With HALCYRA_STARTUP_STAMP=1 it prints the moment the first swap returned, as the game does.
string? screenshot = null;
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--screenshot") screenshot = args[i + 1];
return Peer.Run(screenshot);

internal static unsafe class Peer
{
    public static int Run(string? screenshot)
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            Console.Error.WriteLine("SDL could not start: " + SDL_GetError());
            return 1;
        }
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        var window = SDL_CreateWindow("peer", 1280, 720, SDL_WindowFlags.SDL_WINDOW_OPENGL);
        if (window == null)
        {
            Console.Error.WriteLine("no window: " + SDL_GetError());
            return 1;
        }
        var context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            Console.Error.WriteLine("no OpenGL 3.3: " + SDL_GetError());
            return 1;
        }
        SDL_GL_MakeCurrent(window, context);
        var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
        SDL_PumpEvents();
        gl.Viewport(0, 0, 1280, 720);
        gl.ClearColor(0.1f, 0.2f, 0.3f, 1);
        gl.Clear(ClearBufferMask.ColorBufferBit);
        SDL_GL_SwapWindow(window);
        if (Environment.GetEnvironmentVariable("HALCYRA_STARTUP_STAMP") == "1")
            Console.Error.WriteLine("first-present " + Stopwatch.GetTimestamp().ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (screenshot is not null)
        {
            // After the swap the front buffer holds the presented frame.
            var pixels = new byte[1280 * 720 * 4];
            gl.ReadBuffer(ReadBufferMode.Front);
            fixed (byte* p = pixels) gl.ReadPixels(0, 0, 1280, 720, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            WritePng(screenshot, pixels, 1280, 720);
        }
        gl.Dispose();
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    // GL rows run bottom-up; PNG rows top-down.
    private static void WritePng(string path, byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = height - 1; y >= 0; y--)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
