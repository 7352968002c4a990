using System.Runtime.InteropServices;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege;

public static class Program
{
    /// <summary>Exit code of a command line that could not be used.</summary>
    public const int BadUsage = 2;

    /// <summary>Exit code of a run that stopped on an error.</summary>
    public const int Failed = 1;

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
            return BadUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        // A stop request from outside (Ctrl+C, SIGTERM) is honoured on the frame loop, so the game can save first.
        // A second request while the first is still being honoured ends the process at once.
        int stops = 0;
        void OnStop(PosixSignalContext c)
        {
            c.Cancel = Interlocked.Increment(ref stops) == 1;
        }
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStop);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStop);
        bool StopRequested() => Volatile.Read(ref stops) > 0;

        Engine engine;
        string dataDirectory = options.DataDirectory ?? DataDirectory.DefaultPath();
        // A folder anyone may write into is no place for the player's coins; a folder named on purpose is the user's call.
        if (options.DataDirectory == null && !Path.IsPathRooted(dataDirectory))
        {
            Console.Error.WriteLine("MutantSiege: no home folder is known to keep the saves in; give a folder of your own with --data-dir DIR");
            return Failed;
        }
        if (options.DataDirectory == null && DataDirectory.SharedAncestor(dataDirectory) is string shared)
        {
            Console.Error.WriteLine($"MutantSiege: the data folder would be {dataDirectory}, under {shared}, which other users may write to; give a folder of your own with --data-dir DIR");
            return Failed;
        }
        IDisposable? folderLock;
        try
        {
            // Taken before the engine opens anything, so a second game does not even turn over the first one's log.
            folderLock = new DataDirectory(dataDirectory).TryLock();
            if (folderLock == null)
            {
                Console.Error.WriteLine($"MutantSiege: the data folder {dataDirectory} is in use by another running game; close that one, or give this one another folder with --data-dir DIR");
                return Failed;
            }
            engine = new Engine(new EngineOptions { DataDirectory = dataDirectory, Seed = options.Seed });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"MutantSiege: cannot use the data directory '{dataDirectory}': {e.Message}");
            return BadUsage;
        }

        StartupProfile.Begin(dataDirectory);
        using (folderLock)
        using (engine)
        {
            try
            {
                GameSetup.Register(engine);
                if (options.Headless)
                {
                    var host = new HeadlessHost(engine);
                    engine.Log.Info(HeadlessHost.SilentMessage);
                    // No window: the size only shapes the screens' layout, as a window of that size would.
                    if (options.Window is (int width, int height)) engine.Screen.SetSize(width, height);
                    GameSetup.Start(engine, options);
                    // Runs until the frame count, a stop from outside, or the game's own quit (a quit button).
                    for (long frame = 0; !StopRequested() && !engine.IsQuitting && (options.Frames is not int n || frame < n); frame++)
                        host.Frame();
                    if (StopRequested()) engine.Log.Info("stop requested from outside");
                    engine.RequestQuit();
                }
                else
                {
                    // The desktop host asks the engine to quit when the window closes or a stop is requested.
                    new DesktopHost(engine, options).Run(() => GameSetup.Start(engine, options), StopRequested);
                }
                return 0;
            }
            catch (NoDisplayException e)
            {
                Console.Error.WriteLine($"MutantSiege: {e.Message}");
                engine.Log.Write(LogLevel.Error, e.Message, echo: false);
                return Failed;
            }
            catch (Exception e)
            {
                // The frame loop logs what fails inside components; this is what got past it.
                engine.Log.Error($"the game stopped on an error: {e}");
                return Failed;
            }
        }
    }
}
