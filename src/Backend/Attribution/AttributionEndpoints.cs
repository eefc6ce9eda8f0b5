/*
 * Maps a POST route that stores one attribution event and a GET route on the same path that lists
 * the newest ones. A POST passes the API key check, then JSON parsing, then the field checks, and
 * reaches IEventIntake when all have passed. Each failed step answers with its own reason, so a
 * later step can rely on what the earlier ones established.
 */
using System.Text.Json;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Attribution;

/// <summary>Takes in attribution events and lists the stored ones.</summary>
internal static class AttributionEndpoints
{
    // A repeated property would leave it open which value counts: refused like a repeated query key.
    private static readonly JsonSerializerOptions s_json = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Makes ParseAsync throw a JsonException on a repeated property, which the handler turns into
    /// a bad request.
    /// </summary>
    private static readonly JsonDocumentOptions s_document = new() { AllowDuplicateProperties = false };

    public static void MapAttribution(this WebApplication app)
    {
        app.MapPost(PublisherRoutes.AttributionEvents, Answer.With(async context =>
        {
            var request = context.Request;
            var keyCheck = context.Service<ApiKeyCheck>();
            var intake = context.Service<IEventIntake>();
            var ct = context.RequestAborted;
            // Checked before the header is compared, so a service without a key refuses each POST
            // instead of accepting it.
            if (!keyCheck.IsConfigured)
            {
                return ErrorBody.Result(StatusCodes.Status401Unauthorized, "no attribution API key is configured on the service (set AttributionApiKey)");
            }

            if (!keyCheck.IsAllowed(request.Headers[ApiKeyCheck.HeaderName]))
            {
                return ErrorBody.Result(StatusCodes.Status401Unauthorized, $"a valid {ApiKeyCheck.HeaderName} header is required");
            }

            AttributionEventRequest? body;
            try
            {
                // Read as a document first: only it refuses a repeated property at every level, known or not.
                using var document = await JsonDocument.ParseAsync(request.Body, s_document, ct);
                // A body of the bare JSON literal null deserializes to null without an exception,
                // hence the nullable type and the body?. test below.
                body = document.Deserialize<AttributionEventRequest>(s_json);
            }
            catch (JsonException e)
            {
                return ErrorBody.BadRequest($"the body is not an attribution event: {e.Message}");
            }
            catch (IOException e) when (RequestBody.Malformed(e, context) is { } malformed)
            {
                // The filter lets through just those read failures that RequestBody.Malformed
                // recognises; other IOExceptions leave this handler.
                return ErrorBody.BadRequest(malformed.Message);
            }

            // With a null body the left test is already true, so body.DeviceId on the right is not
            // evaluated.
            if (string.IsNullOrEmpty(body?.Name) || string.IsNullOrEmpty(body.DeviceId))
            {
                return ErrorBody.BadRequest("the body needs a non-empty \"name\" and \"deviceId\"");
            }

            foreach (var (field, value) in new[] { ("name", body.Name), ("deviceId", body.DeviceId) })
            {
                // Length counts UTF-16 units, and a value of exactly MaxFieldLength passes.
                if (value.Length > RequestLimits.MaxFieldLength)
                {
                    return ErrorBody.BadRequest($"\"{field}\" is longer than {RequestLimits.MaxFieldLength} characters");
                }

                if (StoredText.Problem(value) is { } problem)
                {
                    return ErrorBody.BadRequest($"\"{field}\" {problem}");
                }
            }

            // Unlike the parsing above, this call is not given the request's cancellation token.
            await intake.AddAttributionAsync(body.Name, body.DeviceId);
            return Results.Ok();
        }));

        app.MapGet(PublisherRoutes.AttributionEvents, Answer.With(context => EventList.AnswerAsync(
            context,
            (store, limit, ct) => store.ReadNewestAttributionAsync(limit, ct),
            events => events.Select(e => new { id = e.Id, receivedAt = e.ReceivedAt, name = e.Name, deviceId = e.DeviceId }))));
    }
}
