using System.Runtime.InteropServices;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"MutantSiege: {e.Message}");
            Console.Error.WriteLine("Try --help for the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        // A stop request from outside (Ctrl+C, SIGTERM) is honoured on the frame loop, so the game can save first.
        bool stop = false;
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref stop, true); });
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Volatile.Write(ref stop, true); });

        using var engine = new Engine(new EngineOptions
        {
            DataDirectory = options.DataDirectory ?? DataDirectory.DefaultPath(),
            Seed = options.Seed,
        });
        GameSetup.Register(engine);

        if (options.Headless)
        {
            var host = new HeadlessHost(engine);
            GameSetup.Start(engine, options);
            for (long frame = 0; !Volatile.Read(ref stop) && (options.Frames is not int n || frame < n); frame++) host.Frame();
            engine.RequestQuit();
            return 0;
        }

        new DesktopHost(engine, options).Run(() => GameSetup.Start(engine, options), () => Volatile.Read(ref stop));
        return 0;
    }
}
