/*
 * Isolates engine tests from one another: a new GUID in the folder name keeps instances apart, and
 * disposal closes the engine before its folder is deleted.
 */
namespace MutantSiege.Platform.Tests.Controller;

/// <summary>A fresh engine in a temporary data folder, driven by the headless host; removed afterwards.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-controller-" + Guid.NewGuid().ToString("N"));

    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    public TestEngine()
    {
        Engine = new Engine(new EngineOptions { DataDirectory = _dir, LogToConsole = false, Seed = 1 });
        Host = new HeadlessHost(Engine);
    }

    public void Frame(Action<InputState>? script = null) => Host.Frame(script);

    public void Frames(int n, Action<InputState>? script = null) => Host.RunFrames(n, script);

    public void Dispose()
    {
        Engine.Dispose();
        // An IOException, for instance from a file still in use, leaves the folder behind without
        // failing the test; other exceptions still propagate.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
