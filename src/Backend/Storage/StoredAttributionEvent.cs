namespace Skyhaul.Backend.Storage;

/// <summary>An attribution event as stored.</summary>
internal sealed record StoredAttributionEvent(long Id, string ReceivedAt, string Name, string DeviceId);
