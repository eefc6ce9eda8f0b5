using Skyhaul.Engine.Core;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Scenes;

namespace Skyhaul.Game.Round;

// The bot and the adverts: it watches the end screen's video to the end or skips it halfway, or declines it by
// collecting, and now and then watches the offline screen's video before claiming.
public sealed partial class AutoplayBot
{
    /// <summary>Share of end screens on which the bot goes for the video rather than collecting.</summary>
    public const float WatchChance = 0.5f;

    /// <summary>Share of the videos it starts that it skips before the reward.</summary>
    public const float SkipChance = 0.3f;

    /// <summary>Share of offline screens on which it watches the video before claiming.</summary>
    public const float OfflineWatchChance = 0.5f;

    private FullScreenAdOverlay? _advert;
    private float _skipAt = -1f;
    private bool _skipNext;

    /// <summary>What to press on the offline screen: its video button now and then while it is offered, else the claim.</summary>
    internal static Transform? ChooseOnOfflineScreen(Transform screen)
    {
        Transform? video = FindChild(screen, MenuScene.OfflineAdSlotName);
        bool offered = video?.gameObject is { activeInHierarchy: true } v && v.GetComponent<Button>() is { interactable: true };
        return offered && BotDice.value < OfflineWatchChance ? video : FindChild(screen, MenuScene.OfflineClaimName);
    }

    // While a full-screen advert is up the bot only decides whether to skip a video; the advert ends by itself.
    private bool WatchAdvert(InputFrame frame)
    {
        if (AdNetwork.ShowingFullScreen is not { IsClosed: false } advert)
        {
            _advert = null;
            return false;
        }

        if (advert != _advert)
        {
            _advert = advert;
            _skipAt = advert.Format == AdFormat.Rewarded && _skipNext ? (float)(advert.Duration * BotDice.Range(0.2f, 0.7f)) : -1f;
            _skipNext = false;
        }

        if (_skipAt >= 0f && advert.Elapsed >= _skipAt)
        {
            PressButton(frame, advert.CloseButton?.transform);
            _skipAt = -1f;
        }

        return true;
    }

    // The end screen: its video (to its end, or skipped) or the collect, which declines the video while it is offered.
    private void PressEndScreen(InputFrame frame, MainGameManager mgm)
    {
        Transform? video = mgm.winAdButton?.transform;
        Transform? leave = mgm.claimText?.transform.parent;
        bool offered = video?.gameObject is { activeInHierarchy: true } v && v.GetComponent<Button>() is { interactable: true };
        if (offered && BotDice.value < WatchChance)
        {
            _skipNext = BotDice.value < SkipChance;
            PressButton(frame, video);
        }
        else
        {
            PressButton(frame, leave);
        }
    }
}
