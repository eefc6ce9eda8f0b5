namespace Skyhaul.Backend.Storage;

/// <summary>An event taken in by an intake journal, waiting for the store, with where its record ends in the journal.</summary>
internal readonly record struct JournalEntry(NewAnalyticsEvent? Analytics, NewAttributionEvent? Attribution, long End);
