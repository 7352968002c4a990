using MutantSiege.Platform;

namespace MutantSiege.TestSupport;

/// <summary>
/// A fresh engine with a headless host, keeping its data in a temporary folder that goes with it. Quiet (no console
/// echo) and seeded, so a run repeats; <see cref="Restart"/> ends it as a killed process would and starts another
/// on the same folder.
/// </summary>
public sealed class TestEngine : IDisposable
{
    private readonly TempFolder? _folder;
    private readonly int? _seed;
    private readonly float _step;
    private readonly bool _captureLog;

    public string DataPath { get; }
    public Engine Engine { get; private set; }
    public HeadlessHost Host { get; private set; }

    /// <summary>What the engine logged since it started; null unless asked for.</summary>
    public LogCapture? Log { get; private set; }

    /// <param name="dataPath">A folder the caller owns and removes; by default a temporary one this removes.</param>
    /// <param name="seed">The random seed; null lets the engine choose, as the game does.</param>
    /// <param name="step">Seconds per headless frame.</param>
    /// <param name="captureLog">Capture every log line from the start (again after a restart).</param>
    /// <param name="prefix">The start of the temporary folder's name.</param>
    /// <param name="prepare">Fills the data folder (made for it) before the engine opens it: a returning player's save.</param>
    public TestEngine(string? dataPath = null, int? seed = 1, float step = 1f / 60f, bool captureLog = false, string prefix = "ms-test", Action<string>? prepare = null)
    {
        if (dataPath == null) _folder = new TempFolder(prefix);
        DataPath = dataPath ?? _folder!.Path;
        if (prepare != null)
        {
            Directory.CreateDirectory(DataPath);
            prepare(DataPath);
        }
        _seed = seed;
        _step = step;
        _captureLog = captureLog;
        (Engine, Host, Log) = Make();
    }

    private (Engine, HeadlessHost, LogCapture?) Make()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = DataPath, LogToConsole = false, Seed = _seed });
        return (engine, new HeadlessHost(engine, _step), _captureLog ? engine.Log.Capture() : null);
    }

    /// <summary>Ends this engine without a quit (as a process end would) and starts another on the same folder.</summary>
    public void Restart()
    {
        Stop();
        (Engine, Host, Log) = Make();
    }

    /// <summary>Registers a scene whose builder is the given steps, and returns its build index.</summary>
    public int Scene(int buildIndex, SceneBuilder build)
    {
        Engine.Scenes.Register(buildIndex, "scene " + buildIndex, build);
        return buildIndex;
    }

    public void Frame(Action<InputState>? script = null) => Host.Frame(script);

    public void Frames(int n, Action<InputState>? script = null) => Host.RunFrames(n, script);

    private void Stop()
    {
        Log?.Dispose();
        Engine.Dispose();
    }

    public void Dispose()
    {
        Stop();
        _folder?.Dispose();
    }
}
