/*
 * Turns the sampled sessions into one PNG of four panels: energy, then one per entry of
 * Session.Upgrades. Save sets up the grid and calls Draw for each panel with a function that picks
 * the value; Draw adds the session lines and then the median from MedianOverTime, which asks
 * Latest for each session's value at a moment. There must be at least one session, each with at
 * least one sample, in order of time.
 */
using ScottPlot;

namespace Skyhaul.Economy;

/// <summary>
/// Draws the sessions: energy balance and each upgrade level over play time, one thin line per session and the
/// median of all sessions in black.
/// </summary>
public static class Chart
{
    private const int MedianPoints = 240;

    public static void Save(string path, IReadOnlyList<IReadOnlyList<Sample>> sessions, int width = 1600, int height = 1100)
    {
        var multiplot = new Multiplot();
        // One panel for energy plus three for the upgrades; a longer Session.Upgrades needs a
        // larger count and grid here.
        multiplot.AddPlots(4);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Grid(2, 2);
        Plot[] plots = multiplot.GetPlots();
        Draw(plots[0], sessions, static s => s.Energy, "Energy balance", "energy", stepped: false);
        for (int i = 0; i < Session.Upgrades.Length; i++)
        {
            string upgrade = Session.Upgrades[i];
            Draw(plots[i + 1], sessions, s => s.Level(upgrade), $"\"{upgrade}\" level", "level", stepped: true);
        }

        multiplot.SavePng(path, width, height);
    }

    private static void Draw(Plot plot, IReadOnlyList<IReadOnlyList<Sample>> sessions, Func<Sample, double> value, string title, string unit, bool stepped)
    {
        for (int i = 0; i < sessions.Count; i++)
        {
            IReadOnlyList<Sample> s = sessions[i];
            var line = plot.Add.ScatterLine(s.Select(static x => x.Minutes).ToArray(), s.Select(value).ToArray());
            line.Color = plot.Add.Palette.GetColor(i).WithAlpha(stepped ? 0.7 : 0.45);
            line.LineWidth = 1f;
            // Levels change in steps; the line holds until the next sample.
            line.ConnectStyle = stepped ? ConnectStyle.StepHorizontal : ConnectStyle.Straight;
        }

        (double[] xs, double[] median) = MedianOverTime(sessions, value);
        var middle = plot.Add.ScatterLine(xs, median);
        middle.Color = Colors.Black;
        middle.LineWidth = 3f;
        middle.ConnectStyle = stepped ? ConnectStyle.StepHorizontal : ConnectStyle.Straight;
        middle.LegendText = "median of the sessions";
        plot.ShowLegend(Alignment.UpperLeft);

        plot.Title(title);
        plot.XLabel("minutes of play");
        plot.YLabel(unit);
        plot.Axes.Margins(0.02, 0.05);
    }

    /// <summary>The median over sessions of each one's latest value at evenly spaced moments.</summary>
    internal static (double[] minutes, double[] median) MedianOverTime(IReadOnlyList<IReadOnlyList<Sample>> sessions, Func<Sample, double> value)
    {
        // Stops at the shortest session's last sample, so no session's final value is carried on
        // past its end.
        double end = sessions.Min(static s => s[^1].Minutes);
        var xs = new double[MedianPoints + 1];
        var ys = new double[MedianPoints + 1];
        var at = new double[sessions.Count];
        for (int p = 0; p <= MedianPoints; p++)
        {
            // For 60 minutes the moments lie 0.25 apart, from 0 to 60 inclusive, which is why the
            // arrays hold one more than MedianPoints.
            double t = end * p / MedianPoints;
            for (int i = 0; i < sessions.Count; i++)
            {
                at[i] = value(Latest(sessions[i], t));
            }

            Array.Sort(at);
            int mid = at.Length / 2;
            xs[p] = t;
            // Four values 1, 2, 4, 9 give (2 + 4) / 2 = 3.
            ys[p] = at.Length % 2 == 1 ? at[mid] : (at[mid - 1] + at[mid]) / 2;
        }

        return (xs, ys);
    }

    /// <summary>
    /// The scan stops at the first later sample, so samples must ascend: with 0, 0.25 and 0.5,
    /// moment 0.3 gives the one at 0.25. A moment before the first sample gives the first.
    /// </summary>
    private static Sample Latest(IReadOnlyList<Sample> session, double minutes)
    {
        Sample last = session[0];
        foreach (Sample s in session)
        {
            if (s.Minutes > minutes)
            {
                break;
            }

            last = s;
        }

        return last;
    }
}
