/*
 * Stands behind PlatformManager in the tests and lists the calls that reach it. Most members go
 * through Call, which notes the name and then throws if Throws is set; Initialize does the same
 * over several frames, while Update and IsConsole do neither.
 */
using System.Collections;
using Halcyra.Core.Internal;

namespace Halcyra.Core.Tests.Platform;

/// <summary>A platform whose answers and failures the test sets.</summary>
public sealed class FakePlatform : IPlatform
{
    public bool Throws { get; set; }
    public bool SignedIn { get; set; }
    public int InitializeFrames { get; set; }
    public List<string> Calls { get; } = new();

    public IEnumerator Initialize(PlatformManager manager)
    {
        // An iterator's body starts at the first MoveNext, so this is noted when the task first
        // runs, and a failure comes after the waiting frames.
        Calls.Add("Initialize");
        for (var i = 0; i < InitializeFrames; i++) yield return null;
        if (Throws) throw new InvalidOperationException("Initialize failed");
    }

    public void Update() { }

    public void Shutdown() => Call("Shutdown");

    public void SetPresence(string localizationId) => Call("SetPresence " + localizationId);

    /// <summary>What <see cref="IsOverlayOpen"/> answers (open unless the test says otherwise).</summary>
    public bool OverlayOpen { get; set; } = true;

    public bool IsOverlayOpen => Call("IsOverlayOpen", OverlayOpen);

    public bool IsSignedIn => Call("IsSignedIn", SignedIn);

    public string Username => Call("Username", "Player");

    public bool IsConsole => false;

    private T Call<T>(string what, T result)
    {
        Call(what);
        return result;
    }

    private void Call(string what)
    {
        // Noted before the throw, so a test can see that a failing call did arrive.
        Calls.Add(what);
        if (Throws) throw new InvalidOperationException(what + " failed");
    }
}
