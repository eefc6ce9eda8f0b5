/*
 * Adds each finished round to the shared SkyhaulGame.RunStats: one round, one win or loss, and the
 * payout as energy earned.
 */
using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>Counts finished rounds into the run's figures, which the program prints when it exits.</summary>
public static class RoundFigures
{
    public const string Rounds = "rounds";
    public const string Wins = "wins";
    public const string Losses = "losses";
    public const string EnergyEarned = "energyEarned";

    static RoundFigures() => EngineRuntime.RegisterStaticReset(static () => SkyhaulGame.RunStats.Clear());

    public static void CountRound(bool won, int payout)
    {
        Add(Rounds, 1);
        Add(won ? Wins : Losses, 1);
        Add(EnergyEarned, payout);
    }

    private static void Add(string key, long amount)
    {
        Dictionary<string, long> stats = SkyhaulGame.RunStats;
        // A key not counted yet reads as 0, so a first payout of 50 stores 50.
        stats[key] = stats.GetValueOrDefault(key) + amount;
    }
}
