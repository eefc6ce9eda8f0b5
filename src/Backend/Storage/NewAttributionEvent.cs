namespace Skyhaul.Backend.Storage;

/// <summary>An attribution event taken in and not yet stored.</summary>
internal sealed record NewAttributionEvent(DateTimeOffset ReceivedAt, string Name, string DeviceId);
