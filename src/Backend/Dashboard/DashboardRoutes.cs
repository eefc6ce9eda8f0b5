namespace Skyhaul.Backend.Dashboard;

/// <summary>Paths of the dashboard's pages, images and JSON figures.</summary>
public static class DashboardRoutes
{
    public const string Metrics = "/";
    public const string Overview = "/overview";

    /// <summary>The metrics page's figures as JSON.</summary>
    public const string MetricsJson = "/api/dashboard/metrics";
    public const string Adverts = "/adverts";
    public const string Progress = "/progress";
    public const string Attribution = "/attribution";
    public const string Events = "/events";

    /// <summary>One stored event with its raw query: <c>/events/{id}</c>.</summary>
    public const string Event = "/events/{id:long}";

    public const string Style = "/dashboard/style.css";
    public const string Script = "/dashboard/live.js";
    public const string ChartLibrary = "/dashboard/chart.js";
    public const string ChartScript = "/dashboard/charts.js";

    /// <summary>Where a chart's PNG image is served: this, the chart's name and ".png".</summary>
    public const string ChartImagePrefix = "/dashboard/charts/";

    /// <summary>Where a chart's figures are served as JSON: this and the chart's name.</summary>
    public const string ChartJsonPrefix = "/api/dashboard/";

    /// <summary>The headline figures of the overview as JSON.</summary>
    public const string OverviewJson = "/api/dashboard/overview";

    public static string ChartImage(string chart) => ChartImagePrefix + chart + ".png";

    public static string ChartJson(string chart) => ChartJsonPrefix + chart;
}
