using System.Globalization;
using System.Runtime.CompilerServices;

namespace Halcyra.Desktop;

/// <summary>Parts of the runtime that the window's start needs a little later, made ready on a worker thread while the
/// main thread opens the window: the culture data (the first formatted log line loads them), the console's error
/// stream (the sound device's error capture writes to it) and the GL binding's string marshalling. Each is made once
/// per process whichever thread comes first, so the main thread only waits for what is not ready yet.</summary>
internal static class RuntimeWarmUp
{
    public static void Begin() => Task.Run(() =>
    {
        _ = string.Create(CultureInfo.InvariantCulture, $"{1,6} {"warm",-9} {CultureInfo.CurrentCulture.Name}");
        _ = Console.Error;
        RuntimeHelpers.RunClassConstructor(typeof(Silk.NET.Core.Native.SilkMarshal).TypeHandle);
    });
}
