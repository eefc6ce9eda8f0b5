using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>
/// The interstitial policy of an end-of-round panel that offers a rewarded video: each time the player declines
/// it, an interstitial is shown instead on every <c>show_inter_freq</c>-th decline, once that many declines have
/// happened in this component's life, and only when one is ready. Where the panel lives sets how long its counts last.
/// </summary>
public sealed class RoundEndInterHandler : Behaviour
{
    /// <summary>The panel's rewarded-video button; set in the scene.</summary>
    public ZunoRvButton? rvButton;

    private ZunoManager? _zunoManager;

    // Reset after a decline that shows nothing and on every interstitial close; nothing reads it.
#pragma warning disable CS0414
    private int _totalRewardCollected;
#pragma warning restore CS0414

    /// <summary>Declines since this component last showed an interstitial.</summary>
    private int _showInterEveryDismissCounter;

    /// <summary>Declines in this component's life; never reset.</summary>
    private int _sessionRoundsCounter;

    /// <summary>Declines needed before the first interstitial: the frequency when this component was made.</summary>
    private int _numOfRoundsBeforeInter;

    private ZunoInter? _inter;

    private ZunoRvButton? _listenedTo;

    internal int DismissCount => _showInterEveryDismissCounter;

    internal int DeclineCount => _sessionRoundsCounter;

    protected override void Awake()
    {
        _zunoManager = GameObject.FindObjectOfType<ZunoManager>();
        Listen(rvButton);

        _inter = _zunoManager?.AdManager?.Inter;
        if (_inter is not null)
        {
            _inter.OnAdClosedEvent += OnInterClosed;
        }

        if (_zunoManager?.AppConf is not { } conf)
        {
            Debug.LogError("RoundEndInterHandler: no configuration yet; declines show no interstitial.");
            return;
        }

        _numOfRoundsBeforeInter = conf.show_inter_freq;
    }

    /// <summary>
    /// Listens to <paramref name="button"/> from now on instead of the button set before: the panel's button is made
    /// anew with each round's end screen, while this component lives for the run.
    /// </summary>
    public void UseButton(ZunoRvButton? button)
    {
        rvButton = button;
        Listen(button);
    }

    /// <summary>The panel's decline: shows an interstitial instead when the policy says so and one is ready.</summary>
    public void NoThanksPressed()
    {
        _showInterEveryDismissCounter++;
        _sessionRoundsCounter++;
        if (_zunoManager?.AppConf is not { } conf)
        {
            return;
        }

        int frequency = conf.show_inter_freq;
        bool dueByFrequency = _showInterEveryDismissCounter >= frequency;
        bool dueByRounds = _sessionRoundsCounter >= _numOfRoundsBeforeInter;
        Debug.Log("EndOfRoundPanel NoThanksPressed Should show inter: " + dueByFrequency + "    " + dueByRounds);
        if (_inter?.CurrentStatus == AdStatus.Ready && dueByFrequency && dueByRounds)
        {
            _showInterEveryDismissCounter = 0;
            _zunoManager.AdManager?.ShowInter();
        }
        else
        {
            _totalRewardCollected = 0;
        }
    }

    protected override void OnDestroy()
    {
        Listen(null);

        if (_inter is not null)
        {
            _inter.OnAdClosedEvent -= OnInterClosed;
        }
    }

    // One registration on the button listened to, whether the scene set it before creation or a round handed it on.
    private void Listen(ZunoRvButton? button)
    {
        if (_listenedTo == button)
        {
            return;
        }

        if (_listenedTo is not null)
        {
            _listenedTo.OnRvShown -= OnRvShown;
        }

        _listenedTo = button;
        if (button is not null)
        {
            button.OnRvShown += OnRvShown;
        }
    }

    private void OnInterClosed() => _totalRewardCollected = 0;

    private void OnRvShown(bool shouldGiveReward, int rewardMultiplier) =>
        Debug.Log("EndRoundPanel OnRvShown shouldGiveReward = " + shouldGiveReward + " rewardMultiplier = " + rewardMultiplier);
}
