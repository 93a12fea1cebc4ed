/*
 * Serves asset packs over HTTP while playing the faults that FaultSettings describes. A download
 * passes its checks in a fixed order: unknown pack, network, byte range, hold; the first that
 * fails answers with an error body and ends the request. Only then are the headers set and the
 * file streamed in chunks paced by the RateLimiter. Range ends are inclusive, so lengths add one.
 * The network is checked again after each chunk, so a change of faults also reaches a download
 * already running.
 */
using System.Globalization;
using System.Net.Http.Headers;
using Halcyra.PlatformServices.Contracts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Halcyra.PlatformServices.Delivery;

/// <summary>Asset delivery: the pack list with sizes and digests, the phone's network type, and each pack's bytes with
/// range requests, sent at the fault settings' rate, cut or held back where they say.</summary>
internal static class DeliveryEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var delivery = app.MapGroup(Routes.DELIVERY);
        delivery.MapGet(Routes.PACKS, (PackCatalog catalog, FaultSettings faults) => TypedResults.Json(new PacksReply(FaultSettings.NetworkName(faults.Network),
            catalog.Packs.OrderBy(p => p.Name, StringComparer.Ordinal).Select(p => new PackWire(p.Name, p.Size, p.Sha256)).ToList()), WireJson.Default.PacksReply));
        delivery.MapGet(Routes.NETWORK, (FaultSettings faults) => TypedResults.Json(new NetworkReply(FaultSettings.NetworkName(faults.Network)), WireJson.Default.NetworkReply));
        delivery.MapGet(Routes.PACK, (HttpContext context, string name, PackCatalog catalog, FaultSettings faults, RateLimiter limiter)
            => ServeAsync(context, catalog.Find(name), faults, limiter));
    }

    private static async Task ServeAsync(HttpContext context, PackEntry? pack, FaultSettings faults, RateLimiter limiter)
    {
        var response = context.Response;
        if (pack is null)
        {
            await Refuse(context, StatusCodes.Status404NotFound, "BundleUnavailable").ConfigureAwait(false);
            return;
        }
        // Compares the raw, undecoded text of whole parameters, case included:
        // "?a=1&cellular=allowed" passes, "?cellular=Allowed" does not.
        var cellularAllowed = context.Request.QueryString.Value?.TrimStart('?').Split('&').Contains(Routes.CELLULAR_QUERY) == true;
        if (Blocked(faults.Network, cellularAllowed) is { } reason)
        {
            await Refuse(context, StatusCodes.Status503ServiceUnavailable, reason).ConfigureAwait(false);
            return;
        }
        if (!TryParseRange(context.Request.Headers.Range.ToString(), pack.Size, out var start, out var end))
        {
            response.Headers.ContentRange = "bytes */" + pack.Size.ToString(CultureInfo.InvariantCulture);
            await Refuse(context, StatusCodes.Status416RangeNotSatisfiable, "BadRange").ConfigureAwait(false);
            return;
        }
        // Held: the reply is a part that stops short of the pack's last byte, and a request for it is told to wait.
        if (faults.IsHeld(pack.Name))
        {
            if (start >= pack.Size - 1)
            {
                await Refuse(context, StatusCodes.Status503ServiceUnavailable, "Held").ConfigureAwait(false);
                return;
            }
            // In a pack of 100 bytes the last offset is 99: a request from 0 gets bytes 0-98 as a
            // 206, and a follow-up from 99 gets the 503 above.
            end = Math.Min(end, pack.Size - 2);
        }
        // Judged by the bytes to be sent, not by the header: "bytes=0-" on a pack that is not held
        // covers it all and gets a 200.
        var partial = start > 0 || end < pack.Size - 1;
        response.StatusCode = partial ? StatusCodes.Status206PartialContent : StatusCodes.Status200OK;
        response.ContentType = "application/zip";
        response.ContentLength = end - start + 1;
        response.Headers.AcceptRanges = "bytes";
        response.Headers.ETag = new EntityTagHeaderValue("\"" + pack.Sha256 + "\"").ToString();
        if (partial) response.Headers.ContentRange = new ContentRangeHeaderValue(start, end, pack.Size).ToString();

        var cancel = context.RequestAborted;
        // Taken only after the refusals above, so a request turned away there does not use up the
        // corruption.
        var corrupt = faults.TakeCorruption(pack.Name);
        var dropAfter = faults.DropAfterBytes;
        await using var file = new FileStream(pack.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous);
        file.Position = start;
        // Each chunk is read into this one array, so ChunkSize() must not exceed 65,536, or
        // AsMemory throws.
        var buffer = new byte[64 * 1024];
        long sent = 0, left = end - start + 1;
        try
        {
            while (left > 0)
            {
                var chunk = (int)Math.Min(left, limiter.ChunkSize());
                // Shortens the chunk that would cross the drop limit, so the cut falls on the
                // exact byte: with a limit of 100,000 and chunks of 65,536, the second chunk is
                // 34,464.
                if (dropAfter > 0) chunk = (int)Math.Min(chunk, Math.Max(1, dropAfter - sent));
                await limiter.TakeAsync(chunk, cancel).ConfigureAwait(false);
                var read = await file.ReadAsync(buffer.AsMemory(0, chunk), cancel).ConfigureAwait(false);
                if (read <= 0) break;
                if (corrupt)
                {
                    // XOR with a nonzero value is sure to change the first byte sent; the length
                    // stays right, so only a check of the content can notice.
                    buffer[0] ^= 0x5A;
                    corrupt = false;
                }
                await response.Body.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                // Pushes each chunk out at once, so the client sees the limiter's pace instead of
                // bursts from a buffer.
                await response.Body.FlushAsync(cancel).ConfigureAwait(false);
                sent += read;
                left -= read;
                // A dropped connection or a network that went away mid-download: the client sees the stream end early.
                if ((dropAfter > 0 && sent >= dropAfter && left > 0) || Blocked(faults.Network, cellularAllowed) is not null)
                {
                    // The status and headers have already gone out, so an error reply is no longer
                    // possible; breaking the connection is what tells the client.
                    context.Abort();
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away.
        }
    }

    /// <summary>Why the phone could not download now, or null when it can.</summary>
    private static string? Blocked(NetworkType network, bool cellularAllowed) => network switch
    {
        NetworkType.None => "NoNetwork",
        NetworkType.Cellular when !cellularAllowed => "WaitingForWifi",
        _ => null,
    };

    private static Task Refuse(HttpContext context, int status, string error)
    {
        // Must come before the body, because the first write sends the headers and fixes the
        // status.
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorReply(error), WireJson.Default.ErrorReply);
    }

    /// <summary>No header is the whole pack; "bytes=N-" and "bytes=N-M" are served; anything else is refused.</summary>
    internal static bool TryParseRange(string header, long size, out long start, out long end)
    {
        start = 0;
        end = size - 1;
        if (string.IsNullOrEmpty(header)) return true;
        if (!RangeHeaderValue.TryParse(header, out var range) || range.Unit != "bytes" || range.Ranges.Count != 1) return false;
        var only = range.Ranges.First();
        if (only.From is null) return false;
        start = only.From.Value;
        // With a size of 100, "bytes=50-" and "bytes=50-500" both give 50 to 99, while
        // "bytes=100-" fails the start check below.
        end = Math.Min(only.To ?? size - 1, size - 1);
        return start >= 0 && start < size && end >= start;
    }
}
