using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.Services.Online;
using Halcyra.PlatformServices;
using Halcyra.PlatformServices.Tests;

// Pack download throughput over loopback, from our platform-services server and from a plain web server (Debian's
// nginx over the same packs folder, as a content delivery network would serve it): the game's delivery client (ranged
// GET, written to the partial file, SHA-256 checked, installed) and curl fetching the same pack, in one run; then the
// resume after a dropped connection from each.
// Usage: dotnet run -c Release --project bench/Halcyra.Delivery.Bench -- [PACK] [ROUNDS]
var pack = args.Length > 0 ? args[0] : "Chapter3";
var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
var packs = PlatformServer.DefaultPacksFolder() ?? throw new InvalidOperationException("run scripts/setup first");
var root = Path.Combine(Path.GetTempPath(), "halcyra-delivery-bench-" + Environment.ProcessId);
var token = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
await using var server = await PlatformServer.StartAsync(new ServerOptions { PacksFolder = packs, DataFolder = Path.Combine(root, "server") }, token);
var nginx = NginxFolder.Missing is null ? NginxFolder.Start(packs) : null;
var size = new FileInfo(Path.Combine(packs, pack + ".zip")).Length;
Console.WriteLine($"pack {pack}: {size / 1048576.0:0.00} MiB, {rounds} rounds each (the first round of each warms up and is not counted); load {File.ReadAllText("/proc/loadavg").Trim()}");
Console.WriteLine($"our service at {server.Url}; " + (nginx is null ? "nginx: " + NginxFolder.Missing : $"nginx at {nginx.Url}"));

OnlineAssetDelivery Delivery(PackOrigin origin, string folder) => new(origin, folder, packs, []);

PackOrigin Service(PlatformServicesConnection connection) => PackOrigin.Service(connection);

PackOrigin Folder() => PackOrigin.Folder(nginx!.Url.AbsoluteUri, out var error) ?? throw new InvalidOperationException(error);

// One download to its end; with a drop, the connection is cut once the client holds `dropAt` bytes.
(double Seconds, double AfterDrop) Client(bool fromNginx, int round, long dropAt = 0)
{
    var folder = Path.Combine(root, "install-" + round);
    using var connection = new PlatformServicesConnection(server.Url, token);
    using var origin = fromNginx ? Folder() : Service(connection);
    using var delivery = Delivery(origin, folder);
    if (dropAt > 0 && !fromNginx) server.Faults.Apply(new JsonObject { ["dropAfterBytes"] = dropAt });
    var clock = Stopwatch.StartNew();
    var request = delivery.RetrievePack(pack);
    var dropped = TimeSpan.Zero;
    while (request.Status is not (AssetPackStatus.Available or AssetPackStatus.Failed))
    {
        if (dropAt > 0 && dropped == TimeSpan.Zero && request.BytesDownloaded >= dropAt)
        {
            dropped = clock.Elapsed;
            if (fromNginx) nginx!.DropConnections();
            else server.Faults.Apply(new JsonObject { ["dropAfterBytes"] = 0 });
        }
        Thread.SpinWait(100);
    }
    var seconds = clock.Elapsed.TotalSeconds;
    if (request.Status != AssetPackStatus.Available) throw new InvalidOperationException("download failed: " + request.Error);
    Directory.Delete(folder, true);
    return (seconds, seconds - dropped.TotalSeconds);
}

double Curl(Uri url, string output, bool withToken)
{
    var start = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardOutput = true };
    var arguments = new List<string> { "-s", "-o", output, "-w", "%{time_total}" };
    if (withToken) arguments.AddRange(["-H", "Authorization: Bearer " + token]);
    arguments.Add(url.AbsoluteUri);
    foreach (var a in arguments) start.ArgumentList.Add(a);
    using var process = Process.Start(start)!;
    var time = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException("curl failed: " + process.ExitCode);
    if (output != "/dev/null") File.Delete(output);
    return double.Parse(time, CultureInfo.InvariantCulture);
}

string Report(string name, IList<double> seconds)
{
    var sorted = seconds.Skip(1).Order().ToList();
    var median = sorted[sorted.Count / 2];
    return $"{name,-46} median {size / 1048576.0 / median,8:0.0} MiB/s ({median * 1000,7:0.0} ms), best {size / 1048576.0 / sorted[0],8:0.0} MiB/s";
}

Directory.CreateDirectory(root);
var serviceUrl = new Uri(server.Url, "/delivery/packs/" + pack);
var results = new List<(string, List<double>)>();
foreach (var fromNginx in nginx is null ? new[] { false } : new[] { false, true })
{
    var where = fromNginx ? "nginx" : "our service";
    var url = fromNginx ? new Uri(nginx!.Url, pack + ".zip") : serviceUrl;
    var client = new List<double>();
    var curl = new List<double>();
    for (var i = 0; i < rounds; i++)
    {
        client.Add(Client(fromNginx, i).Seconds);
        curl.Add(Curl(url, "/dev/null", !fromNginx));
    }
    results.Add(($"{where}: delivery client (to file, SHA-256)", client));
    results.Add(($"{where}: curl -o /dev/null", curl));
}
foreach (var (name, seconds) in results) Console.WriteLine(Report(name, seconds));

// A dropped connection at 40 % of the pack, both servers held to the same rate so that the cut lands where it is
// meant to: the whole download's time and the time from the drop to the installed pack.
const long RATE = 64L << 20;
var dropAt = size * 2 / 5;
server.Faults.Apply(new JsonObject { ["rate"] = RATE });
if (nginx is not null)
{
    nginx.Dispose();
    nginx = NginxFolder.Start(packs, RATE);
}
Console.WriteLine($"resume after a drop, both at {RATE >> 20} MiB/s per connection:");
foreach (var fromNginx in nginx is null ? new[] { false } : new[] { false, true })
{
    var runs = Enumerable.Range(0, 5).Select(i => Client(fromNginx, 100 + i, dropAt)).Skip(1).OrderBy(r => r.Seconds).ToList();
    var median = runs[runs.Count / 2];
    Console.WriteLine($"{(fromNginx ? "nginx" : "our service")}: dropped at {dropAt / 1048576.0:0.0} MiB, resumed by range: whole download {median.Seconds * 1000:0.0} ms, from the drop to the installed pack {median.AfterDrop * 1000:0.0} ms (median of 4)");
}
if (nginx is not null)
{
    var resumed = nginx.Requests().Where(r => r.Status == 206).ToList();
    Console.WriteLine($"nginx answered {resumed.Count} resumed requests (206), each sending only the rest: {string.Join(", ", resumed.Select(r => r.Range + " -> " + (r.Bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MiB"))}");
    nginx.Dispose();
}
Directory.Delete(root, true);
