using System.Net;

namespace Skyhaul.Backend;

/// <summary>Settings of a <see cref="PublisherService"/>.</summary>
public sealed class PublisherServiceOptions
{
    /// <summary>Folder holding the event database and the editable configuration file; made if missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Address to listen on: 127.0.0.1 (the default), "localhost", or another IP address such as 0.0.0.0. On any
    /// address but loopback the dashboard and the lists ask for <see cref="DashboardKey"/>.
    /// </summary>
    public string ListenAddress { get; init; } = "127.0.0.1";

    /// <summary>Key that the dashboard and the lists ask for when the service listens off loopback; null closes them there.</summary>
    public string? DashboardKey { get; init; }

    /// <summary>
    /// Key that attribution senders must present in the X-Api-Key header.
    /// Null or empty refuses every attribution event, as no sender can be checked.
    /// </summary>
    public string? AttributionApiKey { get; init; }

    // Kept out of ToString so the key never lands in a log by accident.
    /// <inheritdoc/>
    public override string ToString() =>
        $"DataDirectory={DataDirectory}, Port={Port}, ListenAddress={ListenAddress}, "
        + $"AttributionApiKey={(string.IsNullOrEmpty(AttributionApiKey) ? "none" : "set")}, DashboardKey={(string.IsNullOrEmpty(DashboardKey) ? "none" : "set")}";

    /// <summary>The IP address of <see cref="ListenAddress"/>; null when it is not one.</summary>
    public IPAddress? ListenIPAddress() =>
        string.Equals(ListenAddress, "localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
        : IPAddress.TryParse(ListenAddress, out var address) ? address
        : null;
}
