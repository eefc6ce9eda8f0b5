using System.Text.Json.Serialization;

namespace Skyhaul.Backend.Attribution;

/// <summary>The body of an attribution event.</summary>
internal sealed record AttributionEventRequest(
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("deviceId")] string? DeviceId);
