using MutantSiege.Platform;

namespace MutantSiege.Game.Tests;

/// <summary>
/// The game as it runs, headless: a test engine with the game's own scenes registered and every log line captured.
/// <see cref="Start"/> starts it as the command line does; <see cref="Restart"/> ends the run as a killed process
/// would and registers the scenes again on the same folder.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly TestEngine _t;
    private readonly bool _instantNetworks;

    /// <param name="seed">The random seed; null lets the engine choose.</param>
    /// <param name="instantNetworks">The three advert networks answer at once instead of after their delays.</param>
    /// <param name="dataPath">A folder the caller owns and removes; by default a temporary one this removes.</param>
    /// <param name="prepare">Fills the data folder before the engine opens it: a returning player's save.</param>
    public GameFixture(int? seed = 1, bool instantNetworks = false, string? dataPath = null, string prefix = "ms-game", Action<string>? prepare = null)
    {
        _t = new TestEngine(dataPath, seed, captureLog: true, prefix: prefix, prepare: prepare);
        _instantNetworks = instantNetworks;
        Register();
    }

    public string DataPath => _t.DataPath;
    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;
    public LogCapture Log => _t.Log!;

    // Networks that answer at once spare a test their loading delays.
    private void Register()
    {
        if (_instantNetworks)
        {
            NetworkA.Of(Engine).Settings.MakeInstant();
            NetworkB.Of(Engine).Settings.MakeInstant();
            NetworkC.Of(Engine).Settings.MakeInstant();
        }
        GameSetup.Register(Engine);
    }

    /// <summary>Starts the game as the executable does with these arguments (the first scene, level, mode).</summary>
    public GameFixture Start(params string[] args)
    {
        GameSetup.Start(Engine, LaunchOptions.Parse(args));
        return this;
    }

    public void Restart()
    {
        _t.Restart();
        Register();
    }

    public void Dispose() => _t.Dispose();
}
