namespace Skyhaul.Game.Sdk.Ads;

/// <summary>The reward a <see cref="ZunoRvButton2"/> stands for and grants itself.</summary>
public enum RewardedButton
{
    /// <summary>The round controller's ad-watched payout: a won round's earnings multiplied, or a lost round revived.</summary>
    EndEarnings = 0,

    /// <summary>Nothing of its own: a revive comes from the round controller's <see cref="EndEarnings"/> payout.</summary>
    Revive = 1,

    /// <summary>The offline bonus times the button's multiplier.</summary>
    OfflineEarnings = 2,
}
