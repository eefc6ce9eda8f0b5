namespace Skyhaul.Game.Platform;

/// <summary>How a full-screen advert ends, when a test scripts it.</summary>
public enum AdShowOutcome
{
    /// <summary>Runs its full length (a rewarded video rewards) and then closes itself.</summary>
    PlayOut,

    /// <summary>The viewer closes it as soon as possible: an interstitial when its close button appears, a rewarded video halfway, without reward.</summary>
    CloseEarly,

    /// <summary>It fails to display.</summary>
    FailToDisplay,

    /// <summary>It stays until its close button is pressed, as in the window.</summary>
    WaitForViewer,
}
