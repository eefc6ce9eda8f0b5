namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// One UTC day under one split: the players active that day and those of them who installed that day (as sorted
/// 64-bit hashes of their user_uid, small enough to keep), and the sessions that started that day.
/// </summary>
internal sealed record MetricsDayFacts(long[] Active, long[] Installed, int Sessions, double SessionSeconds, double MedianSessionSeconds);
