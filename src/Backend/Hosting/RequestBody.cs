using Microsoft.AspNetCore.Http.Features;

namespace Skyhaul.Backend.Hosting;

/// <summary>Request bodies as the sender's concern: over the limit or badly framed is a 4xx, never a 500.</summary>
internal static class RequestBody
{
    /// <summary>
    /// Reads and drops a body sent where no endpoint reads one (a GET's), so it is held to the same limit as any
    /// other: 413 over it, 400 when its framing is broken, and the request is not answered as if it were fine.
    /// </summary>
    public static async Task DropUnreadAsync(HttpContext context)
    {
        if (HttpMethods.IsPost(context.Request.Method) || context.Features.Get<IHttpRequestBodyDetectionFeature>() is not { CanHaveBody: true })
        {
            return;
        }

        try
        {
            await context.Request.Body.CopyToAsync(Stream.Null, context.RequestAborted);
        }
        catch (IOException e) when (Malformed(e, context) is { } malformed)
        {
            throw malformed;
        }
    }

    /// <summary>
    /// The 400 for a failure to read the body that the sender's framing caused (a chunk size that overflows, say);
    /// null when the sender went away or Kestrel has already given the failure its status.
    /// </summary>
    public static BadHttpRequestException? Malformed(IOException e, HttpContext context) =>
        e is BadHttpRequestException || context.RequestAborted.IsCancellationRequested
            ? null
            : new BadHttpRequestException($"the body's framing is broken ({e.Message})", StatusCodes.Status400BadRequest, e);
}
