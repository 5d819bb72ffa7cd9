/*
 * Turns an exception that escaped a request into one of two problem answers, telling a database
 * failure, also when wrapped one level deep, from everything else, and logs it first unless the
 * client has gone.
 */
using System.Data.Common;
using Microsoft.AspNetCore.Diagnostics;

namespace Flipside.Server;

/// <summary>Answers a fault as a problem: a database that does not answer is a 503, anything else a logged 500.</summary>
public sealed class FaultHandler(ILogger<FaultHandler> log) : IExceptionHandler
{
    /// <inheritdoc/>
    public async ValueTask<bool> TryHandleAsync(HttpContext httpContext, Exception exception, CancellationToken cancellationToken)
    {
        // Nobody is left to read an answer; true reports the fault as handled without logging or
        // writing anything. A cancellation while the client is still there goes on below.
        if (exception is OperationCanceledException && httpContext.RequestAborted.IsCancellationRequested)
        {
            return true;
        }
        var unavailable = exception is DbException or TimeoutException || exception.InnerException is DbException or TimeoutException;
        if (unavailable)
        {
            log.LogWarning(exception, "The database failed a request");
        }
        else
        {
            log.LogError(exception, "A request failed");
        }
        var result = unavailable
            ? Problems.Unavailable()
            : Problems.Make(500, "server-error", "Server error", "The server failed; the fault is logged.");
        await result.ExecuteAsync(httpContext);
        return true;
    }
}
