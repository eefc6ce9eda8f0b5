using ScottPlot;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The dashboard's charts, drawn on the server as PNG images.</summary>
internal static class DashboardCharts
{
    public const int Width = 900;
    public const int Height = 380;

    /// <summary>The width drawn for phones, so the labels keep their size instead of shrinking with the image.</summary>
    public const int NarrowWidth = 480;

    public const int MinWidth = 320;
    public const int MaxWidth = 1600;

    public const string TimelineChart = "timeline";
    public const string EventsByNameChart = "events-by-name";
    public const string AdvertsChart = "adverts";
    public const string ProgressChart = "progress";
    public const string AttributionChart = "attribution";

    private const int MaxRankingBars = 25;

    /// <summary>The height of a ranking chart of so many bars, so each bar keeps room for its label.</summary>
    public static int RankingHeight(int bars) => Math.Max(Height / 2, 70 + (Math.Min(bars, MaxRankingBars) * 26));

    private static readonly Color[] s_series =
    [
        Color.FromHex("#2f6fdf"), Color.FromHex("#d9534f"), Color.FromHex("#2ca25f"), Color.FromHex("#f0ad4e"), Color.FromHex("#7b5ea7"),
    ];

    public static byte[] Timeline(Timeline timeline, int width)
    {
        var plot = NewPlot("Events over time (UTC, per " + timeline.Bucket.ToString().ToLowerInvariant() + ")");
        var days = timeline.Bucket switch
        {
            TimeBucket.Minute => 1.0 / (24 * 60),
            TimeBucket.Hour => 1.0 / 24,
            _ => 1.0,
        };
        var bars = timeline.Buckets
            .Select(b => new Bar
            {
                Position = b.Start.UtcDateTime.ToOADate() + (days / 2),
                Value = b.Count,
                Size = days * 0.9,
                FillColor = s_series[0],
                LineWidth = 0,
            })
            .ToList();
        plot.Add.Bars(bars);
        plot.Axes.DateTimeTicksBottom();
        // The server's culture must not decide how the axis reads; times are UTC like the rest of the dashboard.
        var ticks = new ScottPlot.TickGenerators.DateTimeAutomatic();
        plot.Axes.Bottom.TickGenerator = ticks;
        ticks.LabelFormatter = time => time.ToString(
            timeline.Bucket == TimeBucket.Day ? "yyyy-MM-dd" : time.TimeOfDay == TimeSpan.Zero ? "yyyy-MM-dd" : "HH:mm",
            System.Globalization.CultureInfo.InvariantCulture);
        plot.Axes.Margins(bottom: 0);
        plot.Axes.Left.TickGenerator = Counts();
        plot.YLabel("Events");
        return Png(plot, width, Height);
    }

    /// <summary>One horizontal bar per label, the first label at the top.</summary>
    public static byte[] Ranking(string title, IReadOnlyList<(string Label, double Value)> items, string valueLabel, int width)
    {
        var plot = NewPlot(items.Count > MaxRankingBars ? $"{title} (top {MaxRankingBars} of {items.Count})" : title);
        var shown = items.Take(MaxRankingBars).ToList();
        var bars = shown
            .Select((item, i) => new Bar
            {
                Position = shown.Count - 1 - i,
                Value = item.Value,
                FillColor = s_series[0],
                LineWidth = 0,
                Label = item.Value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
            })
            .ToList();
        var plottable = plot.Add.Bars(bars);
        plottable.Horizontal = true;
        plottable.ValueLabelStyle.FontSize = 12;
        plot.Axes.Left.SetTicks(
            [.. shown.Select((_, i) => (double)(shown.Count - 1 - i))],
            [.. shown.Select(item => Short(item.Label))]);
        plot.Axes.Left.MajorTickStyle.Length = 0;
        plot.Axes.Margins(left: 0, right: 0.12);
        plot.Axes.Bottom.TickGenerator = Counts();
        plot.XLabel(valueLabel);
        return Png(plot, width, RankingHeight(shown.Count));
    }

    /// <summary>Groups of bars, one group per category and one colour per series, with a legend.</summary>
    public static byte[] Grouped(string title, IReadOnlyList<string> categories, IReadOnlyList<(string Series, double[] Values)> series, int width)
    {
        var plot = NewPlot(title);
        var groupWidth = 0.8;
        var barWidth = groupWidth / series.Count;
        var bars = new List<Bar>();
        for (var s = 0; s < series.Count; s++)
        {
            for (var c = 0; c < categories.Count; c++)
            {
                bars.Add(new Bar
                {
                    Position = c - (groupWidth / 2) + (barWidth * (s + 0.5)),
                    Value = series[s].Values[c],
                    Size = barWidth * 0.92,
                    FillColor = s_series[s % s_series.Length],
                    LineWidth = 0,
                });
            }

            plot.Legend.ManualItems.Add(new LegendItem { LabelText = series[s].Series, FillColor = s_series[s % s_series.Length] });
        }

        plot.Add.Bars(bars);
        plot.Axes.Bottom.SetTicks([.. categories.Select((_, i) => (double)i)], [.. categories]);
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.Margins(bottom: 0);
        plot.Axes.Left.TickGenerator = Counts();
        plot.ShowLegend(Edge.Bottom);
        return Png(plot, width, Height);
    }

    // The library's own sans-serif choice can land on a serif face on Linux; take the first sans face installed.
    private static readonly string s_font =
        new[] { "DejaVu Sans", "Liberation Sans", "Noto Sans", "Arial", "Helvetica", "Segoe UI" }
            .FirstOrDefault(name => SkiaSharp.SKFontManager.Default.MatchFamily(name) is { } face && face.FamilyName == name)
        ?? Fonts.Sans;

    private const int MaxLabelLength = 28;

    // A long name would squeeze the bars to nothing; the table beside the chart shows it whole.
    private static string Short(string label) => label.Length <= MaxLabelLength ? label : label[..(MaxLabelLength - 1)] + "…";

    // Counts are whole numbers; ticks at 0.2 or 1.5 would only mislead.
    private static ScottPlot.TickGenerators.NumericAutomatic Counts() => new() { IntegerTicksOnly = true };

    private static Plot NewPlot(string title)
    {
        var plot = new Plot();
        plot.Font.Set(s_font);
        plot.Title(title, 16);
        plot.FigureBackground.Color = Colors.White;
        plot.Grid.MajorLineColor = Color.FromHex("#e6e8ee");
        return plot;
    }

    private static byte[] Png(Plot plot, int width, int height) => plot.GetImageBytes(width, height, ImageFormat.Png);
}
