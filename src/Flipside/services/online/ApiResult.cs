using System.Net;
using System.Text.Json;

namespace Flipside.Services.Online;

/// <summary>
/// What one call to the server came to: a platform status (success or one of the failure statuses the game knows), the
/// HTTP status (0 when the server gave no answer), the value read from a success, the ETag, and the problem details of
/// a refusal.
/// </summary>
/// <typeparam name="T">The value a success carries.</typeparam>
internal sealed record ApiResult<T>(SavedGameRequestStatus Status, int HttpStatus, T? Value, string? ETag, JsonElement? Problem)
{
    /// <summary>Whether the call did what it asked.</summary>
    public bool Ok => Status == SavedGameRequestStatus.Success;

    /// <summary>
    /// The server gave no final answer: out of reach, too slow, busy (429) or failing (5xx). A request that ends like
    /// this may be tried again later; any other failure is the server's last word on it.
    /// </summary>
    public bool Unanswered => HttpStatus is 0 or (int)HttpStatusCode.TooManyRequests or >= 500;

    /// <summary>The problem's stable type, or the empty text.</summary>
    public string ProblemType => Problem is { ValueKind: JsonValueKind.Object } p && p.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";

    /// <summary>The problem's detail (or title), for the log, or the empty text.</summary>
    public string ProblemText
    {
        get
        {
            if (Problem is not { ValueKind: JsonValueKind.Object } p)
            {
                return "";
            }

            foreach (var name in (ReadOnlySpan<string>)["detail", "title"])
            {
                if (p.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String)
                {
                    return v.GetString()!;
                }
            }

            return "";
        }
    }

    /// <summary>A success with a value.</summary>
    public static ApiResult<T> Success(T value, int httpStatus, string? etag) => new(SavedGameRequestStatus.Success, httpStatus, value, etag, null);

    /// <summary>A failure.</summary>
    public static ApiResult<T> Failure(SavedGameRequestStatus status, int httpStatus, JsonElement? problem = null) => new(status, httpStatus, default, null, problem);

    /// <summary>The same failure carrying another kind of value.</summary>
    public ApiResult<TOther> As<TOther>() => new(Status, HttpStatus, default, ETag, Problem);
}
