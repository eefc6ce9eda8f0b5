using System.Threading.Channels;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// A batch on its way from an intake journal to the store: its entries, their events and their grouping. Two take
/// turns in <see cref="JournalApplier"/>, so the next batch is taken and grouped while the store writes the one before.
/// </summary>
internal sealed class JournalBatch
{
    public List<JournalEntry> Entries { get; } = [];

    public List<NewAnalyticsEvent> Analytics { get; } = [];

    public List<NewAttributionEvent> Attribution { get; } = [];

    public GroupedBatch? Grouped { get; private set; }

    // Takes what waits, up to the store's batch, and groups all of it.
    public void TakeAndGroup(ChannelReader<JournalEntry> reader, IEventStore store)
    {
        Entries.Clear();
        while (Entries.Count < store.BatchEvents && reader.TryRead(out var entry))
        {
            Entries.Add(entry);
        }

        Select(0);
        try
        {
            Grouped = Entries.Count == 0 ? null : store.Group(Analytics, Attribution);
        }
        catch (Exception)
        {
            // Grouped again within the store's own try, whose failures are retried and logged.
            Grouped = null;
        }
    }

    // The events of the entries that end after from: the part of the batch the store still lacks.
    public void Select(long from)
    {
        Analytics.Clear();
        Attribution.Clear();
        foreach (var entry in Entries)
        {
            if (entry.End <= from)
            {
                continue;
            }

            if (entry.Analytics is not null)
            {
                Analytics.Add(entry.Analytics);
            }
            else
            {
                Attribution.Add(entry.Attribution!);
            }
        }
    }
}
