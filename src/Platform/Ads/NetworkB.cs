namespace MutantSiege.Platform;

/// <summary>How a network B advert ended.</summary>
public enum NetworkBShowResult { Failed, Skipped, Finished }

/// <summary>What network B reports to the listeners added to it.</summary>
public interface INetworkBListener
{
    void OnNetworkBReady(string placementId);
    void OnNetworkBError(string message);
    void OnNetworkBStart(string placementId);
    void OnNetworkBFinish(string placementId, NetworkBShowResult result);
}

/// <summary>One of network B's placements as its own configuration names it.</summary>
public sealed class NetworkBPlacement
{
    public NetworkBPlacement(string id, bool isDefault)
    {
        Id = id;
        IsDefault = isDefault;
    }

    public string Id { get; }
    public bool IsDefault { get; }

    internal AdCreative? Loaded;
    internal bool Loading;
    internal bool Showing;
}

/// <summary>
/// Simulated ad network B: full-screen video adverts by placement id. Once initialised it keeps every placement
/// loaded by itself: a placement loads again after it was shown, and retries a failed load after a pause.
/// Each advert ends with a finish report: finished when watched to its end, skipped when left early.
/// </summary>
public sealed class NetworkB : SimulatedAdNetwork
{
    /// <summary>The default placement, which plays a skippable video.</summary>
    public const string DefaultPlacementId = "video";

    private readonly List<INetworkBListener> _listeners = new();
    private readonly List<NetworkBPlacement> _placements = new();

    private NetworkB(Engine engine) : base(engine, "Network B")
    {
        Settings.FailureMessages = new[] { "No fill for placement", "Connection lost while loading" };
        Settings.MinLatency = 1.0f;
        Settings.MaxLatency = 2.5f;
        _placements.Add(new NetworkBPlacement(DefaultPlacementId, isDefault: true));
        _placements.Add(new NetworkBPlacement("rewardedVideo", isDefault: false));
    }

    public static NetworkB Of(Engine engine) => engine.GetService(static e => new NetworkB(e));

    /// <summary>Seconds before a failed placement loads again.</summary>
    public float RetryAfter = 5f;

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public IReadOnlyList<NetworkBPlacement> Placements => _placements;
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a placement to the network's configuration; it loads once the network runs.</summary>
    public void ConfigurePlacement(string id)
    {
        if (Find(id) != null) return;
        var p = new NetworkBPlacement(id, isDefault: false);
        _placements.Add(p);
        if (IsInitialized) LoadPlacement(p);
    }

    public void AddListener(INetworkBListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(INetworkBListener listener) => _listeners.Remove(listener);

    /// <summary>Starts the network for a game; it then loads its placements by itself. Later calls are ignored.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        if (string.IsNullOrEmpty(gameId))
        {
            Queue.Post(0f, () => Tell(l => l.OnNetworkBError("Initialization failed: no game id")));
            return;
        }
        for (int i = 0; i < _placements.Count; i++) LoadPlacement(_placements[i]);
    }

    /// <summary>Whether an advert of the placement (null: the default one) can be shown now.</summary>
    public bool IsReady(string? placementId = null) => Resolve(placementId) is { Loaded: not null, Showing: false };

    /// <summary>Plays an advert of the placement; a placement with nothing ready reports a failed finish.</summary>
    public void Show(string? placementId = null)
    {
        ThrowIfArmed(AdCall.Show);
        var p = Resolve(placementId);
        if (p == null || p.Loaded == null || p.Showing)
        {
            string id = p?.Id ?? placementId ?? DefaultPlacementId;
            Queue.Post(0f, () => Tell(l => l.OnNetworkBFinish(id, NetworkBShowResult.Failed)));
            return;
        }
        var creative = p.Loaded;
        p.Loaded = null;
        p.Showing = true;
        var page = new AdPage(Name, AdFormat.Video, creative, TestMode, Settings.VideoLength, Settings.VideoExitAfter);
        page.Shown = () => Tell(l => l.OnNetworkBStart(p.Id));
        page.Closed = reachedEnd =>
        {
            p.Showing = false;
            var result = reachedEnd ? NetworkBShowResult.Finished : NetworkBShowResult.Skipped;
            Tell(l => l.OnNetworkBFinish(p.Id, result));
            LoadPlacement(p);
        };
        Display.Show(page);
    }

    private NetworkBPlacement? Resolve(string? placementId)
    {
        if (placementId == null)
        {
            for (int i = 0; i < _placements.Count; i++)
                if (_placements[i].IsDefault) return _placements[i];
            return null;
        }
        return Find(placementId);
    }

    private NetworkBPlacement? Find(string id)
    {
        for (int i = 0; i < _placements.Count; i++)
            if (_placements[i].Id == id) return _placements[i];
        return null;
    }

    private void LoadPlacement(NetworkBPlacement p)
    {
        if (p.Loading || p.Loaded != null) return;
        p.Loading = true;
        var (delay, filled, message) = RollLoad(TestMode);
        if (filled)
        {
            var creative = PickCreative(AdFormat.Video);
            Queue.Post(delay, () =>
            {
                p.Loading = false;
                p.Loaded = creative;
                Tell(l => l.OnNetworkBReady(p.Id));
            });
        }
        else
        {
            Queue.Post(delay, () =>
            {
                p.Loading = false;
                Tell(l => l.OnNetworkBError($"{message} ({p.Id})"));
                Queue.Post(RetryAfter, () => LoadPlacement(p));
            });
        }
    }

    private void Tell(Action<INetworkBListener> report)
    {
        // Listeners may be added or removed by a report; tell the ones present when it was made.
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                report(_listeners[i]);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"network B listener failed: {e}");
            }
        }
    }
}
