using System.Data.Common;
using System.Globalization;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Hosting;

/// <summary>
/// Turns a malformed request (bad framing, a body over the limit) into its 4xx answer, a store that cannot be reached
/// into 503 with a Retry-After, and any other failure into a short 500 answer, so the service keeps running.
/// </summary>
internal sealed class UnhandledErrorMiddleware(RequestDelegate next, ILogger<UnhandledErrorMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await RequestBody.DropUnreadAsync(context);
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is no one left to answer.
        }
        catch (BadHttpRequestException e)
        {
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await ErrorBody.Result(e.StatusCode, $"the request is malformed: {e.Message}").ExecuteAsync(context);
            }
        }
        catch (StoreUnavailableException e)
        {
            await UnavailableAsync(context, e.Message, e.RetryAfterSeconds);
        }
        catch (NotStoredException e)
        {
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await ErrorBody.Result(StatusCodes.Status500InternalServerError, e.Message).ExecuteAsync(context);
            }
        }
        catch (DbException e) when (e.IsTransient)
        {
            // A database server that is down or restarting: the read may well work a moment later.
            logger.LogWarning("Request {Method} {Path} found the event store out of reach: {Reason}", context.Request.Method, context.Request.Path, e.Message);
            await UnavailableAsync(context, "the event store cannot be reached; try again later", RetryAfterSeconds);
        }
        catch (Exception e)
        {
            // The path only: queries carry player data and headers may carry the API key.
            logger.LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await ErrorBody.Result(StatusCodes.Status500InternalServerError, "internal error").ExecuteAsync(context);
            }
        }
    }

    private const int RetryAfterSeconds = 5;

    private static async Task UnavailableAsync(HttpContext context, string reason, int retryAfterSeconds)
    {
        if (!context.Response.HasStarted)
        {
            context.Response.Clear();
            context.Response.Headers.RetryAfter = retryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            await ErrorBody.Result(StatusCodes.Status503ServiceUnavailable, reason).ExecuteAsync(context);
        }
    }
}
