using Rondavo.Players.Simulated;
using ScottPlot;

namespace Rondavo.Simulate.Report;

/// <summary>The progress over calendar time as a picture: best car level and player level on the left axis,
/// the road's earning rate (as a power of ten, coins per hour) on the right.</summary>
public static class PacingChart
{
    public const int Width = 1200;
    public const int Height = 700;

    public static void Save(PacingLog log, string path)
    {
        var plot = new Plot();
        double[] days = log.Samples.Select(s => s.Calendar / 86400).ToArray();
        var car = plot.Add.ScatterLine(days, log.Samples.Select(s => (double)s.CarLevel).ToArray());
        car.LegendText = "best car level";
        car.LineWidth = 2;
        // Levels change only while the game runs: a level holds until the next sample shows another.
        car.ConnectStyle = ConnectStyle.StepHorizontal;
        var level = plot.Add.ScatterLine(days, log.Samples.Select(s => (double)s.PlayerLevel).ToArray());
        level.LegendText = "player level";
        level.LineWidth = 2;
        level.ConnectStyle = ConnectStyle.StepHorizontal;

        var positive = log.Samples.Where(s => s.RatePerSecond > 0).ToArray();
        var rate = plot.Add.ScatterLine(
            positive.Select(s => s.Calendar / 86400).ToArray(),
            positive.Select(s => Math.Log10(s.RatePerSecond * 3600)).ToArray());
        rate.LegendText = "earning rate, log10 coins per hour";
        rate.LinePattern = LinePattern.Dashed;
        rate.Axes.YAxis = plot.Axes.Right;

        plot.Title($"Rondavo pacing: {log.Profile} player, seed {log.Seed}");
        plot.XLabel("calendar days since the first start");
        plot.YLabel("level");
        plot.Axes.Right.Label.Text = "log10 of coins per hour";
        plot.Axes.SetLimitsY(0, Math.Max(75, log.BestPlayerLevel + 5), plot.Axes.Left);
        plot.Axes.SetLimitsX(0, Math.Max(1, Math.Ceiling(log.CalendarSeconds / 86400)));
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.SavePng(path, Width, Height);
    }
}
