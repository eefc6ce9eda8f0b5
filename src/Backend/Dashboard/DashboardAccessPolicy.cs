using System.Net;
using Skyhaul.Backend.Hosting;

namespace Skyhaul.Backend.Dashboard;

/// <summary>Whether the dashboard key is asked for, and the key to check it against.</summary>
internal sealed class DashboardAccessPolicy(bool isKeyRequired, ApiKeyCheck key)
{
    public bool IsKeyRequired { get; } = isKeyRequired;

    public ApiKeyCheck Key { get; } = key;

    /// <summary>Only a service that listens on loopback alone may be read without the key.</summary>
    public static DashboardAccessPolicy For(IPAddress listenAddress, string? dashboardKey) =>
        new(!IPAddress.IsLoopback(listenAddress), new ApiKeyCheck(dashboardKey));
}
