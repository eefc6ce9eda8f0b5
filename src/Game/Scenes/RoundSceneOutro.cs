using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Round;

namespace Skyhaul.Game.Scenes;

// The end screen's reveal: its objects come up one by one with a cheer and the money sound.
public static partial class RoundScene
{
    /// <summary>Waits before each end-screen object appears: the icon, its glow, the video offer, the claim button.</summary>
    public static readonly float[] EndRevealDelays = [0.1f, 0.1f, 0.2f, 0.5f];

    private static void BuildEndReveal(MainGameManager mgm)
    {
        if (mgm.endScreen is not { } end || mgm.winAdButton is not { } slot || mgm.claimText?.transform.parent is not { } claim
            || slot.transform.parent is not { } panel)
        {
            return;
        }

        // The tripling badge goes into the slot, so it comes and goes with the video offer; the round shows it on a
        // win only.
        mgm.multiplierImg?.transform.SetParent(slot.transform, worldPositionStays: true);

        // The counting text stays out of the reveal: it only counts while it is shown.
        EndManager reveal = end.AddComponent<EndManager>();
        reveal.objectsToActivate = [panel.Find("EnergyIcon")!.gameObject, panel.Find("EndSparkle")!.gameObject, slot, claim.gameObject];
        reveal.delays = [.. EndRevealDelays];
        reveal.wonderfulSounds = [SoundKeys.Wonderful1, SoundKeys.Wonderful2];
        reveal.moneySound = SoundKeys.Money;
        if (mgm.endScreenLook is { } look)
        {
            look.reveal = reveal;
        }
    }
}
