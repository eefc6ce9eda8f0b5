using System.Globalization;
using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Tests.Ads;

/// <summary>Writes every callback of one advert format down as a short line, in the order they arrive.</summary>
internal sealed class AdCallbackLog
{
    public AdCallbackLog(AdFormatCallbacks callbacks)
    {
        callbacks.Loaded += (id, _) => Lines.Add("loaded " + id);
        callbacks.LoadFailed += (id, e) => Lines.Add("load failed " + id + " " + e.Code.ToString(CultureInfo.InvariantCulture));
        // The suffix appears only when advert details are present and their revenue is above zero.
        callbacks.Displayed += (id, info) => Lines.Add("displayed " + id + (info is { Revenue: > 0 } ? " +revenue" : ""));
        callbacks.Clicked += (id, _) => Lines.Add("clicked " + id);
        callbacks.Hidden += (id, _) => Lines.Add("hidden " + id);
        callbacks.DisplayFailed += (id, e, _) => Lines.Add("display failed " + id + " " + e.Code.ToString(CultureInfo.InvariantCulture));
        callbacks.RewardReceived += (id, _, _) => Lines.Add("reward " + id);
    }

    public List<string> Lines { get; } = new();
}
