namespace Skyhaul.Backend.Hosting;

/// <summary>
/// Turns a malformed request (bad framing, a body over the limit) into its 4xx answer and any other failure into a
/// short 500 answer, so the service keeps running.
/// </summary>
internal sealed class UnhandledErrorMiddleware(RequestDelegate next, ILogger<UnhandledErrorMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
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
}
