using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Round;

/// <summary>
/// What an ended round owes the player until it is collected, kept in the store: written when the round ends and
/// whenever its earnings change on the end screen, removed in the same frame as the payout. A run that stops before
/// the collect (closed, killed) leaves it behind, and the next menu entry pays it, so a round is paid once.
/// </summary>
public static class UnpaidRound
{
    public const string Key = "UnpaidRoundEnergy";

    /// <summary>Whether an ended round's earnings wait for their payout.</summary>
    public static bool IsPending => PlayerPrefs.HasKey(Key);

    /// <summary>The earnings waiting; 0 when none wait.</summary>
    public static int Amount => Math.Max(0, PlayerPrefs.GetInt(Key));

    public static void Keep(int amount) => PlayerPrefs.SetInt(Key, Math.Max(0, amount));

    public static void Forget() => PlayerPrefs.DeleteKey(Key);

    /// <summary>Pays a round that an earlier run ended but never collected.</summary>
    public static void PayLeftover(GameManager gm)
    {
        if (!IsPending)
        {
            return;
        }

        int amount = Amount;
        Forget();
        Debug.Log($"UnpaidRound: a round ended but not collected pays {amount} energy now.");
        gm.ChangeTotalEnergy(amount);
    }
}
