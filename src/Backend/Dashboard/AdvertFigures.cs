namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The advert funnel of a time range. The analytics carry no reward event, so a rewarded video counts as
/// watched when its close is reported.
/// </summary>
internal sealed record AdvertFigures(IReadOnlyList<AdvertFormatFigures> Formats)
{
    public long RewardedWatched => Formats.Where(f => f.UnitType == "RV").Sum(f => f.Closes);
}
