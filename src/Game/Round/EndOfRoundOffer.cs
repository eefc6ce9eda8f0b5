using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Round;

/// <summary>
/// The end-of-round panel's offer, on a panel that lives for the whole run: when the player collects without having
/// watched the end screen's video, it offers the video once more (a win's triple or a loss's revive) or lets them
/// decline. The panel's <see cref="RoundEndInterHandler"/> hears the decline, and being kept for the run, counts
/// declines across rounds.
/// </summary>
public sealed class EndOfRoundOffer : Behaviour
{
    private static EndOfRoundOffer? s_instance;

    /// <summary>The panel's content, shown while the offer stands.</summary>
    public GameObject? content;

    public ZunoRvButton? rvButton;
    public Text? offerText;
    public string winOffer = "Triple your\n{0} energy";
    public string lossOffer = "Revive and play on";

    private MainGameManager? _round;

    static EndOfRoundOffer() => EngineRuntime.RegisterStaticReset(static () => s_instance = null);

    /// <summary>The panel of this run, once a round has made it.</summary>
    public static EndOfRoundOffer? Instance => s_instance is { IsDestroyed: false } offer ? offer : null;

    /// <summary>Whether the offer is on screen now.</summary>
    public bool IsOffering => content is { activeSelf: true };

    /// <summary>
    /// Shows the offer for <paramref name="mgm"/>'s ended round if its end screen still offers its video and adverts
    /// run; false when there is nothing to offer and the caller collects at once.
    /// </summary>
    public static bool TryOffer(MainGameManager mgm)
    {
        if (Instance is not { } offer || offer.content is null || ZunoManager.zuno?.AppConf is null
            || mgm.winAdButton is not { activeSelf: true })
        {
            return false;
        }

        offer._round = mgm;
        if (offer.offerText is not null)
        {
            string amount = TextConverter.NumToText(Math.Max(0, mgm.collectedEnergy), 3);
            offer.offerText.text = string.Format(mgm.gameWon ? offer.winOffer : offer.lossOffer, amount);
        }

        offer.content.SetActive(true);
        return true;
    }

    /// <summary>The decline, after the policy has heard it: the panel closes and the round is collected.</summary>
    public void Decline()
    {
        content?.SetActive(false);
        if (_round is { IsDestroyed: false } round)
        {
            round.ReturnToMenu();
        }

        _round = null;
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }

        s_instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        if (rvButton is not null)
        {
            rvButton.OnRvShown += OnRvShown;
        }
    }

    protected override void OnDestroy()
    {
        if (rvButton is not null)
        {
            rvButton.OnRvShown -= OnRvShown;
        }

        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    // A video closed early leaves the offer standing; a watched one pays like the end screen's own.
    private void OnRvShown(bool shouldGiveReward, int rewardMultiplier)
    {
        if (!shouldGiveReward || _round is not { IsDestroyed: false } round)
        {
            return;
        }

        content?.SetActive(false);
        _round = null;
        // The end screen's own button may have paid for this very video already (a press of it that found no video
        // ready still waits for one); a round whose offer is gone is not paid twice.
        if (!round.gameOver || round.winAdButton is not { activeSelf: true })
        {
            return;
        }

        bool won = round.gameWon;
        round.OnAdWatchedEnd();
        AdFigures.CountReward(won ? AdFigures.RewardsTripled : AdFigures.RewardsRevived);
    }
}
