using ScottPlot;

namespace Skyhaul.Economy;

/// <summary>Draws the sessions: energy balance and each upgrade level over play time, one line per session.</summary>
public static class Chart
{
    public static void Save(string path, IReadOnlyList<IReadOnlyList<Sample>> sessions, int width = 1600, int height = 1100)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(4);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Grid(2, 2);
        Plot[] plots = multiplot.GetPlots();
        Draw(plots[0], sessions, static s => s.Energy, "Energy balance", "energy");
        for (int i = 0; i < Session.Upgrades.Length; i++)
        {
            string upgrade = Session.Upgrades[i];
            Draw(plots[i + 1], sessions, s => s.Level(upgrade), $"\"{upgrade}\" level", "level");
        }

        multiplot.SavePng(path, width, height);
    }

    private static void Draw(Plot plot, IReadOnlyList<IReadOnlyList<Sample>> sessions, Func<Sample, double> value, string title, string unit)
    {
        for (int i = 0; i < sessions.Count; i++)
        {
            IReadOnlyList<Sample> s = sessions[i];
            var line = plot.Add.ScatterLine(s.Select(static x => x.Minutes).ToArray(), s.Select(value).ToArray());
            line.Color = plot.Add.Palette.GetColor(i).WithAlpha(0.75);
            line.LineWidth = 1.5f;
            // Levels change in steps; the line holds until the next sample.
            line.ConnectStyle = unit == "level" ? ConnectStyle.StepHorizontal : ConnectStyle.Straight;
        }

        plot.Title(title);
        plot.XLabel("minutes of play");
        plot.YLabel(unit);
        plot.Axes.Margins(0.02, 0.05);
        plot.Axes.SetLimitsY(0, double.NaN);
    }
}
