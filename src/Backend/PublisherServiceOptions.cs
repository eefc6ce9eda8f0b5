namespace Skyhaul.Backend;

/// <summary>Settings of a <see cref="PublisherService"/>.</summary>
public sealed class PublisherServiceOptions
{
    /// <summary>Folder holding the event database and the editable configuration file; made if missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Key that attribution senders must present in the X-Api-Key header.
    /// Null or empty refuses every attribution event, as no sender can be checked.
    /// </summary>
    public string? AttributionApiKey { get; init; }

    // Kept out of ToString so the key never lands in a log by accident.
    /// <inheritdoc/>
    public override string ToString() =>
        $"DataDirectory={DataDirectory}, Port={Port}, AttributionApiKey={(string.IsNullOrEmpty(AttributionApiKey) ? "none" : "set")}";
}
