namespace Skyhaul.Backend.Dashboard;

/// <summary>One day's figures.</summary>
internal sealed record MetricsDay(
    string Day,
    long Dau,
    long Wau,
    long Mau,
    double DauOverMau,
    long NewPlayers,
    long ReturningPlayers,
    long Sessions,
    double SessionsPerPlayer,
    double MedianSessionSeconds,
    double PlaySecondsPerPlayer,
    IReadOnlyDictionary<string, double> AdsShownPerDau,
    double RewardedClosedPerDau);
