using System.Globalization;

namespace Skyhaul.Backend.Dashboard;

/// <summary>How figures read on the pages: grouped whole numbers and percentages, independent of the server's culture.</summary>
internal static class DashboardFormat
{
    public static string Count(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string Share(double? share) => share is null ? "–" : share.Value.ToString("P0", CultureInfo.InvariantCulture);
}
