using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>
/// One advert placement: its unit identifier and kind, whether an advert is ready, its analytics, the retry of a
/// failed load after a delay that grows with each failure in a row, and the callbacks its listeners hear. Talking to
/// the ad network (load, show, and letting go of its callbacks on destruction) is left to the adapters.
/// </summary>
public abstract class ZunoAdBase : Behaviour
{
    /// <summary>The viewer earned a rewarded video's reward.</summary>
    public Action? OnRewardedReceived;

    /// <summary>An advert went on screen.</summary>
    public Action? OnAdShownEvent;

    /// <summary>An advert finished loading; the unit is already ready when this runs.</summary>
    public Action? OnAdReadyEvent;

    /// <summary>A shown advert closed or failed to display; the next load is already requested when this runs.</summary>
    public Action? OnAdClosedEvent;

    /// <summary>Load failures since the last successful load.</summary>
    protected int _numberOfFailes;

    /// <summary>Seconds added to the retry delay by each failure in a row.</summary>
    protected int _adFailedWaitTime = 4;

    public string? ADUnitId;

    /// <summary>"BANNER", "INTER" or "RV": the suffix of the unit's analytics events.</summary>
    public string? UnitType;

    public AdStatus CurrentStatus { get; private set; } = AdStatus.Idle;

    internal int FailureCount => _numberOfFailes;

    /// <summary>Asks the network for an advert for <see cref="ADUnitId"/>.</summary>
    public abstract void LoadAd();

    /// <summary>Displays the loaded advert; true when the display was started.</summary>
    public abstract bool Show();

    /// <summary>The adapters let go of the network's callbacks here.</summary>
    protected abstract override void OnDestroy();

    public void Init(string adUnitId) => ADUnitId = adUnitId;

    protected void ChangeStatus(AdStatus status) => CurrentStatus = status;

    /// <summary>
    /// The unit's full-screen advert went on screen: until it closes the unit reads <see cref="AdStatus.Showing"/>,
    /// so that nothing takes it for an advert still waiting to be shown.
    /// </summary>
    internal void MarkShowing() => ChangeStatus(AdStatus.Showing);

    public bool IsReady() => CurrentStatus == AdStatus.Ready;

    protected internal void OnAdLoaded()
    {
        Debug.Log("OnAdLoaded " + UnitType);
        _numberOfFailes = 0;
        ChangeStatus(AdStatus.Ready);
        OnAdReadyEvent?.Invoke();
        ZunoAdAnalytics.Send("AD_LOADED_" + UnitType, -1f, "");
    }

    protected internal void OnAdFailed(string unitId, string errorMsg)
    {
        Debug.Log("OnAdFailed " + UnitType);
        _numberOfFailes++;
        ZunoAdAnalytics.Send("AD_FAILED_" + UnitType, _numberOfFailes, "error message: " + errorMsg);
        StartCoroutine(RetryLoad());
    }

    protected internal void OnAdClosed()
    {
        ZunoAdAnalytics.Send("AD_CLOSED_" + UnitType, -1f, "");
        ChangeStatus(AdStatus.Idle);
        LoadAd();
        OnAdClosedEvent?.Invoke();
    }

    // Each failure waits on its own: the delay is fixed by the count when it arrives.
    private IEnumerator RetryLoad()
    {
        int seconds = _numberOfFailes * _adFailedWaitTime;
        yield return new WaitForSeconds(seconds);
        LoadAd();
    }
}
