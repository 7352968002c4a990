/*
 * Renders a parsed balance run as a single PNG holding two plots from one ScottPlot multiplot. The
 * upper plot takes its figures by level through the medians and rates of Results; the lower one
 * reads the raw open-mode runs and their grouping by run. Nothing is kept between calls, and the
 * file is written only at the very end of Draw.
 */
using ScottPlot;

namespace MutantSiege.Bench;

/// <summary>Draws the balance run: win rate and time to win by level above, open-mode survival by gameLvl below.</summary>
internal static class BalancePlot
{
    public static void Draw(Results results, int last, string file)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var levels = multiplot.GetPlot(0);
        var open = multiplot.GetPlot(1);

        var xs = Enumerable.Range(0, last + 1).Select(l => (double)l).ToArray();
        var win = levels.Add.Scatter(xs, xs.Select(l => results.WinRate((int)l) * 100).ToArray());
        win.LegendText = "win rate (%)";
        win.LineWidth = 2.5f;
        win.MarkerSize = 7;
        // A level nobody won has NaN as its median time, so it is left out here. With no win at
        // level 7, the dashed line runs straight from 6 to 8.
        var timeXs = xs.Where(l => !double.IsNaN(results.MedianWinTime((int)l))).ToArray();
        var time = levels.Add.Scatter(timeXs, timeXs.Select(l => results.MedianWinTime((int)l)).ToArray());
        time.LegendText = "median time to win (s)";
        // Seconds and hit points share the right axis, as the left one is held to the percent
        // range.
        time.Axes.YAxis = levels.Axes.Right;
        time.LinePattern = LinePattern.Dashed;
        time.MarkerSize = 5;
        var damage = levels.Add.Scatter(xs, xs.Select(l => results.MedianDamage((int)l)).ToArray());
        damage.LegendText = "median damage taken";
        damage.Axes.YAxis = levels.Axes.Right;
        damage.LinePattern = LinePattern.Dotted;
        damage.MarkerSize = 4;
        var half = levels.Add.HorizontalLine(50);
        half.LinePattern = LinePattern.Dotted;
        half.Color = Colors.Gray;
        var ninety = levels.Add.HorizontalLine(90);
        ninety.LinePattern = LinePattern.Dotted;
        ninety.Color = Colors.Gray;
        levels.Title("Levels: the human-skill bot, buying the best gun it can afford between levels");
        levels.XLabel("level");
        levels.YLabel("win rate (%)");
        levels.Axes.Right.Label.Text = "seconds / hit points";
        // The margin of 5 beyond 0 and 100 keeps markers at either end from being cut by the
        // frame.
        levels.Axes.SetLimitsY(-5, 105, levels.Axes.Left);
        levels.ShowLegend(Alignment.LowerLeft);

        var runs = results.Open;
        // With `--open 0` there are no runs, and the lower plot keeps just its title and labels.
        if (runs.Count > 0)
        {
            var dots = open.Add.ScatterPoints(runs.Select(r => (double)r.GameLvl).ToArray(), runs.Select(r => (double)r.Survived).ToArray());
            dots.LegendText = "one run";
            dots.MarkerSize = 6;
            // X and Y are medians taken separately, so a point need not be a run that took place:
            // (1, 100), (2, 300) and (9, 200) give (2, 200).
            var medians = results.OpenByRun().Select(g => (X: Results.Median(g.Runs.Select(r => (double)r.GameLvl).ToList()), Y: Results.Median(g.Runs.Select(r => (double)r.Survived).ToList()))).ToArray();
            var line = open.Add.Scatter(medians.Select(m => m.X).ToArray(), medians.Select(m => m.Y).ToArray());
            line.LegendText = "median of the n-th run";
            line.LineWidth = 2.5f;
            open.ShowLegend(Alignment.UpperRight);
        }
        open.Title("Open mode from a fresh save: time survived against gameLvl at the start");
        open.XLabel("gameLvl at the start of the run");
        open.YLabel("seconds survived");

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        multiplot.SavePng(file, 1100, 900);
    }
}
