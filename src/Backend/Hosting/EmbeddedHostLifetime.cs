using Microsoft.Extensions.Hosting;

namespace Skyhaul.Backend.Hosting;

/// <summary>
/// A host lifetime that leaves the process's signals alone. The default one takes Ctrl+C and
/// SIGTERM for itself, which would stop only this service and keep the hosting game alive.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
