using System.Globalization;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Progression;

// Offline earnings: the log-off time follows the server clock while the game runs, and the first menu entry of a
// later run pays every whole minute away at the "Offline" rate.
public sealed partial class GameManager
{
    private const string LogOffTimeKey = "LogOffTime";

    // Whether this run may move the stored log-off time: once a check with a known server time has read it, or when
    // none is stored. Until then a save would overwrite an absence that no check has counted (the time service did
    // not answer by the first menu entry), and it would be lost for good.
    private bool _logOffTimeRead;

    private void CountDownLogOffSave()
    {
        if (timerToCountOffline > 0)
        {
            timerToCountOffline -= Time.deltaTime;
        }
        else
        {
            timerToCountOffline = timerSetToCountOffline;
            SaveLogOffTime();
        }
    }

    /// <summary>
    /// Stores the server time as the log-off time; nothing while no server time is known, nor while a stored log-off
    /// time waits for a check that knows the server time.
    /// </summary>
    public void SaveLogOffTime()
    {
        long now = ServerTime();
        if (now <= 1)
        {
            return;
        }

        if (!_logOffTimeRead && ReadLogOffTime(quiet: true) is not null)
        {
            return;
        }

        _logOffTimeRead = true;
        PlayerPrefs.SetString(LogOffTimeKey, now.ToString(CultureInfo.InvariantCulture));
    }

    private static long ServerTime() => ZunoManager.zuno?.AppConf?.ServerEpochUTC ?? -1;

    /// <summary>Offers the earnings of the time away, once per run, at the first menu entry of a returning player.</summary>
    public void CalculateOfflineEarnings()
    {
        if (ZunoManager.zuno is null || ZunoManager.zuno.IsDestroyed)
        {
            Debug.Log("No ZUNO Manager");
            return;
        }

        long? stored = ReadLogOffTime();
        Debug.Log("OFFLINE_DEBUG if " + Flag(stored is null) + " and " + Flag(GlobalValues.receivedOffline)
            + " Should show offline earnings if time is greater than 0 minutes");
        if (firstTime || stored is not { } logOff)
        {
            return;
        }

        if (GlobalValues.receivedOffline)
        {
            return;
        }

        GlobalValues.receivedOffline = true;
        long now = ServerTime();
        if (now > 0)
        {
            _logOffTimeRead = true;
        }

        if (logOff <= 0 || now <= 0)
        {
            return;
        }

        Debug.Log("OFFLINE_DEBUG " + now.ToString(CultureInfo.InvariantCulture) + " is the current time and "
            + logOff.ToString(CultureInfo.InvariantCulture) + " was the log off");
        long elapsed = now - logOff;
        if (elapsed < 60)
        {
            return;
        }

        FindOfflineScreen()?.SetActive(true);
        long minutes = elapsed / 60;
        int rate = UpgradeManager.um?.GetValue("Offline") ?? 0;
        int amount = SaturateToInt(MathF.Ceiling((float)minutes * rate));
        offlineCounter = GameObject.FindObjectOfType<TextCounter>();
        offlineCounter?.ChangeValue(amount);
        offlineEarnings = amount;
        UnclaimedOffline.Keep(amount);
        SaveLogOffTime();
    }

    // A game closed while the offer is up keeps it, with a watched video's bonus.
    protected override void OnApplicationQuit() => UnclaimedOffline.PayLeftover(this);

    // The key is only ever written with decimal digits; anything else is a damaged save and counts as no log-off time,
    // so the next save replaces it instead of it blocking the offline earnings for good.
    private static long? ReadLogOffTime(bool quiet = false)
    {
        if (!PlayerPrefs.HasKey(LogOffTimeKey))
        {
            return null;
        }

        string text = PlayerPrefs.GetString(LogOffTimeKey);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            return value;
        }

        if (quiet)
        {
            return null;
        }

        Debug.LogError($"GameManager: the stored LogOffTime \"{text}\" is not a decimal number; it is treated as absent.");
        return null;
    }

    private static string Flag(bool value) => value ? "True" : "False";

    /// <summary>Multiplies the offered amount after a rewarded video and hides the video button.</summary>
    public void GetOfflineBonus(int multiplier)
    {
        if (offlineCounter is null || offlineCounter.IsDestroyed)
        {
            offlineCounter = GameObject.Find("Offline Title Text")?.GetComponent<TextCounter>();
        }

        if (offlineCounter is null)
        {
            Debug.LogError("GameManager: the offline screen has no counting text named \"Offline Title Text\".");
            return;
        }

        int amount = SaturateToInt(MathF.Round(offlineCounter.coinGoal * multiplier, MidpointRounding.ToEven));
        offlineEarnings = amount;
        UnclaimedOffline.Keep(amount);
        offlineCounter.ChangeValue(amount);
        offlineAdButton = GameObject.Find("AdButton");
        offlineAdButton?.SetActive(false);
    }

    /// <summary>Claims the offered amount and closes the offline screen.</summary>
    public void CloseOfflineEarnings()
    {
        FindOfflineScreen()?.SetActive(false);
        // The balance and the stored offer change in the same frame, so the store holds the one or the other.
        UnclaimedOffline.Forget();
        ChangeTotalEnergy(offlineEarnings);
        SoundManager.sm?.PlayRandomSound(buttonSounds);
    }

    private GameObject? FindOfflineScreen()
    {
        if (offlineEarningsScreen is null || offlineEarningsScreen.IsDestroyed)
        {
            offlineEarningsScreen = GameObject.Find("OfflineEarningsScreen");
        }

        return offlineEarningsScreen;
    }

    // Long absences at high rates go past the 32-bit range; the amount stops at its top rather than wrapping.
    private static int SaturateToInt(float value) =>
        float.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
