using System.Diagnostics;
using System.Globalization;
using MutantSiege.Platform;
using VkCustomization;

namespace MutantSiege.Bench;

/// <summary>
/// How hard the game is for a player of ordinary skill: <see cref="HumanBot"/> plays levels 0 to 20 headless at full
/// speed, several seeds each, and open mode from a fresh save. Each seed is one campaign in a process of its own, run
/// side by side: the bot plays every level in order once, keeps the coins it earned and, between levels, buys the
/// dearest gun it can afford and takes it into the next level. It prints per level the win rate, the median time to
/// win, the damage taken and the time to kill each kind of mutant with the gun in hand; for open mode the time
/// survived against "gameLvl" at the start of each run. The curves go to docs/balance.png.
/// Usage: balance [--seeds N] [--levels LAST] [--open RUNS] [--plot FILE] [--no-plot]; 64 seeds and 5 open runs by
/// default, `--seeds 8 --open 0 --no-plot` to try a change in seconds.
/// </summary>
public static class Balance
{
    private const float LevelCap = 420f;
    private const float OpenCap = 600f;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--worker") return Worker(args[1..]);
        int seeds = Option(args, "--seeds", 64);
        int last = Option(args, "--levels", 20);
        int openRuns = Option(args, "--open", 5);
        string plot = OptionText(args, "--plot") ?? Path.Combine(RepoRoot(), "docs", "balance.png");
        bool draw = !args.Contains("--no-plot");

        var watch = Stopwatch.StartNew();
        var jobs = new List<string[]>();
        for (int s = 1; s <= seeds; s++) jobs.Add(new[] { "campaign", s.ToString(Inv), last.ToString(Inv) });
        for (int s = 1; s <= seeds; s++) jobs.Add(new[] { "open", s.ToString(Inv), openRuns.ToString(Inv) });
        var lines = RunWorkers(jobs);
        var results = Results.Parse(lines);
        Console.WriteLine($"balance: {seeds} seeds, levels 0-{last} and {openRuns} open-mode runs per seed, {watch.Elapsed.TotalSeconds:0} s wall clock");
        results.Print(last);
        if (draw)
        {
            BalancePlot.Draw(results, last, plot);
            Console.WriteLine($"  plot: {plot}");
        }
        int firstUnderHalf = results.FirstLevelUnder(0.5, last);
        Console.WriteLine($"  levels 0-4 won {results.WinRate(0, 4) * 100:0} %, largest step between neighbours {results.LargestStep(last) * 100:0} points");
        Console.WriteLine($"balance: {(firstUnderHalf < 0 ? "none" : firstUnderHalf.ToString(Inv))} first level won under 50 %");
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    private static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MutantSiege.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    // Every engine in a process shares its statics: one campaign per process, as many at once as there are cores.
    private static List<string> RunWorkers(List<string[]> jobs)
    {
        string exe = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var all = new List<string>();
        var gate = new object();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, job =>
        {
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("balance");
            start.ArgumentList.Add("--worker");
            foreach (var a in job) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = new List<string>();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null) output.Add(line);
            p.WaitForExit();
            if (p.ExitCode != 0) Console.Error.WriteLine($"worker {string.Join(' ', job)} failed: {err.Result}");
            lock (gate) all.AddRange(output);
        });
        return all;
    }

    // ---------------------------------------------------------------- one process: a campaign or open mode

    private static int Worker(string[] args)
    {
        string mode = args[0];
        int seed = int.Parse(args[1], Inv);
        int count = int.Parse(args[2], Inv);
        var (engine, host, dir) = PlayBench.StartHeadless(seed, "--scene", "0");
        try
        {
            var bot = new HumanBot(engine, seed * 7919);
            var probe = new KillProbe(engine);
            if (mode == "campaign")
            {
                for (int level = 0; level <= count; level++)
                {
                    ProgressKeys.SelectLevel(engine.Prefs, level);
                    var play = Play(engine, host, bot, probe, LevelCap);
                    Console.WriteLine(string.Create(Inv, $"LEVEL {seed} {level} {(play.Won ? 1 : 0)} {play.Time:0.0} {play.Damage:0} {play.Kills} {Quote(play.Gun)}"));
                    foreach (var k in probe.Kills) Console.WriteLine(string.Create(Inv, $"KILL {level} {Quote(k.Kind)} {Quote(k.Gun)} {k.Seconds:0.00}"));
                    string bought = BuyBest(engine);
                    if (bought.Length > 0) Console.WriteLine(string.Create(Inv, $"BUY {seed} {level} {Quote(bought)}"));
                }
            }
            else
            {
                for (int r = 0; r < count; r++)
                {
                    ProgressKeys.SelectOpenMode(engine.Prefs);
                    int gameLvl = ProgressKeys.ReadGameLevel(engine.Prefs);
                    var play = Play(engine, host, bot, probe, OpenCap);
                    Console.WriteLine(string.Create(Inv, $"OPEN {seed} {gameLvl} {play.Time:0.0} {play.Kills}"));
                }
            }
        }
        finally
        {
            PlayBench.Cleanup(engine, dir);
        }
        return 0;
    }

    private static string Quote(string s) => s.Replace(' ', '_');

    private readonly record struct PlayResult(bool Won, float Time, float Damage, int Kills, string Gun);

    private static PlayResult Play(Engine engine, HeadlessHost host, HumanBot bot, KillProbe probe, float cap)
    {
        engine.Scenes.LoadNow(SceneIndex.Play);
        host.Frame();
        bot.Reset();
        var manager = LevelManager.Instance!;
        var player = manager.FpsPlayer!.GetComponent<FpsPlayer>()!;
        var weapons = player.weaponSet!;
        // Into the fight with the best gun owned, as a player picks it on the carousel.
        int best = HumanBot.BestArmed(weapons);
        if (best >= 0) weapons.SwitchToWeapon(best);
        string gun = weapons.WeaponAt(best)?.displayName ?? "";
        float damage = 0f;
        player.Hurt += (_, taken) => damage += taken;
        probe.Begin();
        while (!manager.isLevelClaar && !player.IsDead && manager.ElapsedTime < cap) host.Frame();
        return new PlayResult(manager.isLevelClaar, manager.ElapsedTime, damage, manager.KillCount, gun);
    }

    // Between levels: the dearest gun on sale that the coins reach, bought as the store would and saved.
    private static string BuyBest(Engine engine)
    {
        var records = LevelManager.Instance!.FpsWeapon!.GetComponent<SelectinSave>()!;
        // The rounds left in the guns first, as the play's own save would read them back.
        records.GetDataFromGuns();
        var guns = records.gunsDefultCopy;
        int pick = -1, price = -1;
        for (int i = 0; i < guns.Count; i++)
        {
            var g = guns[i];
            if (!g.avaialbal || g.isBaughted) continue;
            if (!int.TryParse(g.gunPrice, NumberStyles.Integer, Inv, out int p) || p > records.money || p <= price) continue;
            pick = i;
            price = p;
        }
        if (pick >= 0)
        {
            var g = guns[pick];
            g.isBaughted = true;
            guns[pick] = g;
            records.money -= price;
        }
        // What is left tops up the rounds of the guns that run dry, dearest gun first, a store pack at a time.
        for (int i = guns.Count - 1; i >= 0; i--)
        {
            var g = guns[i];
            if (!g.isBaughted || g.infiniteAmmo || g.ammoInterval <= 0) continue;
            while (g.ammo + g.ammoInterval <= g.maxAmmo && records.money >= g.ammoPrice && g.ammo < 2 * Table(g))
            {
                g.ammo += g.ammoInterval;
                records.money -= g.ammoPrice;
            }
            guns[i] = g;
        }
        records.SaveGunsData(guns, true);
        return pick >= 0 ? guns[pick].name : "";
    }

    // A player keeps a gun at about twice the rounds it came with, and spends the rest towards the next gun.
    private static int Table(Gun g) => GunCatalog.Defaults().First(d => d.name == g.name).ammo;

    /// <summary>Times each kill from the first hit on that mutant, by kind and by the gun in hand.</summary>
    private sealed class KillProbe : IWeaponHitHook
    {
        private readonly Engine engine;
        private readonly Dictionary<Mutent, float> firstHit = new();
        public readonly List<(string Kind, string Gun, float Seconds)> Kills = new();

        public KillProbe(Engine engine) => this.engine = engine;

        public void Begin()
        {
            firstHit.Clear();
            Kills.Clear();
            ControllerHooks.Of(engine).WeaponHit = this;
        }

        public void OnCharacterHit(SceneObject hitObject, int damage, System.Numerics.Vector3 point)
        {
            var m = hitObject.GetComponent<Mutent>();
            bool alive = m != null && !m.IsDead;
            float now = engine.Clock.Time;
            if (alive && !firstHit.ContainsKey(m!)) firstHit[m!] = now;
            CombatHooks.Shared.OnCharacterHit(hitObject, damage, point);
            if (!alive || !m!.IsDead) return;
            string gun = LevelManager.Instance?.FpsPlayer?.GetComponent<FpsPlayer>()?.weaponSet?.CurrentWeapon?.displayName ?? "";
            Kills.Add((KindOf(hitObject.Name), gun, now - firstHit[m]));
            firstHit.Remove(m);
        }

        private static string KindOf(string name)
        {
            foreach (var kind in new[] { "stalker", "walker", "brute" })
                if (name.Contains(kind, StringComparison.Ordinal)) return kind;
            return name;
        }
    }
}
