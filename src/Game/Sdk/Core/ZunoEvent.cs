using System.Globalization;
using System.Text;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>One analytics event: a name, a value and a comment, stamped with when it was made.</summary>
public sealed class ZunoEvent
{
    private const string DateFormat = "yyyy-MM-dd HH:mm:ss.fff";

    static ZunoEvent() => EngineRuntime.RegisterStaticReset(static () => User = null);

    /// <summary>The user record every event is sent with; set when the SDK object is created.</summary>
    public static ZunoUser? User;

    private readonly string _comment;
    private readonly string _eventName;
    private readonly float _eventNumValue;
    private readonly DateTime _createdAtUtc;
    private readonly DateTime _createdAtLocal;

    public ZunoEvent(string eventName, float eventNumValue, string comment)
        : this(eventName, eventNumValue, comment, Clock.UtcNow, Clock.Now)
    {
    }

    /// <summary>With both clock readings given, so the wire text can be checked for a known moment.</summary>
    internal ZunoEvent(string eventName, float eventNumValue, string comment, DateTime createdAtUtc, DateTime createdAtLocal)
    {
        _eventName = eventName;
        _comment = comment;
        _eventNumValue = eventNumValue;
        _createdAtUtc = createdAtUtc;
        _createdAtLocal = createdAtLocal;
    }

    /// <summary>The whole query text: the event's fields, then the user's, each value percent-encoded.</summary>
    public string ToGetQueryString()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        var sb = new StringBuilder(512);
        Append(sb, "game_name=", Application.productName);
        Append(sb, "&game_version=", Application.version);
        Append(sb, "&event=", _eventName);
        Append(sb, "&event_num_value=", _eventNumValue.ToString("G7", culture));
        Append(sb, "&comment=", _comment);
        Append(sb, "&created_at_utc=", FormatDate(_createdAtUtc, culture));
        Append(sb, "&created_at_local=", FormatDate(_createdAtLocal, culture));
        Append(sb, "&created_at=", FormatDate(_createdAtUtc, culture));
        sb.Append('&');
        if (User is null)
        {
            Debug.LogError($"ZunoEvent {_eventName}: no user record is set; the user fields are sent empty.");
            sb.Append(ZunoUser.EmptyQueryString());
        }
        else
        {
            sb.Append(User.ToGetQueryString());
        }

        return sb.ToString();
    }

    // Milliseconds are cut, not rounded, which is what "fff" does.
    private static string FormatDate(DateTime value, CultureInfo culture) => value.ToString(DateFormat, culture);

    /// <summary>
    /// Appends a key and its value. Values are percent-encoded: an unescaped "&amp;" or "=" in a device name would
    /// forge fields, and the dates' spaces are not valid in a request target.
    /// </summary>
    internal static void Append(StringBuilder sb, string literal, string? value)
    {
        sb.Append(literal);
        if (!string.IsNullOrEmpty(value))
        {
            sb.Append(Uri.EscapeDataString(value));
        }
    }
}
