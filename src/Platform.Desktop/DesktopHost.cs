using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>Runs the engine in a native window: one engine frame per drawn frame, with vsync.</summary>
public sealed class DesktopHost
{
    private readonly Engine _engine;
    private readonly LaunchOptions _options;

    public DesktopHost(Engine engine, LaunchOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Opens the window, runs until it is closed, the frame count is reached or <paramref name="stopRequested"/> says so.</summary>
    public void Run(Action start, Func<bool> stopRequested)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Mutant Siege");
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            start();
            long frame = 0;
            while (!Raylib.WindowShouldClose() && !stopRequested())
            {
                _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                _engine.Input.BeginFrame();
                _engine.Frame(Math.Min(Raylib.GetFrameTime(), 0.1f));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 26, 255));
                Raylib.EndDrawing();
                frame++;
                if (_options.Frames is int n && frame >= n)
                {
                    if (_options.Screenshot != null) Raylib.TakeScreenshot(_options.Screenshot);
                    break;
                }
            }
            _engine.RequestQuit();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
