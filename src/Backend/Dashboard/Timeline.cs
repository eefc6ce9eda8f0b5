namespace Skyhaul.Backend.Dashboard;

/// <summary>Events over time: the bucket width used and one count per bucket, oldest first.</summary>
internal sealed record Timeline(TimeBucket Bucket, IReadOnlyList<TimelineBucket> Buckets);
