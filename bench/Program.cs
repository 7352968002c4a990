/*
 * Runs the benchmark named by the first argument and hands it the remaining ones, so each
 * benchmark reads its own options from index 0. What the benchmark returns becomes the process's
 * exit code.
 */
namespace MutantSiege.Bench;

/// <summary>Benchmarks by name: dotnet run -c Release --project bench -- NAME. Each prints its figures, the headline last.</summary>
public static class Program
{
    /// <summary>
    /// Names match by exact case, so "UI" does not find "ui". A name entered twice would not fail
    /// here: the later entry replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["render"] = RenderBench.Run,
        ["ui"] = UiBench.Run,
        ["find-scaling"] = CoreBench.FindScaling,
        ["frame-alloc"] = CoreBench.FrameAlloc,
        ["frame-overhead"] = CoreBench.FrameOverhead,
        ["clone"] = CoreBench.Clone,
        ["anim-crowd"] = AnimationBench.Run,
        ["player-frame"] = PlayerBench.Run,
        ["nav-crowd"] = NavCrowd.RunCrowd,
        ["nav-alloc"] = NavCrowd.RunAlloc,
        ["save"] = SaveBench.Run,
        ["save-hitch"] = SaveHitchBench.Run,
        ["play-sim"] = PlaySim.Run,
        ["soak"] = Soak.Run,
        ["play-render"] = PlayRender.Run,
        ["frame-budget"] = FrameBudgetBench.Run,
        ["startup"] = StartupBench.Run,
        ["play-script"] = PlayScript.Run,
        ["levelsel"] = LevelSelectionBench.Run,
        ["scene-load"] = SceneLoadBench.Run,
        ["qa-tour"] = QaTour.Run,
        ["spectrograms"] = Spectrograms.Run,
        ["sound-figures"] = SoundFigures.Run,
        ["mix"] = MixBench.Run,
        ["balance"] = Balance.Run,
        ["cue-shots"] = CueShots.Run,
    };

    /// <summary>
    /// Returns 2 when no benchmark was run, otherwise the benchmark's own result.
    /// </summary>
    public static int Main(string[] args)
    {
        // The length is tested first, as args[0] would throw on an empty array.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: bench NAME [options]; names: " + string.Join(", ", Benchmarks.Keys.Order()));
            return 2;
        }
        // With a name alone this passes an empty array, not null.
        return run(args[1..]);
    }
}
