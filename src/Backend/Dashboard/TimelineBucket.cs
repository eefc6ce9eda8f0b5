namespace Skyhaul.Backend.Dashboard;

/// <summary>The events received from <see cref="Start"/> for one bucket's width.</summary>
internal sealed record TimelineBucket(DateTimeOffset Start, long Count);
