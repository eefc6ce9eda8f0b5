using Skyhaul.Engine.Hosting;

namespace Skyhaul.Game.Round;

/// <summary>
/// Counts finished rounds, menu entries and purchases into the run's figures, and keeps the balance and the upgrade
/// levels as they stand; the program prints them when it exits.
/// </summary>
public static class RoundFigures
{
    public const string Rounds = "rounds";
    public const string Wins = "wins";
    public const string Losses = "losses";
    public const string EnergyEarned = "energyEarned";
    public const string Energy = "energy";
    public const string MenuEntries = "menuEntries";
    public const string UpgradesBought = "upgradesBought";

    /// <summary>The figure of an upgrade's level, e.g. "cargoLevel".</summary>
    public static string LevelKey(string upgrade) => upgrade.ToLowerInvariant() + "Level";

    static RoundFigures() => EngineRuntime.RegisterStaticReset(static () => SkyhaulGame.RunStats.Clear());

    public static void CountRound(bool won, int payout)
    {
        Add(Rounds, 1);
        Add(won ? Wins : Losses, 1);
        Add(EnergyEarned, payout);
    }

    public static void CountMenuEntry() => Add(MenuEntries, 1);

    public static void CountPurchase() => Add(UpgradesBought, 1);

    /// <summary>Keeps a figure as it stands now, replacing the last one.</summary>
    public static void Set(string key, long value) => SkyhaulGame.RunStats[key] = value;

    private static void Add(string key, long amount)
    {
        Dictionary<string, long> stats = SkyhaulGame.RunStats;
        stats[key] = stats.GetValueOrDefault(key) + amount;
    }
}
