using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Game.Progression;

/// <summary>
/// The offline earnings on offer until they are claimed, kept in the store: the offer moves the log-off time to now,
/// so a run closed or killed before the claim would otherwise lose the whole absence. Written when the offer is made
/// and when a video multiplies it, removed in the same frame as the claim; a quit pays it, and so does the next menu
/// entry when a run was killed, so the absence is paid once.
/// </summary>
public static class UnclaimedOffline
{
    public const string Key = "UnclaimedOfflineEnergy";

    public static bool IsPending => PlayerPrefs.HasKey(Key);

    public static void Keep(int amount) => PlayerPrefs.SetInt(Key, Math.Max(0, amount));

    public static void Forget() => PlayerPrefs.DeleteKey(Key);

    /// <summary>Pays an offer left unclaimed, once.</summary>
    public static void PayLeftover(GameManager gm)
    {
        if (!IsPending)
        {
            return;
        }

        int amount = Math.Max(0, PlayerPrefs.GetInt(Key));
        Forget();
        Debug.Log($"UnclaimedOffline: offline earnings offered but not claimed pay {amount} energy now.");
        gm.ChangeTotalEnergy(amount);
    }
}
