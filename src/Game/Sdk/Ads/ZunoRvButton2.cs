using Skyhaul.Engine.Platform;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>
/// A rewarded-video button that grants its reward itself, the moment the network reports it: a round's ad-watched
/// payout or a multiplied offline bonus, by <see cref="buttonType"/>. Inside the editor it is always enabled and a
/// press grants at once, with no advert.
/// </summary>
public sealed class ZunoRvButton2 : ZunoRvButton
{
    public RewardedButton buttonType = RewardedButton.EndEarnings;

    public ZunoRvButton2() => RvMultiplier = 3;

    protected override void Start()
    {
        base.Start();
        if (Application.isEditor)
        {
            SetInteractable(true);
        }
    }

    protected override void ShowVideo()
    {
        if (Application.isEditor)
        {
            GetReward();
            return;
        }

        base.ShowVideo();
    }

    protected override void OnRewardedReceived()
    {
        base.OnRewardedReceived();
        GetReward();
    }

    private void GetReward()
    {
        switch (buttonType)
        {
            case RewardedButton.OfflineEarnings when GameManager.gm is { } gm:
                gm.GetOfflineBonus(RvMultiplier);
                AdFigures.CountReward(AdFigures.RewardsOffline);
                break;
            // The round grants one reward per end; a report it turns down is not counted.
            case RewardedButton.EndEarnings when MainGameManager.mgm is { } mgm:
                bool won = mgm.gameWon;
                if (mgm.GrantAdReward())
                {
                    AdFigures.CountReward(won ? AdFigures.RewardsTripled : AdFigures.RewardsRevived);
                }

                break;
        }
    }
}
