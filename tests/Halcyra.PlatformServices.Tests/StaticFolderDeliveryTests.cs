using System.Security.Cryptography;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.Services.Online;
using Xunit;

namespace Halcyra.PlatformServices.Tests;

/// <summary>Packs and their manifest from a plain web server (nginx over a folder), as a studio hosts them on a content
/// delivery network: nothing of ours runs on the server side.</summary>
public sealed class StaticFolderDeliveryTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-static-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly List<string> m_Messages = new();

    public StaticFolderDeliveryTests() => Directory.CreateDirectory(m_Root);

    private string Install => Path.Combine(m_Root, "install");

    private static string Sha(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    /// <summary>A folder to serve: the built packs' manifest and packs (linked), with <paramref name="replaced"/> packs
    /// as files of the test's own.</summary>
    private string Folder(params string[] replaced)
    {
        var folder = Path.Combine(m_Root, "www");
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Services.Packs))
        {
            var name = Path.GetFileName(file);
            if (replaced.Contains(Path.GetFileNameWithoutExtension(name))) File.Copy(file, Path.Combine(folder, name));
            else File.CreateSymbolicLink(Path.Combine(folder, name), file);
        }
        return folder;
    }

    private static void Corrupt(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        file.Position = file.Length / 3;
        var b = file.ReadByte();
        file.Position = file.Length / 3;
        file.WriteByte((byte)(b ^ 0xA5));
    }

    private (PackOrigin Origin, OnlineAssetDelivery Delivery) Client(NginxFolder server, Action<string>? onMessage = null)
    {
        var origin = PackOrigin.Folder(server.Url.AbsoluteUri, out var error) ?? throw new InvalidOperationException(error);
        var delivery = new OnlineAssetDelivery(origin, Install, Services.Packs, ["Videos"], m =>
        {
            lock (m_Messages) m_Messages.Add(m);
            onMessage?.Invoke(m);
        });
        return (origin, delivery);
    }

    [NginxFact]
    public void Every_pack_comes_whole_from_a_plain_folder_and_a_connection_dropped_mid_pack_resumes_where_it_ended()
    {
        // Slow enough per connection that the cut lands inside the largest pack, whatever the machine's load.
        using var server = NginxFolder.Start(Folder(), rateBytes: 4 << 20);
        var (origin, delivery) = Client(server);
        using (origin)
        using (delivery)
        {
            var size = delivery.GetDownloadSize("Chapter3");
            Services.WaitFor(() => size.IsDone);
            Assert.Equal(new FileInfo(Path.Combine(Services.Packs, "Chapter3.zip")).Length, size.Result);

            var requests = new[] { "Chapter3", "Chapter2", "Epilogue", "Subtitles" }.Select(delivery.RetrievePack).ToList();
            var chapter3 = requests[0];
            Services.WaitFor(() => chapter3.BytesDownloaded >= 2 << 20, 60);
            server.DropConnections();
            foreach (var request in requests) Services.WaitFinished(request, 90);

            foreach (var request in requests)
            {
                Assert.Equal(AssetPackStatus.Available, request.Status);
                Assert.Equal(Sha(Path.Combine(Services.Packs, request.Name + ".zip")), Sha(request.PackFilePath!));
                Assert.StartsWith(Install, request.PackFilePath, StringComparison.Ordinal);
            }
            Assert.True(delivery.IsPackDownloaded("Chapter3"));
            Assert.Empty(Directory.GetFiles(Install, "*.part"));
        }
        // The cut request is not logged (its worker ended); the one after it asked for the rest and got exactly that.
        var total = new FileInfo(Path.Combine(Services.Packs, "Chapter3.zip")).Length;
        var resumed = Assert.Single(server.Requests(), r => r.Uri == "/packs/Chapter3.zip");
        Assert.Equal(206, resumed.Status);
        Assert.StartsWith("bytes=", resumed.Range, StringComparison.Ordinal);
        var from = long.Parse(resumed.Range["bytes=".Length..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(from, 2 << 20, total - 1);
        Assert.Equal(total - from, resumed.Bytes);
    }

    [NginxFact]
    public void A_corrupted_pack_is_refused_and_fetched_again_and_one_that_stays_corrupted_is_never_handed_out()
    {
        var folder = Folder("Epilogue", "Subtitles");
        Corrupt(Path.Combine(folder, "Epilogue.zip"));
        Corrupt(Path.Combine(folder, "Subtitles.zip"));
        using var server = NginxFolder.Start(folder);
        // The studio notices and uploads the right Epilogue as soon as the first copy is refused; Subtitles stays broken.
        var (origin, delivery) = Client(server, m =>
        {
            if (m.StartsWith("Pack Epilogue did not match", StringComparison.Ordinal))
                File.Copy(Path.Combine(Services.Packs, "Epilogue.zip"), Path.Combine(folder, "Epilogue.zip"), overwrite: true);
        });
        using (origin)
        using (delivery)
        {
            var epilogue = delivery.RetrievePack("Epilogue");
            var subtitles = delivery.RetrievePack("Subtitles");
            Services.WaitFinished(epilogue, 60);
            Services.WaitFinished(subtitles, 60);

            Assert.Equal(AssetPackStatus.Available, epilogue.Status);
            Assert.Equal(Sha(Path.Combine(Services.Packs, "Epilogue.zip")), Sha(epilogue.PackFilePath!));
            Assert.Equal(AssetPackStatus.Failed, subtitles.Status);
            Assert.Null(subtitles.PackFilePath);
            Assert.False(delivery.IsPackDownloaded("Subtitles"));
            Assert.False(File.Exists(Path.Combine(Install, "Subtitles.zip")));
        }
        lock (m_Messages) Assert.Contains("Pack Epilogue did not match its manifest; discarded and fetched again", m_Messages);
        Assert.Equal(2, server.Requests().Count(r => r.Uri == "/packs/Epilogue.zip" && r.Status == 200));
        // The first download and two more, then it counts as failed.
        Assert.Equal(3, server.Requests().Count(r => r.Uri == "/packs/Subtitles.zip"));
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/packs", "http://127.0.0.1:8080/packs/")]
    [InlineData("https://cdn.example/game/1.0/", "https://cdn.example/game/1.0/")]
    [InlineData("ftp://cdn.example/packs/", null)]
    [InlineData("http://cdn.example/packs/?sig=1", null)]
    [InlineData("http://user:secret@cdn.example/packs/", null)]
    [InlineData("packs/", null)]
    public void A_packs_folder_address_is_http_or_https_without_query_or_credentials_and_always_names_a_folder(string url, string? expected)
    {
        using var origin = PackOrigin.Folder(url, out var error);
        Assert.Equal(expected, origin?.BaseAddress.AbsoluteUri);
        Assert.Equal(expected is null, error is not null);
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }
}
