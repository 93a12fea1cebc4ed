using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Halcyra.ServicesAbuse;

/// <summary>HTTP/1.1 by hand over a loopback socket, so that a request can carry any Host, any header and any body,
/// whole, cut short or stalled. Every request closes its connection; a missing answer is a status of 0.</summary>
internal sealed class RawHttp(int port)
{
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(20);

    /// <param name="sendBytes">how much of the body to send (null: all of it)</param>
    /// <param name="stallAfter">keep the connection open, silent, after what was sent, until the server answers or closes</param>
    public async Task<(int Status, string Body)> SendAsync(string method, string path, IDictionary<string, string?> headers, byte[]? body,
        long? declaredLength = null, int? sendBytes = null, bool stallAfter = false)
    {
        using var socket = new TcpClient();
        using var timeout = new CancellationTokenSource(TIMEOUT);
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port, timeout.Token);
            var stream = socket.GetStream();
            var head = new StringBuilder().Append(method).Append(' ').Append(path).Append(" HTTP/1.1\r\n");
            foreach (var (name, value) in headers)
                if (value is not null) head.Append(name).Append(": ").Append(value).Append("\r\n");
            if (body is not null) head.Append("Content-Length: ").Append(declaredLength ?? body.Length).Append("\r\n");
            head.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.Latin1.GetBytes(head.ToString()), timeout.Token);
            if (body is not null) await stream.WriteAsync(body.AsMemory(0, Math.Min(body.Length, sendBytes ?? body.Length)), timeout.Token);
            await stream.FlushAsync(timeout.Token);
            if (sendBytes is not null && !stallAfter)
            {
                // A client that dies mid-request: nothing comes back to it.
                socket.Client.Shutdown(SocketShutdown.Both);
                return (0, "");
            }
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var answer = await reader.ReadToEndAsync(timeout.Token);
            var space = answer.IndexOf(' ', StringComparison.Ordinal);
            if (!answer.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) || space < 0 || answer.Length < space + 4) return (0, answer);
            var split = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var content = split < 0 ? "" : answer[(split + 4)..];
            if (split >= 0 && answer[..split].Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)) content = Unchunk(content);
            return (int.Parse(answer.AsSpan(space + 1, 3)), content);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
            return (0, "");
        }
    }

    private static string Unchunk(string chunked)
    {
        var body = new StringBuilder();
        var at = 0;
        while (at < chunked.Length)
        {
            var end = chunked.IndexOf("\r\n", at, StringComparison.Ordinal);
            if (end < 0 || !int.TryParse(chunked.AsSpan(at, end - at), System.Globalization.NumberStyles.HexNumber, null, out var size) || size == 0) break;
            // Sizes count bytes; the answers here are ASCII JSON.
            body.Append(chunked, end + 2, Math.Min(size, chunked.Length - end - 2));
            at = end + 2 + size + 2;
        }
        return body.ToString();
    }
}
