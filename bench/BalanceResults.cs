/*
 * Reads the space-separated records that the balance workers print and answers the questions that
 * the report, the plot and the closing summary ask of them. Parse fills the three lists; after
 * that each query scans them afresh, so nothing is cached and a list may be extended between
 * queries. Queries pick their rows by level, gun or seed, which lets the output of workers that
 * finish in any order be mixed. A question without data gives NaN, "-" or an empty name instead of
 * throwing.
 */
using System.Globalization;

namespace MutantSiege.Bench;

/// <summary>The balance workers' lines gathered: plays by level, kill times, purchases and open-mode runs.</summary>
internal sealed class Results
{
    /// <summary>
    /// Time is set for lost plays too, where it is the moment of death or the time cap, so filter
    /// on Won before reading it as time to win.
    /// </summary>
    public readonly record struct Level(int Seed, int Number, bool Won, float Time, float Damage, int Kills, string Gun);

    /// <summary>
    /// Carries no seed: the kills of all campaigns are pooled.
    /// </summary>
    public readonly record struct Kill(int Level, string Kind, string Gun, float Seconds);

    public readonly record struct OpenRun(int Seed, int GameLvl, float Survived, int Kills);

    public readonly List<Level> Levels = new();
    public readonly List<Kill> Kills = new();
    public readonly List<OpenRun> Open = new();

    /// <summary>
    /// Print indexes this array under fixed column headings, so the order must match them, and the
    /// spelling must match what the kill probe writes.
    /// </summary>
    public static readonly string[] Kinds = { "stalker", "walker", "brute" };

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static Results Parse(IEnumerable<string> lines)
    {
        var r = new Results();
        foreach (var line in lines)
        {
            // Fields go by position. "LEVEL 3 5 1 42.7 18 12 Big_Gun" is seed 3, level 5, won,
            // 42.7 s, 18 damage, 12 kills. The writer turns spaces in names into underscores to
            // keep a name in one field. Lines with another first word, such as BUY, are passed
            // over, while a bad number throws.
            var f = line.Split(' ');
            switch (f[0])
            {
                case "LEVEL":
                    r.Levels.Add(new Level(I(f[1]), I(f[2]), f[3] == "1", F(f[4]), F(f[5]), I(f[6]), Name(f[7])));
                    break;
                case "KILL":
                    r.Kills.Add(new Kill(I(f[1]), f[2], Name(f[3]), F(f[4])));
                    break;
                case "OPEN":
                    r.Open.Add(new OpenRun(I(f[1]), I(f[2]), F(f[3]), I(f[4])));
                    break;
            }
        }
        return r;
    }

    private static int I(string s) => int.Parse(s, Inv);

    /// <summary>
    /// Writer and reader both use the invariant culture, so the decimal point survives on a machine
    /// that uses a comma.
    /// </summary>
    private static float F(string s) => float.Parse(s, Inv);

    private static string Name(string s) => s.Replace('_', ' ');

    /// <summary>
    /// Sorts the list it is given in place, so hand it a fresh copy, never one of the lists above.
    /// For 4, 1, 3, 2 it gives (2 + 3) / 2 = 2.5.
    /// </summary>
    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    public double WinRate(int level) => WinRate(level, level);

    /// <summary>
    /// Both ends are included and plays are pooled, not averaged by level: 9 wins of 10 and 1 of 2
    /// give 10/12.
    /// </summary>
    public double WinRate(int from, int to)
    {
        int plays = 0, wins = 0;
        foreach (var l in Levels)
        {
            if (l.Number < from || l.Number > to) continue;
            plays++;
            if (l.Won) wins++;
        }
        return plays == 0 ? double.NaN : (double)wins / plays;
    }

    public double MedianWinTime(int level) => Median(Levels.Where(l => l.Number == level && l.Won).Select(l => (double)l.Time).ToList());

    /// <summary>
    /// Counts lost plays as well, unlike the time to win.
    /// </summary>
    public double MedianDamage(int level) => Median(Levels.Where(l => l.Number == level).Select(l => (double)l.Damage).ToList());

    /// <summary>
    /// Rates of 0.9, 0.7 and 0.75 give 0.2, whichever way the rate moves. A level without plays
    /// makes the result NaN, as Math.Max passes NaN on.
    /// </summary>
    public double LargestStep(int last)
    {
        double step = 0;
        for (int l = 1; l <= last; l++) step = Math.Max(step, Math.Abs(WinRate(l) - WinRate(l - 1)));
        return step;
    }

    /// <summary>
    /// The comparison is strict, so exactly `rate` does not count, and a level without plays is
    /// skipped because NaN compares false.
    /// </summary>
    public int FirstLevelUnder(double rate, int last)
    {
        for (int l = 0; l <= last; l++)
            if (WinRate(l) < rate) return l;
        return -1;
    }

    /// <summary>The gun most plays of a level were fought with.</summary>
    private string MainGun(int level) =>
        Levels.Where(l => l.Number == level).GroupBy(l => l.Gun).OrderByDescending(g => g.Count()).Select(g => g.Key).FirstOrDefault() ?? "";

    private string KillTime(int level, string kind)
    {
        var times = Kills.Where(k => k.Level == level && k.Kind == kind).Select(k => (double)k.Seconds).ToList();
        return times.Count == 0 ? "-" : Median(times).ToString("0.0", Inv);
    }

    public void Print(int last)
    {
        Console.WriteLine();
        Console.WriteLine("| level | win rate | median time to win (s) | median damage taken | gun (most plays) | time to kill, s (stalker / walker / brute) |");
        Console.WriteLine("|---:|---:|---:|---:|---|---|");
        for (int l = 0; l <= last; l++)
        {
            double t = MedianWinTime(l);
            Console.WriteLine(string.Create(Inv,
                $"| {l} | {WinRate(l) * 100:0} % | {(double.IsNaN(t) ? "-" : t.ToString("0", Inv))} | {MedianDamage(l):0} | {MainGun(l)} | {KillTime(l, Kinds[0])} / {KillTime(l, Kinds[1])} / {KillTime(l, Kinds[2])} |"));
        }

        Console.WriteLine();
        Console.WriteLine("Time to kill from the first hit, median seconds over all levels, by gun:");
        Console.WriteLine();
        Console.WriteLine("| gun | kills | stalker | walker | brute |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        // Guns come from the kills, so one that killed nothing has no row.
        foreach (var gun in Kills.Select(k => k.Gun).Distinct().OrderBy(g => g, StringComparer.Ordinal))
        {
            string Cell(string kind)
            {
                var times = Kills.Where(k => k.Gun == gun && k.Kind == kind).Select(k => (double)k.Seconds).ToList();
                return times.Count == 0 ? "-" : Median(times).ToString("0.0", Inv);
            }
            Console.WriteLine($"| {gun} | {Kills.Count(k => k.Gun == gun)} | {Cell(Kinds[0])} | {Cell(Kinds[1])} | {Cell(Kinds[2])} |");
        }

        if (Open.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("Open mode from a fresh save, run after run (gameLvl read at the start of each run):");
        Console.WriteLine();
        Console.WriteLine("| run | median gameLvl at start | median survival (s) | median kills |");
        Console.WriteLine("|---:|---:|---:|---:|");
        foreach (var group in OpenByRun())
        {
            Console.WriteLine(string.Create(Inv,
                $"| {group.Run + 1} | {Median(group.Runs.Select(r => (double)r.GameLvl).ToList()):0} | {Median(group.Runs.Select(r => (double)r.Survived).ToList()):0} | {Median(group.Runs.Select(r => (double)r.Kills).ToList()):0} |"));
        }
    }

    /// <summary>Open-mode runs grouped by their place in each seed's sequence.</summary>
    public IEnumerable<(int Run, List<OpenRun> Runs)> OpenByRun()
    {
        // A run's place comes from sorting the seed's runs by gameLvl; equal values keep the order
        // they were printed in, since OrderBy is stable.
        var bySeed = Open.GroupBy(o => o.Seed).Select(g => g.OrderBy(o => o.GameLvl).ToList()).ToList();
        // A seed with fewer runs drops out of the later groups: seeds with 3 and 2 runs give
        // groups of 2, 2 and 1.
        int most = bySeed.Count == 0 ? 0 : bySeed.Max(s => s.Count);
        for (int i = 0; i < most; i++)
            yield return (i, bySeed.Where(s => s.Count > i).Select(s => s[i]).ToList());
    }
}
