using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Skyhaul.Backend.Tests;
using Xunit;

namespace Skyhaul.Dashboard.Tests;

/// <summary>A service over the hand-worked week (<see cref="HandWorkedWeek"/>), stored in batches as the intake would, and a browser.</summary>
public sealed class MetricsWeekDashboard : IDisposable
{
    public const string Week = "/?from=2026-03-02&to=2026-03-09";

    private readonly string _folder;
    private readonly Browser? _browser;

    public MetricsWeekDashboard()
    {
        _folder = Directory.CreateTempSubdirectory("skyhaul-metrics-week-").FullName;
        var options = new PublisherServiceOptions { DataDirectory = _folder };
        using (var loggers = ServiceLogging.Create(null))
        {
            var store = EventStores.OpenAsync(options, _folder, loggers, CancellationToken.None).GetAwaiter().GetResult();
            try
            {
                foreach (var batch in HandWorkedWeek.Events.Chunk(7))
                {
                    store.AddAsync(batch, [], CancellationToken.None).GetAwaiter().GetResult();
                }
            }
            finally
            {
                store.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }

        Service = PublisherService.StartAsync(options).GetAwaiter().GetResult();
        if (Browser.IsInstalled || BrowserFactAttribute.IsCi)
        {
            _browser = new Browser();
        }
    }

    public PublisherService Service { get; }

    public Browser Browser => _browser ?? throw new InvalidOperationException("no browser here");

    public void Dispose()
    {
        _browser?.Dispose();
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }
}

[CollectionDefinition(Name)]
public sealed class MetricsWeekCollection : ICollectionFixture<MetricsWeekDashboard>
{
    public const string Name = "metrics week";
}
