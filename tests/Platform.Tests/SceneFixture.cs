namespace MutantSiege.Platform.Tests;

/// <summary>An engine with one empty scene live and a headless host, for tests that put their own objects in it.</summary>
public sealed class SceneFixture : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-scene-" + Guid.NewGuid().ToString("N"));

    public SceneFixture()
    {
        Engine = new Engine(new EngineOptions { DataDirectory = _dir, LogToConsole = false, Seed = 1 });
        Engine.Scenes.Register(0, "test", Empty);
        Engine.Scenes.LoadNow(0);
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    private static IEnumerable<float> Empty(Scene scene)
    {
        _ = new SceneObject("empty");
        yield return 1f;
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
