/*
 * Sets up a save system ready for use and turns its callback tasks into plain calls that return
 * the result. The constructor builds the ServiceHost first, because the save system singleton is
 * taken from its content, and disposing this host disposes that one.
 */
using Halcyra.Core.Tests.Platform;
using Halcyra.Save;

namespace Halcyra.Core.Tests.Save;

/// <summary>A host whose save system runs over in-memory stores (or the fallback file stores), initialised.</summary>
public sealed class SaveSystemHost : IDisposable
{
    public SaveSystemHost(bool fileStores = false, bool hasLocal = true, bool initialize = true)
    {
        Cloud = new FakeSavePlatform();
        Local = new FakeSavePlatform();
        // With fileStores set, Cloud, Local and hasLocal have no effect: the two in-memory stores
        // exist but are not connected.
        Services = fileStores ? new ServiceHost() : new ServiceHost(new FakeAddon(new FakePlatform(), Cloud, Local, hasLocal));
        Saves = SaveSystem.Instance!;
        if (initialize) Services.Run(Saves.Initialize());
        // Drops the start-up messages, so tests can count the ones their own operations cause.
        Services.Engine.Log.Clear();
    }

    public ServiceHost Services { get; }
    public SaveSystem Saves { get; }
    public FakeSavePlatform Cloud { get; }
    public FakeSavePlatform Local { get; }
    public IEnumerable<string> Messages => Services.Messages;

    public bool? Save(string name, string data, string title = "Title", string? key = null)
    {
        // Stays null when the callback never ran, which keeps that case apart from a reported
        // false.
        bool? result = null;
        Services.Run(Saves.SaveToFileAsync(name, title, data, ok => result = ok, key));
        return result;
    }

    /// <summary>The loaded text; "(not called)" when the callback never ran.</summary>
    public string? Load(string name, string? key = null)
    {
        var result = "(not called)";
        Services.Run(Saves.LoadFromFile(name, text => result = text, key));
        return result;
    }

    public void Dispose() => Services.Dispose();
}
