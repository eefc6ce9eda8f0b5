namespace Skyhaul.Backend.Dashboard;

/// <summary>The chart library and the dashboard's own chart script, embedded in the service at build time.</summary>
internal static class DashboardScripts
{
    public static readonly byte[] ChartLibrary = Read("Dashboard.chart.js");

    public static readonly byte[] Charts = Read("Dashboard.dashboard-charts.js");

    private static byte[] Read(string name)
    {
        using var stream = typeof(DashboardScripts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The build did not embed {name}; build the service again (it installs the chart library with npm).");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
