/*
 * Turns a request body into a typed value or a ready 4xx answer, so handlers need no JSON error
 * handling of their own. ReadAsync returns exactly one non-null half of its pair: callers return
 * Problem if it is set and may then use Value without a null check. Bytes are collected under the
 * limit first and parsed only once complete.
 */
using System.Text.Json;

namespace Flipside.Server;

/// <summary>Reads a request's JSON body under a size limit, answering a bad or oversized one as a problem.</summary>
public static class Body
{
    /// <summary>The contract's JSON: camelCase names, case-insensitive on reading.</summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict };

    /// <summary>The body as T, or the problem that answers it.</summary>
    public static async Task<(T? Value, IResult? Problem)> ReadAsync<T>(HttpRequest request, int maxBytes, CancellationToken ct) where T : class
    {
        // A body without a declared length gives null here, which compares false; the count kept
        // while reading catches that one.
        if (request.ContentLength > maxBytes)
        {
            return (null, Problems.TooLarge($"The body may be at most {maxBytes} bytes."));
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        try
        {
            while ((read = await request.Body.ReadAsync(chunk, ct)) > 0)
            {
                // Checked before the write, so the buffer never holds more than maxBytes: with
                // 1000 of 1024 bytes held, a read of 24 fits and 25 is refused.
                if (buffer.Length + read > maxBytes)
                {
                    return (null, Problems.TooLarge($"The body may be at most {maxBytes} bytes."));
                }
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException fault) when (fault.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Problems.TooLarge($"The body may be at most {maxBytes} bytes."));
        }
        if (buffer.Length == 0)
        {
            return (null, Problems.BadRequest("The request needs a JSON body."));
        }
        try
        {
            // The buffer's array can be longer than its content, and stray bytes past Length would
            // fail the parse. A body of the bare literal null parses to null and is refused below.
            var value = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Json);
            return value is null ? (null, Problems.BadRequest("The body must be a JSON object.")) : (value, null);
        }
        catch (JsonException fault)
        {
            // A fault at the root adds no place; one in a member adds, for example, " at $.score".
            var where = string.IsNullOrEmpty(fault.Path) || fault.Path == "$" ? "" : $" at {fault.Path}";
            return (null, Problems.BadRequest($"The body is not the JSON expected{where}."));
        }
    }
}
