/*
 * Maps two GET routes for analytics events: one stores the event carried in the query string, the
 * other returns the newest stored events as a JSON array. Intake runs the raw query through
 * AnalyticsQuery.TryParse and hands the arrival time, the raw text and the parsed values to
 * EventWriter. Listing checks the limit first, then reads IEventStore and flattens each stored
 * event into one JSON object. Refusals on both routes are answered as bad requests carrying a
 * reason.
 */
using System.Text.Json.Nodes;

namespace Skyhaul.Backend;

/// <summary>Takes in analytics events and lists the stored ones.</summary>
internal static class AnalyticsEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet(PublisherRoutes.AnalyticsIntake, async (HttpRequest request, EventWriter writer, TimeProvider clock) =>
        {
            // Taken before parsing and writing, so the stored time is not shifted by a slow write.
            var receivedAt = clock.GetUtcNow();
            // The value starts with "?", which the range drops: "?event=start" becomes
            // "event=start", and a bare "?" ends up empty and is refused below.
            var rawQuery = request.QueryString.HasValue ? request.QueryString.Value![1..] : "";
            if (rawQuery.Length == 0)
            {
                return ErrorBody.BadRequest("the event query is empty");
            }

            var query = AnalyticsQuery.TryParse(rawQuery, out var error);
            if (query is null)
            {
                return ErrorBody.BadRequest(error!);
            }

            // Answered once stored. Not tied to the request: an event that has arrived is kept even if the sender hangs up.
            await writer.AddAsync(new NewAnalyticsEvent(receivedAt, rawQuery, query.Values));
            return Results.Ok();
        });

        app.MapGet(PublisherRoutes.AnalyticsEvents, async (HttpRequest request, IEventStore store, CancellationToken ct) =>
        {
            if (!ListLimit.TryParse(request.Query["limit"], out var limit, out var error))
            {
                return ErrorBody.BadRequest(error!);
            }

            var list = new JsonArray();
            foreach (var stored in await store.ReadNewestAnalyticsAsync(limit, ct))
            {
                var item = new JsonObject
                {
                    ["id"] = stored.Id,
                    ["receivedAt"] = stored.ReceivedAt,
                    ["rawQuery"] = stored.RawQuery,
                };
                // Runs after the three fixed properties, so the fields follow them in the order of
                // AnalyticsFields.Keys.
                foreach (var key in AnalyticsFields.Keys)
                {
                    item[key] = stored.Fields[key];
                }

                list.Add(item);
            }

            return Results.Json(list);
        });
    }
}
