namespace MutantSiege.Platform;

/// <summary>How a simulated ad network behaves: how long its loads take and how often they bring an advert.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Shortest time, in unscaled seconds, between a load request and its result.</summary>
    public float MinLatency = 0.6f;

    /// <summary>Longest time between a load request and its result.</summary>
    public float MaxLatency = 1.8f;

    /// <summary>Share of loads that bring an advert, 0 to 1. Test adverts always fill.</summary>
    public float FillRate = 0.88f;

    /// <summary>The messages a failed load reports; one is picked per failure.</summary>
    public string[] FailureMessages = { "No fill" };

    /// <summary>How long an interstitial's close button stays hidden behind its countdown.</summary>
    public float InterstitialCountdown = 3f;

    /// <summary>How long a video advert plays before it has been watched to its end.</summary>
    public float VideoLength = 5f;

    /// <summary>How soon a video advert may be left before its end (skipped or closed early); never, when infinite.</summary>
    public float VideoExitAfter = 2f;

    /// <summary>Loads complete at once and always fill: for tests that want no waiting and no chance.</summary>
    public void MakeInstant()
    {
        MinLatency = 0f;
        MaxLatency = 0f;
        FillRate = 1f;
    }
}

/// <summary>The kinds of call a test can make a simulated network fail, as an SDK does when it is in a bad state.</summary>
public enum AdCall { Load, Show, Dispose }

/// <summary>
/// The shared machinery of the three simulated networks: their own seeded chance, their delivery queue, the
/// advert display and faults armed by tests.
/// </summary>
public abstract class SimulatedAdNetwork
{
    private readonly Random _random;
    private string? _armedLoad, _armedShow, _armedDispose;

    protected SimulatedAdNetwork(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        // One draw from the engine's random numbers seeds the network, so a run under --seed repeats its fills
        // and latencies without the network's later draws shifting the game's own.
        _random = new Random(engine.Random.Range(int.MinValue, int.MaxValue));
        Queue = AdEventQueue.Of(engine);
        Display = AdDisplay.Of(engine);
    }

    public Engine Engine { get; }

    /// <summary>The network's name as the advert display shows it.</summary>
    public string Name { get; }

    public AdNetworkSettings Settings { get; } = new();

    internal AdEventQueue Queue { get; }
    internal AdDisplay Display { get; }

    /// <summary>Makes the next call of the given kind throw with <paramref name="message"/>.</summary>
    public void FailNext(AdCall call, string message)
    {
        switch (call)
        {
            case AdCall.Load: _armedLoad = message; break;
            case AdCall.Show: _armedShow = message; break;
            default: _armedDispose = message; break;
        }
    }

    protected void ThrowIfArmed(AdCall call)
    {
        string? message;
        switch (call)
        {
            case AdCall.Load: message = _armedLoad; _armedLoad = null; break;
            case AdCall.Show: message = _armedShow; _armedShow = null; break;
            default: message = _armedDispose; _armedDispose = null; break;
        }
        if (message != null) throw new InvalidOperationException(message);
    }

    /// <summary>The result of one load: when it arrives, whether it filled, and the message of a failure.</summary>
    protected (float Delay, bool Filled, string Message) RollLoad(bool test)
    {
        var s = Settings;
        float min = Math.Max(0f, s.MinLatency);
        float max = Math.Max(min, s.MaxLatency);
        float delay = min + (float)_random.NextDouble() * (max - min);
        bool filled = test || _random.NextDouble() < s.FillRate;
        string message = filled || s.FailureMessages.Length == 0 ? "" : s.FailureMessages[_random.Next(s.FailureMessages.Length)];
        return (delay, filled, message);
    }

    /// <summary>The house advert a load brings.</summary>
    protected AdCreative PickCreative(AdFormat format) => AdCreatives.Of(Engine).Pick(format, _random);

    protected int NextInt(int max) => _random.Next(max);
}
