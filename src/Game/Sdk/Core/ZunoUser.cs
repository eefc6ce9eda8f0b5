using System.Text;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>The player and the device as every analytics event describes them.</summary>
public sealed class ZunoUser
{
    public const string ABTESTKEY = "ABTEST";

    internal const string UserUidKey = ZunoConstants.ZunoNamespace + "_user_uid";
    internal const string AbTestKey = ZunoConstants.ZunoNamespace + "_" + ABTESTKEY;

    // The word the advertising-identifier log lines name the request by.
    private const string IdfaRequestName = "RequestAdvertisingIdentifierAsync";

    private string _abTest;

    public ZunoUser()
    {
        _abTest = "";
        string stored = PlayerPrefs.GetString(UserUidKey, "");
        if (string.IsNullOrEmpty(stored))
        {
            stored = Outside.NewGuid().ToString("D");
            PlayerPrefs.SetString(UserUidKey, stored);
        }

        Uid = stored;
        SessionUid = Outside.NewGuid().ToString("D");
        OsInfo = SystemInfo.operatingSystem;
        DeviceModel = SystemInfo.deviceModel;
        DeviceName = SystemInfo.deviceName;
        SystemLang = Application.systemLanguage;
        Idfa = GetIdfa();
        // The desktop has no package name; the product name stands in for it. It is never sent.
        BundleId = Application.productName;
        _abTest = PlayerPrefs.GetString(AbTestKey, "");
    }

    public string Uid { get; }

    public string SessionUid { get; }

    /// <summary>The advertising identifier once it has come with tracking enabled; the device identifier until then.</summary>
    public string Idfa { get; set; }

    public string OsInfo { get; }

    /// <summary>Has no source on this platform and stays empty.</summary>
    public string OsVersion { get; } = "";

    public string SystemLang { get; }

    public string DeviceModel { get; }

    public string DeviceName { get; }

    public string BundleId { get; }

    /// <summary>The A/B test label; setting it stores it, so later runs carry it too.</summary>
    public string AbTest
    {
        get => _abTest;
        set
        {
            PlayerPrefs.SetString(AbTestKey, value ?? "");
            _abTest = value ?? "";
        }
    }

    /// <summary>The user part of the query text, each value percent-encoded.</summary>
    public string ToGetQueryString()
    {
        var sb = new StringBuilder(256);
        ZunoEvent.Append(sb, "user_uid=", Uid);
        ZunoEvent.Append(sb, "&session_uid=", SessionUid);
        ZunoEvent.Append(sb, "&os_info=", OsInfo);
        ZunoEvent.Append(sb, "&system_lang=", SystemLang);
        ZunoEvent.Append(sb, "&idfa=", Idfa);
        ZunoEvent.Append(sb, "&os_version=", OsVersion);
        ZunoEvent.Append(sb, "&device_model=", DeviceModel);
        ZunoEvent.Append(sb, "&device_name=", DeviceName);
        ZunoEvent.Append(sb, "&ab_test=", _abTest);
        return sb.ToString();
    }

    /// <summary>The user part with every key and no values, for an event sent before any user record exists.</summary>
    internal static string EmptyQueryString() =>
        "user_uid=&session_uid=&os_info=&system_lang=&idfa=&os_version=&device_model=&device_name=&ab_test=";

    private string GetIdfa()
    {
        Application.RequestAdvertisingIdentifierAsync(OnAdvertisingIdentifier);
        return SystemInfo.deviceUniqueIdentifier;
    }

    internal void OnAdvertisingIdentifier(string advertisingId, bool trackingEnabled, string error)
    {
        Debug.Log("ZunoGetIdfa " + IdfaRequestName + " callback idfa ready = " + advertisingId + " trackingEnabled " + (trackingEnabled ? "True" : "False"));
        if (!string.IsNullOrEmpty(error))
        {
            Debug.LogError("ZunoGetIdfa " + IdfaRequestName + error);
        }

        if (trackingEnabled)
        {
            Debug.Log("ZunoGetIdfa " + IdfaRequestName + " callback idfa ready = " + advertisingId);
            Idfa = advertisingId;
        }
    }
}
