using System.Text.Json.Nodes;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Analytics;

/// <summary>Takes in analytics events and lists the stored ones.</summary>
internal static class AnalyticsEndpoints
{
    public static void MapAnalytics(this WebApplication app)
    {
        // A plain request handler with the singletons taken once: every player's every event comes through here, and
        // parameter binding would resolve them per request (and open a service scope for it).
        var intake = app.Services.GetRequiredService<IEventIntake>();
        app.MapGet(PublisherRoutes.AnalyticsIntake, context =>
        {
            var queryString = context.Request.QueryString;
            var rawQuery = queryString.HasValue ? queryString.Value![1..] : "";
            if (rawQuery.Length == 0)
            {
                return ErrorBody.BadRequest("the event query is empty").ExecuteAsync(context);
            }

            var query = AnalyticsQuery.TryParse(rawQuery, out var error);
            if (query is null)
            {
                return ErrorBody.BadRequest(error!).ExecuteAsync(context);
            }

            // Answered (200, no body) once it survives a kill -9 of the service. Not tied to the request: an event that
            // has arrived is kept even if the sender hangs up.
            return intake.AddAnalyticsAsync(rawQuery, query.Values);
        });

        app.MapGet(PublisherRoutes.AnalyticsEvents, Answer.With(context => EventList.AnswerAsync(
            context,
            (store, limit, ct) => store.ReadNewestAnalyticsAsync(limit, ct),
            events =>
            {
                var list = new JsonArray();
                foreach (var stored in events)
                {
                    var item = new JsonObject
                    {
                        ["id"] = stored.Id,
                        ["receivedAt"] = stored.ReceivedAt,
                        ["rawQuery"] = stored.RawQuery,
                    };
                    foreach (var key in AnalyticsFields.Keys)
                    {
                        item[key] = stored.Fields[key];
                    }

                    list.Add(item);
                }

                return list;
            })));
    }
}
