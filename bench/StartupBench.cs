using System.Diagnostics;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;
using Raylib_cs;

namespace MutantSiege.Bench;

/// <summary>
/// Time from starting a process to its first frame drawn: a bare window (open, clear, show) against the game (its
/// home screen), each in a fresh process, in turns, so both meet the same machine. Prints the medians, the ratio,
/// and where the game's start-up went (its log line). The game's starts share one data folder, as a player's do;
/// its very first start is printed apart. Run it under Xvfb or on a desktop.
/// Usage: startup [RUNS]
/// </summary>
public static class StartupBench
{
    private const string Drawn = "first frame drawn";

    public static int Run(string[] args)
    {
        if (args.Length > 2 && args[0] == "--child") return args[1] == "bare" ? Bare() : Game(args[2]);
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 7;
        // One data folder for every start of the game, as on a player's machine: the first start is the one
        // after installing, the others find what the earlier ones left (the start-up profile among it).
        string dir = Path.Combine(Path.GetTempPath(), "ms-startup-" + Guid.NewGuid().ToString("N"));
        var bare = new List<double>();
        var game = new List<double>();
        string? steps = null;
        double first = Child("game", dir, out string? firstSteps);
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Child("bare", dir, out _));
            game.Add(Child("game", dir, out string? log));
            steps = log ?? steps;
        }
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
        bare.Sort();
        game.Sort();
        double b = PlayBench.Percentile(bare, 0.5), g = PlayBench.Percentile(game, 0.5);
        Console.WriteLine($"startup: process start to first frame drawn, {runs} runs of each in turn after one first start of the game");
        Console.WriteLine($"  bare window    median {b:0} ms (fastest {bare[0]:0}, slowest {bare[^1]:0})");
        Console.WriteLine($"  the game       median {g:0} ms (fastest {game[0]:0}, slowest {game[^1]:0}), {g / b:0.00} times the bare window");
        Console.WriteLine($"  its first start {first:0} ms, {first / b:0.00} times");
        if (firstSteps != null) Console.WriteLine($"  first start's log: {firstSteps}");
        if (steps != null) Console.WriteLine($"  last start's log:  {steps}");
        Console.WriteLine($"startup: the game takes {g / b:0.00} times a bare window");
        return 0;
    }

    // Starts this benchmark again as a child and times it until it says it has drawn its first frame.
    private static double Child(string kind, string dir, out string? startupLine)
    {
        startupLine = null;
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run through the same host as this process (dotnet Bench.dll, or the apphost).
        string self = typeof(StartupBench).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(self);
        foreach (var a in new[] { "startup", "--child", kind, dir }) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        double at = double.NaN;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line == Drawn && double.IsNaN(at)) at = clock.Elapsed.TotalMilliseconds;
            else if (line.StartsWith("start-up:", StringComparison.Ordinal)) startupLine = line;
        }
        p.WaitForExit();
        if (double.IsNaN(at)) throw new InvalidOperationException($"the {kind} child drew no frame (exit {p.ExitCode})");
        return at;
    }

    private static int Bare()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(Drawn);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    private static int Game(string dir)
    {

        using var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 1 });
        // As the executable does, right after the engine has made the data folder.
        StartupProfile.Begin(dir);
        engine.Log.Written += (_, text) => { if (text.StartsWith("start-up:", StringComparison.Ordinal)) Console.WriteLine(text); };
        GameSetup.Register(engine);
        var options = LaunchOptions.Parse(["--data-dir", dir]);
        int calls = 0;
        new DesktopHost(engine, options).Run(() => GameSetup.Start(engine, options), () =>
        {
            // Asked before each frame: the second time, the first frame is on the screen.
            if (++calls < 2) return false;
            Console.WriteLine(Drawn);
            Console.Out.Flush();
            return true;
        });
        return 0;
    }
}
