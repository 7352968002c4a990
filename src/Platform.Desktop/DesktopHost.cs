using System.Numerics;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Runs the engine in a native window: each drawn frame copies the input devices once, runs one engine frame, then
/// draws the scene from its camera and the UI over it. F11 or Alt+Enter toggles borderless full screen, F3 the frame
/// counter; no screen sees those keys. The window opens as <see cref="WindowPlacement"/> chooses and its size, place
/// and mode are kept for the next start. Closing the window asks the scene to save, as a quit does.
/// </summary>
public sealed class DesktopHost
{
    private readonly Engine _engine;
    private readonly LaunchOptions _options;
    private readonly FrameCounter _fps = new();
    private readonly HostKeys _hostKeys = new();

    // The windowed placement last kept, and one that has changed since and waits to settle (a drag in progress).
    private (int W, int H, int X, int Y) _kept;
    private (int W, int H, int X, int Y) _settling;
    private float _settledFor;
    private bool _keptFullScreen;

    /// <summary>Seconds a new size or place must stand before it is kept, so a drag writes the preferences once.</summary>
    private const float SettleSeconds = 0.5f;
    private int _picturesOfLoad = -1;

    public DesktopHost(Engine engine, LaunchOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Draws the scene in the window; made when the window opens.</summary>
    public SceneRenderer Scene { get; private set; } = new();

    /// <summary>Side of the sun's shadow map in texels; 0 draws no shadows (the benchmark compares like with like).</summary>
    public int ShadowMapSize { get; init; } = 2048;

    public UiRenderer Ui { get; } = new();

    /// <summary>A picture to take of the next drawn frame, for scripted runs; cleared once taken.</summary>
    public string? ScreenshotRequest { get; set; }

    /// <summary>The frame counter in the corner (F3); scripted runs set it to picture it.</summary>
    public bool ShowFps
    {
        get => DisplaySettings.Of(_engine).ShowFps;
        set => DisplaySettings.Of(_engine).ShowFps = value;
    }

    private int _displayVersion = -1;

    /// <summary>Waits for the display between frames; the benchmark turns it off to measure.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Opens the window, runs until it is closed, the frame count is reached or <paramref name="stopRequested"/> says so.</summary>
    public void Run(Action start, Func<bool> stopRequested)
    {
        var startup = new StartupSteps();
        // The surface patterns are painted on other threads while the window opens.
        SceneRenderer.PaintPatterns();
        OpenWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        startup.Done("window");
        DesktopAudio? audio = null;
        DesktopInput? input = null;
        try
        {
            audio = DesktopAudio.Open(_engine.Log);
            AudioMixer.Of(_engine).Output = audio;
            startup.Done("sound device");
            Scene = new SceneRenderer { ShadowMapSize = ShadowMapSize };
            Scene.Load();
            startup.Done("scene renderer");
            Ui.Load(_engine);
            Ui.ModelIcons = ModelIcons.ForSprite;
            input = new DesktopInput(_engine.Input);
            startup.Done("UI");
            if (_options.Showcase)
            {
                Showcase.Register(_engine);
                _engine.Scenes.LoadNow(Showcase.BuildIndex);
            }
            else
            {
                start();
            }
            startup.Done("first scene");
            long frame = 0;
            while (!Raylib.WindowShouldClose() && !stopRequested() && !_engine.IsQuitting && (_options.Frames is not int limit || frame < limit))
            {
                _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                _engine.Input.BeginFrame();
                input.Poll();
                HostKeys();
                ApplySizeRequest();
                ApplyDisplay();
                KeepPlacement(Raylib.GetFrameTime(), final: false);
                _engine.Frame(Math.Min(Raylib.GetFrameTime(), 0.1f));
                bool last = _options.Frames is int n && frame + 1 >= n;
                Raylib.BeginDrawing();
                DrawFrame();
                if (ShowFps) _fps.Draw(Scene.LastDrawCalls, Scene.LastInstances);
                if (last && _options.Screenshot != null) SaveScreenshot(_options.Screenshot);
                if (ScreenshotRequest is string requested)
                {
                    ScreenshotRequest = null;
                    SaveScreenshot(requested);
                }
                Raylib.EndDrawing();
                _fps.Tick(Raylib.GetFrameTime());
                if (frame == 0)
                {
                    startup.Done("first frame");
                    _engine.Log.Info(startup.ToString());
                }
                frame++;
                if (last) break;
            }
            KeepPlacement(0f, final: true);
            _engine.RequestQuit();
        }
        finally
        {
            AudioMixer.Of(_engine).Output = null;
            input?.Dispose();
            ModelIcons.Clear();
            Ui.Unload();
            Scene.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The scene from its camera, the world-space panels in it, then the screen's UI.</summary>
    public void DrawFrame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Scene.Draw(_engine, w, h);
        // Pictures belong to the models of the scene that asked for them: a new scene lets the old ones go, and
        // whatever it shows is drawn again once.
        if (_engine.Scenes.LoadCount != _picturesOfLoad)
        {
            _picturesOfLoad = _engine.Scenes.LoadCount;
            ModelIcons.Clear();
        }
        ModelIcons.RenderQueued();
        var camera = Camera.Main(_engine);
        if (camera != null)
        {
            // World-space panels (health bars) are drawn by the 2D batcher with the scene's own matrices, so they
            // sit in the same depth as the meshes.
            Rlgl.DrawRenderBatchActive();
            Matrix4x4 savedProjection = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(SceneRenderer.Perspective(camera.fieldOfView, (float)w / Math.Max(1, h), camera.nearClip, camera.farClip)));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
            Rlgl.EnableDepthTest();
            var t = camera.Transform;
            Ui.DrawWorld(_engine, new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.fieldOfView, CameraProjection.Perspective));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
        }
        Ui.Draw(_engine);
    }

    /// <summary>Opens the window hidden, then sizes and places it for the monitor it opened on before showing it.</summary>
    private void OpenWindow()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow | (VSync ? ConfigFlags.VSyncHint : 0));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without a display the library goes on as if a window had opened and the first drawing call crashes.
        if (NoDisplayException.DisplayMissing()) throw new NoDisplayException();
        Raylib.InitWindow(LaunchOptions.MinWindowWidth, LaunchOptions.MinWindowHeight, "Mutant Siege");
        if (!Raylib.IsWindowReady()) throw new NoDisplayException();
        Raylib.SetWindowMinSize(LaunchOptions.MinWindowWidth, LaunchOptions.MinWindowHeight);
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        var area = new MonitorArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        WindowControl.Of(_engine).Monitor = area;
        var place = WindowPlacement.Choose(_engine.Prefs, _options, area);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (place.FullScreen) Raylib.ToggleBorderlessWindowed();
        _engine.Log.Info($"window {place} on a {area.Width}x{area.Height} monitor");
        _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _kept = _settling = (place.Width, place.Height, place.X, place.Y);
        _keptFullScreen = place.FullScreen;
        // What the command line chose is what the next start opens with.
        WindowPlacement.KeepWindow(_engine.Prefs, place.Width, place.Height, place.X, place.Y);
        WindowPlacement.KeepMode(_engine.Prefs, place.FullScreen);
        DisplaySettings.Of(_engine).Borderless = place.FullScreen;
    }

    // The keys the host keeps are taken out of the frame's input before any screen reads it.
    private void HostKeys()
    {
        var display = DisplaySettings.Of(_engine);
        switch (_hostKeys.Take(_engine.Input))
        {
            case HostKeyAction.ToggleFullScreen:
                display.SetFromHost(!display.Borderless, display.ShowFps);
                break;
            case HostKeyAction.ToggleFrameCounter:
                display.SetFromHost(display.Borderless, !display.ShowFps);
                break;
        }
    }

    /// <summary>A window size the game asked for (the settings): out of full screen, resized, centred on the monitor.</summary>
    private void ApplySizeRequest()
    {
        if (WindowControl.Of(_engine).TakeRequest() is not (int w, int h)) return;
        // Out of full screen first, and the display settings told, so the next F11 goes back into it.
        var display = DisplaySettings.Of(_engine);
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (display.Borderless) display.SetFromHost(false, display.ShowFps);
        var m = WindowControl.Of(_engine).Monitor;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2);
    }

    /// <summary>Puts the display settings the game changed into the window: full screen, vertical sync, the frame cap.</summary>
    private void ApplyDisplay()
    {
        var display = DisplaySettings.Of(_engine);
        if (display.Version == _displayVersion) return;
        _displayVersion = display.Version;
        if (display.Borderless != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        // A measuring run keeps vertical sync off whatever the player chose.
        if (VSync && display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(display.FrameCap);
    }

    /// <summary>Keeps the mode at once, and the windowed size and place once they have stood still a moment (and at the end).</summary>
    private void KeepPlacement(float dt, bool final)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != _keptFullScreen)
        {
            _keptFullScreen = full;
            WindowPlacement.KeepMode(_engine.Prefs, full);
        }
        if (full || Raylib.IsWindowMinimized()) return;
        Vector2 at = Raylib.GetWindowPosition();
        var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        if (now != _settling)
        {
            _settling = now;
            _settledFor = 0f;
        }
        else
        {
            _settledFor += dt;
        }
        if (_settling == _kept || (!final && _settledFor < SettleSeconds)) return;
        _kept = _settling;
        WindowPlacement.KeepWindow(_engine.Prefs, _kept.W, _kept.H, _kept.X, _kept.Y);
    }

    private void SaveScreenshot(string path)
    {
        // The picture is read back from the frame being drawn, before it is shown, and written where asked.
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) _engine.Log.Info($"screenshot saved to {full} ({Scene.LastInstances} instances in {Scene.LastDrawCalls} draws)");
        else _engine.Log.Error($"screenshot could not be saved to {full}");
    }
}
