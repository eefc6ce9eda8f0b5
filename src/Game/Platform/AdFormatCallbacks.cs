using Skyhaul.Engine.Diagnostics;

namespace Skyhaul.Game.Platform;

/// <summary>
/// The life-cycle callbacks of one advert format. They carry the unit identifier but are not per unit: a handler
/// hears every unit of its format. All are raised on the main thread.
/// </summary>
public sealed class AdFormatCallbacks
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    /// <summary>The advert is on screen; the information may be absent.</summary>
    public event Action<string, AdInfo?>? Displayed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdError, AdInfo>? DisplayFailed;

    public event Action<string, AdReward, AdInfo>? RewardReceived;

    /// <summary>Number of handlers registered on every callback together (for tests and diagnostics).</summary>
    public int HandlerCount =>
        Count(Loaded) + Count(LoadFailed) + Count(Displayed) + Count(Clicked) + Count(Hidden) + Count(DisplayFailed) + Count(RewardReceived);

    internal void RaiseLoaded(string unitId, AdInfo info) => Each(Loaded, h => h(unitId, info));

    internal void RaiseLoadFailed(string unitId, AdError error) => Each(LoadFailed, h => h(unitId, error));

    internal void RaiseDisplayed(string unitId, AdInfo? info) => Each(Displayed, h => h(unitId, info));

    internal void RaiseClicked(string unitId, AdInfo info) => Each(Clicked, h => h(unitId, info));

    internal void RaiseHidden(string unitId, AdInfo info) => Each(Hidden, h => h(unitId, info));

    internal void RaiseDisplayFailed(string unitId, AdError error, AdInfo info) => Each(DisplayFailed, h => h(unitId, error, info));

    internal void RaiseRewardReceived(string unitId, AdReward reward, AdInfo info) => Each(RewardReceived, h => h(unitId, reward, info));

    // One failing listener must not keep the others from hearing the advert's life.
    internal static void Each<T>(T? handlers, Action<T> call, string what = "An advert callback")
        where T : Delegate
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Delegate d in handlers.GetInvocationList())
        {
            try
            {
                call((T)d);
            }
            catch (Exception e)
            {
                Debug.LogError($"{what} failed: {e}");
            }
        }
    }

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
