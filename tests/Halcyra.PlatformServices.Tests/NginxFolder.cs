using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Halcyra.PlatformServices.Tests;

/// <summary>Debian's nginx serving a folder as plain static files on a free loopback port, with a configuration of
/// its own written into a temporary prefix (its access log records each request's range and bytes sent); stopped
/// and removed at the end. It stands for any content delivery network or object store that honours range requests.</summary>
public sealed class NginxFolder : IDisposable
{
    public const string BINARY = "/usr/sbin/nginx";

    private readonly Process m_Master;

    private NginxFolder(string prefix, string folder, int port, Process master)
    {
        Prefix = prefix;
        Folder = folder;
        Port = port;
        m_Master = master;
    }

    /// <summary>Null when this machine has nginx; else why not.</summary>
    public static string? Missing => File.Exists(BINARY) ? null : "nginx is not installed (scripts/setup installs Debian's nginx)";

    public string Prefix { get; }
    public string Folder { get; }
    public int Port { get; }
    public Uri Url => new("http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/packs/");
    public string AccessLog => Path.Combine(Prefix, "access.log");

    /// <summary>Serves <paramref name="folder"/> under /packs/, at most <paramref name="rateBytes"/> a second per
    /// connection when given (so that a test can cut a download part way), and the file <paramref name="slowFile"/>
    /// at <paramref name="slowRate"/> (so that it is still on its way when a test wants it to be).</summary>
    public static NginxFolder Start(string folder, long? rateBytes = null, string? slowFile = null, long slowRate = 0)
    {
        var prefix = Path.Combine(Path.GetTempPath(), "halcyra-nginx-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(prefix);
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            File.WriteAllText(Path.Combine(prefix, "nginx.conf"), Configuration(prefix, folder, port, rateBytes, slowFile, slowRate));
            var start = new ProcessStartInfo(BINARY) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-p", prefix + "/", "-c", Path.Combine(prefix, "nginx.conf"), "-e", Path.Combine(prefix, "error.log") }) start.ArgumentList.Add(a);
            var master = Process.Start(start)!;
            if (WaitListening(port, master)) return new NginxFolder(prefix, folder, port, master);
            // Another program took the port between asking and binding: try another.
            try { master.Kill(true); } catch (InvalidOperationException) { }
            master.WaitForExit();
            var why = File.Exists(Path.Combine(prefix, "error.log")) ? File.ReadAllText(Path.Combine(prefix, "error.log")) : "";
            master.Dispose();
            if (attempt >= 3) throw new InvalidOperationException("nginx did not start: " + why);
        }
    }

    private static string Configuration(string prefix, string folder, int port, long? rate, string? slowFile, long slowRate) => $$"""
        {{(Environment.UserName == "root" ? "user root;" : "")}}
        daemon off;
        worker_processes 1;
        pid {{prefix}}/nginx.pid;
        events { worker_connections 64; }
        http {
            client_body_temp_path {{prefix}}/body;
            proxy_temp_path {{prefix}}/proxy;
            fastcgi_temp_path {{prefix}}/fastcgi;
            uwsgi_temp_path {{prefix}}/uwsgi;
            scgi_temp_path {{prefix}}/scgi;
            log_format delivery '$request_uri $status "$http_range" $body_bytes_sent';
            access_log {{prefix}}/access.log delivery;
            types { application/json json; application/zip zip; }
            sendfile on;
            server {
                listen 127.0.0.1:{{port}};
                location /packs/ {
                    alias {{folder}}/;
                    {{(rate is { } r ? "limit_rate " + r.ToString(CultureInfo.InvariantCulture) + ";" : "")}}
                }
                {{(slowFile is null ? "" : "location = /packs/" + slowFile + " { alias " + folder + "/" + slowFile + "; limit_rate " + slowRate.ToString(CultureInfo.InvariantCulture) + "; }")}}
            }
        }
        """;

    /// <summary>Ends the worker that serves the connections, as a crash or a network cut would: every download in
    /// flight loses its connection; the master starts a new worker on the same listening socket.</summary>
    public void DropConnections()
    {
        var workers = Workers();
        if (workers.Count == 0) throw new InvalidOperationException("nginx has no worker to end");
        foreach (var pid in workers)
        {
            using var worker = Process.GetProcessById(pid);
            worker.Kill();
        }
    }

    /// <summary>Serves at full speed from now on, the downloads in flight included: the configuration is reloaded and
    /// the workers that hold the slow connections are ended, so their clients come back to the new worker.</summary>
    public void LiftLimits()
    {
        var old = Workers();
        File.WriteAllText(Path.Combine(Prefix, "nginx.conf"), Configuration(Prefix, Folder, Port, null, null, 0));
        var reload = new ProcessStartInfo(BINARY) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-p", Prefix + "/", "-c", Path.Combine(Prefix, "nginx.conf"), "-e", Path.Combine(Prefix, "error.log"), "-s", "reload" }) reload.ArgumentList.Add(a);
        using (var signal = Process.Start(reload)!) signal.WaitForExit();
        var clock = Stopwatch.StartNew();
        while (!Workers().Except(old).Any())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("nginx did not reload");
            Thread.Sleep(20);
        }
        foreach (var pid in old.Intersect(Workers()))
        {
            try
            {
                using var worker = Process.GetProcessById(pid);
                worker.Kill();
            }
            catch (ArgumentException)
            {
            }
        }
    }

    private List<int> Workers() => Directory.EnumerateDirectories("/proc")
        .Select(d => int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : 0)
        .Where(pid => pid > 0 && ParentOf(pid) == m_Master.Id).ToList();

    /// <summary>The access log's lines: request, status, Range header, bytes sent.</summary>
    public IReadOnlyList<(string Uri, int Status, string Range, long Bytes)> Requests()
    {
        if (!File.Exists(AccessLog)) return [];
        return File.ReadAllLines(AccessLog).Select(line =>
        {
            var parts = line.Split(' ');
            var range = line[(line.IndexOf('"', StringComparison.Ordinal) + 1)..line.LastIndexOf('"')];
            return (parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture), range == "-" ? "" : range, long.Parse(parts[^1], CultureInfo.InvariantCulture));
        }).ToList();
    }

    public void Dispose()
    {
        try
        {
            if (!m_Master.HasExited)
            {
                m_Master.Kill(true);
                m_Master.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
        }
        m_Master.Dispose();
        try { Directory.Delete(Prefix, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static int? ParentOf(int pid)
    {
        try
        {
            var stat = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat");
            // The command's name may hold spaces and parentheses; the fields after its closing one are plain.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(fields[1], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static bool WaitListening(int port, Process master)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (master.HasExited) return false;
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }
}
