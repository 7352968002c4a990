namespace MutantSiege.Platform.Tests.Core;

/// <summary>A fresh engine in a temporary data folder with a headless host, for one test.</summary>
public sealed class TestEngine : IDisposable
{
    public string DataPath { get; }
    public Engine Engine { get; private set; }
    public HeadlessHost Host { get; private set; }

    public TestEngine(string? dataPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "ms-core-" + Guid.NewGuid().ToString("N"));
        Engine = Make(DataPath);
        Host = new HeadlessHost(Engine);
    }

    private static Engine Make(string path) =>
        new(new EngineOptions { DataDirectory = path, LogToConsole = false, Seed = 1 });

    /// <summary>Ends this engine as a process end would (without a quit) and starts another on the same folder.</summary>
    public void Restart()
    {
        Engine.Dispose();
        Engine = Make(DataPath);
        Host = new HeadlessHost(Engine);
    }

    /// <summary>Registers a scene whose builder is the given steps, and returns its build index.</summary>
    public int Scene(int buildIndex, SceneBuilder build)
    {
        Engine.Scenes.Register(buildIndex, "scene " + buildIndex, build);
        return buildIndex;
    }

    public void Frame() => Host.Frame();

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
