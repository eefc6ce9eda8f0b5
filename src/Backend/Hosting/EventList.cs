using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Hosting;

/// <summary>
/// What every list of stored events does before it reads: takes the "limit" of the query, and waits until the store
/// holds every event answered before the request, so that a sender reads back what it has just sent.
/// </summary>
internal static class EventList
{
    public static async Task<IResult> AnswerAsync<T>(
        HttpContext context, Func<IEventStore, int, CancellationToken, Task<T>> read, Func<T, object> shape)
    {
        if (!ListLimit.TryParse(context.Request.Query["limit"], out var limit, out var error))
        {
            return ErrorBody.BadRequest(error!);
        }

        var ct = context.RequestAborted;
        await context.Service<IEventIntake>().CaughtUpAsync(ct);
        return Results.Json(shape(await read(context.Service<IEventStore>(), limit, ct)));
    }
}
