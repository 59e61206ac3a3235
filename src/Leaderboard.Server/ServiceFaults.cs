using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Merla.Leaderboards.Server;

/// <summary>
/// What a request meets that is no fault of its own, and the requests the server cannot read. A body
/// that is malformed (broken chunks, shorter than its Content-Length) is a 400, one that arrives too
/// slowly a 408, one too large a 413: each logged once at information level with no stack trace, since
/// anyone can send them. A database that cannot be reached, is not answering or has no connection left
/// is a 503 with Retry-After: the client keeps its record and sends it later. Anything else is a 500
/// whose problem details carry the request's id, logged once with it, so an operator can find the one
/// line that explains it; the client sees no trace.
/// </summary>
internal sealed class ServiceFaults(RequestDelegate next, ILogger<ServiceFaults> log)
{
    public const int RetryAfterSeconds = 5;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e)
        {
            await AnswerBadRequest(context, e);
            return;
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is no one to answer.
            log.LogInformation("Request {RequestId} {Method} {Path}: the client went away before it was answered.", context.TraceIdentifier, context.Request.Method, context.Request.Path);
            return;
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            await Answer(context, e);
            return;
        }
        if (context.Response.StatusCode is StatusCodes.Status400BadRequest or StatusCodes.Status408RequestTimeout or StatusCodes.Status413PayloadTooLarge)
            log.LogInformation("Request {RequestId} {Method} {Path}: refused with {Status}.", context.TraceIdentifier, context.Request.Method, context.Request.Path, context.Response.StatusCode);
    }

    /// <summary>True for the database being down, unreachable, out of connections or too slow, as opposed to a fault in a statement.</summary>
    public static bool IsUnavailable(Exception e) => e switch
    {
        PostgresException postgres => postgres.SqlState.StartsWith("08", StringComparison.Ordinal) // connection
            || postgres.SqlState.StartsWith("53", StringComparison.Ordinal) // out of resources: too many clients, disk full
            || postgres.SqlState.StartsWith("57P", StringComparison.Ordinal) // shutting down, starting up
            || postgres.IsTransient,
        NpgsqlException or TimeoutException => true,
        _ => e.InnerException is { } inner && IsUnavailable(inner),
    };

    private async Task AnswerBadRequest(HttpContext context, BadHttpRequestException e)
    {
        log.LogInformation("Request {RequestId} {Method} {Path}: {Message}; answered {Status}.", context.TraceIdentifier, context.Request.Method, context.Request.Path, e.Message, e.StatusCode);
        if (context.Response.HasStarted) return;
        context.Response.Clear();
        var detail = e.StatusCode switch
        {
            StatusCodes.Status408RequestTimeout => "The request's body arrived too slowly.",
            StatusCodes.Status413PayloadTooLarge => "The request's body is too large.",
            _ => "The request's body cannot be read.",
        };
        await Results.Problem(detail, statusCode: e.StatusCode).ExecuteAsync(context);
    }

    private async Task Answer(HttpContext context, Exception e)
    {
        var id = context.TraceIdentifier;
        context.Response.Clear();
        IResult answer;
        if (IsUnavailable(e))
        {
            log.LogWarning("Request {RequestId} {Method} {Path}: the database is not available ({Message}); answered 503.", id, context.Request.Method, context.Request.Path, e.Message);
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            answer = Results.Problem("The board's database is not available; try again later.", statusCode: StatusCodes.Status503ServiceUnavailable,
                extensions: new Dictionary<string, object?> { ["requestId"] = id });
        }
        else
        {
            log.LogError(e, "Request {RequestId} {Method} {Path} failed.", id, context.Request.Method, context.Request.Path);
            answer = Results.Problem("The service failed to answer this request; it has been logged.", statusCode: StatusCodes.Status500InternalServerError,
                extensions: new Dictionary<string, object?> { ["requestId"] = id });
        }
        await answer.ExecuteAsync(context);
    }
}
