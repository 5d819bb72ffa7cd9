namespace Flipside.Server;

/// <summary>Problem details answers with the server's stable types.</summary>
public static class Problems
{
    /// <summary>The prefix of every problem type.</summary>
    public const string TypePrefix = "urn:flipside:";

    /// <summary>The stable type of a status the server answers with when no handler chose a more precise one.</summary>
    public static string TypeFor(int status) => TypePrefix + status switch
    {
        400 => "bad-request",
        401 => "unauthorized",
        403 => "forbidden",
        404 => "not-found",
        405 => "bad-request",
        409 => "conflict",
        413 => "too-large",
        415 => "bad-request",
        422 => "run-rejected",
        428 => "precondition-required",
        429 => "rate-limited",
        503 => "unavailable",
        _ => status >= 500 ? "server-error" : "bad-request",
    };

    /// <summary>A 400 that says what is wrong.</summary>
    public static IResult BadRequest(string detail) => Make(400, "bad-request", "Bad request", detail);

    /// <summary>A 403 for another player's data.</summary>
    public static IResult Forbidden() => Make(403, "forbidden", "Forbidden", "A player reads and writes only their own data.");

    /// <summary>A 404.</summary>
    public static IResult NotFound(string detail) => Make(404, "not-found", "Not found", detail);

    /// <summary>A 409 for a display name in use.</summary>
    public static IResult NameTaken(string name) => Make(409, "name-taken", "Name taken", $"The display name \"{name}\" is in use.");

    /// <summary>A 413.</summary>
    public static IResult TooLarge(string detail) => Make(413, "too-large", "Too large", detail);

    /// <summary>A 503 for a database that does not answer.</summary>
    public static IResult Unavailable() => Make(503, "unavailable", "Unavailable", "The database does not answer; try again later.");

    /// <summary>A problem of the given status and type suffix, with extra members.</summary>
    public static IResult Make(int status, string type, string title, string detail, IDictionary<string, object?>? extensions = null) =>
        Results.Problem(detail: detail, statusCode: status, title: title, type: TypePrefix + type, extensions: extensions);
}
