/*
 * Starts a platform server in this process, then in each round fetches one pack three ways in
 * turn: through the delivery client, by curl to nowhere and by curl to a file. Client and Curl
 * return seconds per download, and Report turns each list into throughput by way of the pack's
 * size. The functions share the server address, token, size and temporary root set up at the top.
 * Downloads are deleted as the rounds go, and the root folder goes last.
 */
using System.Diagnostics;
using System.Globalization;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.Services.Online;
using Halcyra.PlatformServices;

// Pack download throughput over loopback: the game's delivery client (ranged GET, written to the partial file,
// SHA-256 checked, installed) against curl fetching the same pack from the same server, in one run.
// Usage: dotnet run -c Release --project bench/Halcyra.Delivery.Bench -- [PACK] [ROUNDS]
var pack = args.Length > 0 ? args[0] : "Chapter3";
var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
var packs = PlatformServer.DefaultPacksFolder() ?? throw new InvalidOperationException("run scripts/setup first");
var root = Path.Combine(Path.GetTempPath(), "halcyra-delivery-bench-" + Environment.ProcessId);
var token = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
await using var server = await PlatformServer.StartAsync(new ServerOptions { PacksFolder = packs, DataFolder = Path.Combine(root, "server") }, token);
var size = new FileInfo(Path.Combine(packs, pack + ".zip")).Length;
var url = new Uri(server.Url, "/delivery/packs/" + pack);
Console.WriteLine($"pack {pack}: {size / 1048576.0:0.00} MiB from {server.Url}, {rounds} rounds each (first round of each warms up and is not counted)");

double Client(int round)
{
    // A folder of its own per round starts the client with nothing installed, so each round is a
    // full download.
    var folder = Path.Combine(root, "install-" + round);
    using var connection = new PlatformServicesConnection(server.Url, token);
    using var delivery = new OnlineAssetDelivery(connection, folder, packs, []);
    // Started after the connection and delivery objects exist, so their construction is not timed;
    // polling can add a millisecond or so.
    var clock = Stopwatch.StartNew();
    var request = delivery.RetrievePack(pack);
    while (request.Status is not (AssetPackStatus.Available or AssetPackStatus.Failed)) Thread.Sleep(1);
    var seconds = clock.Elapsed.TotalSeconds;
    if (request.Status != AssetPackStatus.Available) throw new InvalidOperationException("download failed: " + request.Error);
    Directory.Delete(folder, true);
    return seconds;
}

double Curl(string output)
{
    var start = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardOutput = true };
    foreach (var a in new[] { "-s", "-o", output, "-H", "Authorization: Bearer " + token, "-w", "%{time_total}", url.AbsoluteUri }) start.ArgumentList.Add(a);
    using var process = Process.Start(start)!;
    // The time is curl's own total, which leaves out starting the process.
    var time = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException("curl failed: " + process.ExitCode);
    if (output != "/dev/null") File.Delete(output);
    return double.Parse(time, CultureInfo.InvariantCulture);
}

string Report(string name, IList<double> seconds)
{
    // Skip comes before Order, so it drops the warm-up round and not the fastest one. At least two
    // rounds are needed; with 7, six remain and the median is index 3, the upper of the middle
    // two.
    var sorted = seconds.Skip(1).Order().ToList();
    var median = sorted[sorted.Count / 2];
    return $"{name,-36} median {size / 1048576.0 / median,8:0.0} MiB/s ({median * 1000,7:0.0} ms), best {size / 1048576.0 / sorted[0],8:0.0} MiB/s";
}

var client = new List<double>();
var curl = new List<double>();
var curlFile = new List<double>();
Directory.CreateDirectory(root);
for (var i = 0; i < rounds; i++)
{
    client.Add(Client(i));
    curl.Add(Curl("/dev/null"));
    curlFile.Add(Curl(Path.Combine(root, "curl-" + i + ".zip")));
}
Console.WriteLine(Report("delivery client (to file, SHA-256)", client));
Console.WriteLine(Report("curl -o FILE", curlFile));
Console.WriteLine(Report("curl -o /dev/null", curl));
Directory.Delete(root, true);
