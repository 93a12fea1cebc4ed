using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Halcyra.PlatformServices.Contracts;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Halcyra.PlatformServices.Http;

/// <summary>Reads a request's JSON body whole and strictly: valid UTF-8, no key twice, no string that is not
/// well-formed text, only the record's own fields where it says so. Anything else is refused with the reason, logged.</summary>
internal static class WireBody
{
    public readonly record struct Body<T>(T? Value, IResult? Refusal);

    /// <param name="empty">what an empty body stands for; null when a body is required</param>
    public static async Task<Body<T>> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> info, ILogger log, Func<T>? empty = null) where T : class
    {
        byte[] bytes;
        try
        {
            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted).ConfigureAwait(false);
            bytes = buffer.ToArray();
        }
        catch (BadHttpRequestException e)
        {
            return Refuse<T>(context, log, e.StatusCode, e.Message);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            return Refuse<T>(context, log, StatusCodes.Status400BadRequest, "the request body was cut off");
        }
        if (bytes.Length == 0)
            return empty is not null ? new Body<T>(empty(), null) : Refuse<T>(context, log, StatusCodes.Status400BadRequest, "a JSON body is needed");
        if (!Utf8.IsValid(bytes)) return Refuse<T>(context, log, StatusCodes.Status400BadRequest, "the body is not valid UTF-8");
        try
        {
            var value = JsonSerializer.Deserialize(bytes, info);
            if (value is null) return Refuse<T>(context, log, StatusCodes.Status400BadRequest, "a JSON object is needed");
            if (BadText(value, info) is { } field) return Refuse<T>(context, log, StatusCodes.Status400BadRequest, "\"" + field + "\" is not well-formed text");
            return new Body<T>(value, null);
        }
        catch (JsonException e)
        {
            return Refuse<T>(context, log, StatusCodes.Status400BadRequest, Describe(e));
        }
        catch (InvalidOperationException e)
        {
            // What the reader says of text it cannot turn into a string.
            return Refuse<T>(context, log, StatusCodes.Status400BadRequest, "bad JSON: " + e.Message);
        }
    }

    /// <summary>True when the text has no lone surrogate (an escaped one decodes to text no file or log can hold).</summary>
    public static bool IsWellFormed(string? text)
    {
        if (text is null) return true;
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else return false;
        }
        return true;
    }

    private static string? BadText<T>(T value, JsonTypeInfo<T> info)
    {
        foreach (var property in info.Properties)
        {
            switch (property.Get?.Invoke(value!))
            {
                case string s when !IsWellFormed(s):
                    return property.Name;
                case IEnumerable<KeyValuePair<string, string?>> map when map.Any(p => !IsWellFormed(p.Key) || !IsWellFormed(p.Value)):
                    return property.Name;
            }
        }
        return null;
    }

    private static string Describe(JsonException e)
    {
        // An unknown field of a record that takes only its own names it by its path.
        if (e.Message.Contains("could not be mapped", StringComparison.Ordinal) && e.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal))
            return "not understood: " + path[2..];
        return "bad JSON: " + e.Message;
    }

    private static Body<T> Refuse<T>(HttpContext context, ILogger log, int code, string reason)
    {
        log.LogWarning("Refused {Method} {Path}: {Reason}", context.Request.Method, context.Request.Path, reason);
        IResult result = context.Request.Path.StartsWithSegments(Routes.GAMES)
            ? TypedResults.Json(new StatusReply(WireStatus.BAD_INPUT_ERROR, reason), WireJson.Default.StatusReply, statusCode: code)
            : Replies.Error(code, reason);
        return new Body<T>(default, result);
    }
}
