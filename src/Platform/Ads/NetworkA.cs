namespace MutantSiege.Platform;

/// <summary>
/// Simulated ad network A: banners, interstitials and one shared rewarded video, addressed by unit ids.
/// Events are raised between frames, from the frame start.
/// </summary>
public sealed class NetworkA : SimulatedAdNetwork
{
    // The network's published test units: a load for one of them always brings a test advert.
    public const string TestBannerUnitId = "na-test-0000000000000001/banner-3f9c21";
    public const string TestInterstitialUnitId = "na-test-0000000000000001/interstitial-8b40d7";
    public const string TestRewardedVideoUnitId = "na-test-0000000000000001/rewarded-c5e7a2";

    private NetworkARewardedVideo? _rewardedVideo;

    private NetworkA(Engine engine) : base(engine, "Network A")
    {
        Settings.FailureMessages = new[] { "No fill", "Network Error", "Request timed out" };
    }

    public static NetworkA Of(Engine engine) => engine.GetService(static e => new NetworkA(e));

    /// <summary>The application id the network was started with; null before.</summary>
    public string? AppId { get; private set; }

    public int InitializeCount { get; private set; }

    /// <summary>Starts the network for an application; later calls keep the first id.</summary>
    public void Initialize(string appId)
    {
        InitializeCount++;
        AppId ??= appId;
    }

    /// <summary>The rewarded-video object the whole application shares.</summary>
    public NetworkARewardedVideo RewardedVideo => _rewardedVideo ??= new NetworkARewardedVideo(this);

    public NetworkABannerView CreateBanner(string unitId, NetworkAAdSize size, NetworkAAdPosition position) => new(this, unitId, size, position);

    public NetworkAInterstitial CreateInterstitial(string unitId) => new(this, unitId);

    /// <summary>Unit ids of every load made so far, in order; tests read which ids were asked for.</summary>
    public List<string> LoadedUnitIds { get; } = new();

    internal static bool IsTestUnit(string unitId) =>
        unitId == TestBannerUnitId || unitId == TestInterstitialUnitId || unitId == TestRewardedVideoUnitId;

    /// <summary>Rolls one load and posts its result; an empty unit id fails as the network does.</summary>
    internal void Load(string unitId, AdFormat format, Action<AdCreative> loaded, Action<string> failed)
    {
        ThrowIfArmed(AdCall.Load);
        LoadedUnitIds.Add(unitId);
        var (delay, filled, message) = RollLoad(IsTestUnit(unitId));
        if (string.IsNullOrEmpty(unitId))
        {
            filled = false;
            message = "Invalid ad unit id";
        }
        if (filled)
        {
            var creative = PickCreative(format);
            Queue.Post(delay, () => loaded(creative));
        }
        else
        {
            Queue.Post(delay, () => failed(message));
        }
    }

    internal void Check(AdCall call) => ThrowIfArmed(call);

    internal AdPage NewPage(AdFormat format, AdCreative creative, bool test) =>
        new(Name, format, creative, test,
            format == AdFormat.Video ? Settings.VideoLength : Settings.InterstitialCountdown,
            Settings.VideoExitAfter);
}

/// <summary>Network A's banner sizes; the standard one is 320 by 50.</summary>
public readonly record struct NetworkAAdSize(int Width, int Height)
{
    public static readonly NetworkAAdSize Banner = new(320, 50);
}

public enum NetworkAAdPosition { Top, Bottom }

/// <summary>What a load asks for; the game sends it empty.</summary>
public sealed class NetworkAAdRequest
{
    private NetworkAAdRequest(List<string> testDevices, List<string> keywords)
    {
        TestDevices = testDevices;
        Keywords = keywords;
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }

    public sealed class Builder
    {
        private readonly List<string> _testDevices = new();
        private readonly List<string> _keywords = new();

        public Builder AddTestDevice(string id)
        {
            _testDevices.Add(id);
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        public NetworkAAdRequest Build() => new(new List<string>(_testDevices), new List<string>(_keywords));
    }
}

/// <summary>A failed load's message.</summary>
public sealed class NetworkAAdFailedEventArgs : EventArgs
{
    public NetworkAAdFailedEventArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>The reward a watched video grants, as the network's console configures it.</summary>
public sealed class NetworkAReward : EventArgs
{
    public NetworkAReward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}

/// <summary>A banner of network A: made for one unit and position, loaded with a request, shown on request.</summary>
public sealed class NetworkABannerView
{
    private readonly NetworkA _network;
    private AdBanner? _banner;
    private bool _destroyed;

    internal NetworkABannerView(NetworkA network, string unitId, NetworkAAdSize size, NetworkAAdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public NetworkAAdSize Size { get; }
    public NetworkAAdPosition Position { get; }
    public bool IsDestroyed => _destroyed;
    public bool IsShown => _banner is { IsVisible: true };

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<NetworkAAdFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(NetworkAAdRequest request)
    {
        if (_destroyed) return;
        _network.Load(UnitId, AdFormat.Banner,
            creative =>
            {
                if (_destroyed) return;
                _banner = _network.Display.CreateBanner(_network.Name, creative, NetworkA.IsTestUnit(UnitId), Size.Width);
                _banner.Clicked = Click;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message =>
            {
                if (!_destroyed) OnAdFailedToLoad?.Invoke(this, new NetworkAAdFailedEventArgs(message));
            });
    }

    /// <summary>Shows the loaded banner at its position; nothing before it has loaded.</summary>
    public void Show()
    {
        if (_destroyed || _banner == null) return;
        _network.Check(AdCall.Show);
        _network.Display.PlaceBanner(_banner, Position == NetworkAAdPosition.Top ? BannerPlacement.Top : BannerPlacement.Bottom, 0f);
    }

    public void Hide()
    {
        if (_banner != null) _network.Display.RemoveBanner(_banner);
    }

    public void Destroy()
    {
        _network.Check(AdCall.Dispose);
        _destroyed = true;
        if (_banner != null) _network.Display.RemoveBanner(_banner);
        _banner = null;
    }

    private void Click()
    {
        // A click opens the advertiser's page, outside the game.
        _network.Queue.Post(0f, () =>
        {
            if (_destroyed) return;
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
    }
}

/// <summary>An interstitial of network A: one unit, one load, shown once.</summary>
public sealed class NetworkAInterstitial
{
    private readonly NetworkA _network;
    private AdCreative? _creative;
    private bool _loading, _shown, _destroyed;

    internal NetworkAInterstitial(NetworkA network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<NetworkAAdFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded() => _creative != null && !_shown && !_destroyed;

    public void LoadAd(NetworkAAdRequest request)
    {
        if (_loading || _destroyed || _creative != null) return;
        _loading = true;
        _network.Load(UnitId, AdFormat.Interstitial,
            creative =>
            {
                _loading = false;
                if (_destroyed) return;
                _creative = creative;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message =>
            {
                _loading = false;
                if (!_destroyed) OnAdFailedToLoad?.Invoke(this, new NetworkAAdFailedEventArgs(message));
            });
    }

    public void Show()
    {
        if (!IsLoaded()) return;
        _network.Check(AdCall.Show);
        _shown = true;
        var page = _network.NewPage(AdFormat.Interstitial, _creative!, NetworkA.IsTestUnit(UnitId));
        page.Shown = () => OnAdOpening?.Invoke(this, EventArgs.Empty);
        page.Closed = _ => OnAdClosed?.Invoke(this, EventArgs.Empty);
        page.Clicked = () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        _network.Display.Show(page);
    }

    public void Destroy()
    {
        _network.Check(AdCall.Dispose);
        _destroyed = true;
    }
}

/// <summary>
/// Network A's one rewarded video for the whole application: loaded for a unit, shown once per load. The reward
/// event comes when the video has played to its end; a video left early grants nothing.
/// </summary>
public sealed class NetworkARewardedVideo
{
    private readonly NetworkA _network;
    private AdCreative? _creative;
    private string _unitId = "";
    private bool _loading;

    internal NetworkARewardedVideo(NetworkA network) => _network = network;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<NetworkAAdFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<NetworkAReward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>The reward the network's console grants for a watched video.</summary>
    public NetworkAReward Reward { get; set; } = new("coins", 1);

    public bool IsLoaded() => _creative != null;

    /// <summary>Loads a video for the unit; ignored while a load is under way.</summary>
    public void LoadAd(NetworkAAdRequest request, string unitId)
    {
        if (_loading) return;
        _loading = true;
        _network.Load(unitId, AdFormat.Video,
            creative =>
            {
                _loading = false;
                _creative = creative;
                _unitId = unitId;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message =>
            {
                _loading = false;
                OnAdFailedToLoad?.Invoke(this, new NetworkAAdFailedEventArgs(message));
            });
    }

    /// <summary>Plays the loaded video; the loaded one is used up at once, so the next load can begin while it plays.</summary>
    public void Show()
    {
        if (_creative == null) return;
        _network.Check(AdCall.Show);
        var page = _network.NewPage(AdFormat.Video, _creative, NetworkA.IsTestUnit(_unitId));
        _creative = null;
        page.Shown = () =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        };
        page.Ended = () => OnAdRewarded?.Invoke(this, Reward);
        page.Closed = _ => OnAdClosed?.Invoke(this, EventArgs.Empty);
        page.Clicked = () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        _network.Display.Show(page);
    }
}
