namespace Spokes.Platform;

/// <summary>
/// An offline stand-in for a mobile advertising SDK; it touches no network. Adverts load after
/// <see cref="AdsSettings.LoadDelaySeconds"/> of real time (or fail, with
/// <see cref="AdsSettings.FailLoads"/>, and always on <see cref="AdNetwork.None"/>). Shown banners reserve their strip of the window
/// (<see cref="Scene.ReservedTop"/>, <see cref="Scene.ReservedBottom"/>). While a full-screen
/// advert is up the game clock is paused and pointer input does not reach the game; the player
/// closes it once its countdown has run (the host draws the button), or code calls
/// <see cref="CloseFullScreen"/>.
/// </summary>
public sealed class MobileAds
{
    private readonly Scene _scene;
    private readonly List<Ad> _loading = new();
    private readonly List<BannerView> _banners = new();
    private Action<InitializationStatus>? _initCallback;
    private GameObject? _driver;
    private double _shownAt;
    private bool _pausedBefore;
    private bool _blockedBefore;

    internal MobileAds(Scene scene) => _scene = scene;

    public AdsSettings Settings { get; } = new();

    public bool Initialized { get; private set; }

    /// <summary>Banners created and not destroyed, in creation order.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The full-screen advert on screen, or null.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Real seconds until the shown advert may be closed; 0 when it may (or nothing shows).</summary>
    public float CloseCountdown
    {
        get
        {
            if (Showing is null) return 0f;
            float delay = Showing.Kind == FullScreenKind.Rewarded
                ? Settings.RewardedCloseDelaySeconds
                : Settings.InterstitialCloseDelaySeconds;
            return MathF.Max(0f, delay - (float)(Now - _shownAt));
        }
    }

    /// <summary>True when an advert is up and its close button is available.</summary>
    public bool CanClose => Showing is not null && CloseCountdown <= 0f;

    private double Now => _scene.Clock.UnscaledTimeExact;

    /// <summary>Starts the SDK; the callback is called on the next frame.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        Initialized = true;
        _initCallback = onComplete;
        EnsureDriver();
    }

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, adUnitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    public RewardedAd CreateRewarded(string adUnitId) => new(this, adUnitId);

    /// <summary>Takes the full-screen advert down (the player's close). False when none is up.</summary>
    public bool CloseFullScreen()
    {
        if (Showing is null) return false;
        Showing = null;
        _scene.Clock.Paused = _pausedBefore;
        _scene.InputBlocked = _blockedBefore;
        return true;
    }

    /// <summary>The scale from a 360-wide, 640-tall phone to this window.</summary>
    public static float Density(int screenWidth, int screenHeight) =>
        MathF.Max(0.25f, MathF.Min(screenWidth / 360f, screenHeight / 640f));

    internal void BeginLoad(Ad ad)
    {
        ad.ReadyAt = Now + Math.Max(0f, Settings.LoadDelaySeconds);
        if (!_loading.Contains(ad)) _loading.Add(ad);
        EnsureDriver();
    }

    internal void Unregister(BannerView banner)
    {
        _banners.Remove(banner);
        UpdateReserved();
    }

    internal void ShowFullScreen(FullScreenAd ad)
    {
        if (ad.State != AdState.Loaded)
        {
            Log.Warning($"Advert {ad.AdUnitId} is not loaded; nothing shown.");
            return;
        }
        if (Showing is not null)
        {
            Log.Warning($"Advert {ad.AdUnitId} not shown: another advert is on screen.");
            return;
        }
        ad.State = AdState.Shown;
        Showing = ad;
        _shownAt = Now;
        _pausedBefore = _scene.Clock.Paused;
        _blockedBefore = _scene.InputBlocked;
        _scene.Clock.Paused = true;
        _scene.InputBlocked = true;
        EnsureDriver();
    }

    /// <summary>Once a frame: finishes loads whose time has come and keeps the banner strips reserved.</summary>
    internal void Tick()
    {
        if (_initCallback is { } callback)
        {
            _initCallback = null;
            callback(new InitializationStatus());
        }
        double now = Now;
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            var ad = _loading[i];
            if (ad.State != AdState.Loading)
            {
                _loading.RemoveAt(i);
                continue;
            }
            if (now < ad.ReadyAt) continue;
            ad.State = Settings.FailLoads || Settings.Network == AdNetwork.None ? AdState.Failed : AdState.Loaded;
            _loading.RemoveAt(i);
        }
        UpdateReserved();
    }

    private void UpdateReserved()
    {
        int top = 0, bottom = 0;
        foreach (var banner in _banners)
        {
            if (!banner.IsShown) continue;
            int h = banner.GetRect(_scene.ScreenWidth, _scene.ScreenHeight).Height;
            if (banner.Position == AdPosition.Top) top = Math.Max(top, h);
            else bottom = Math.Max(bottom, h);
        }
        _scene.ReservedTop = top;
        _scene.ReservedBottom = bottom;
    }

    private void EnsureDriver()
    {
        if (Component.Alive(_driver)) return;
        _driver = new GameObject("Ads SDK");
        _driver.AddComponent<Driver>().Sdk = this;
        _scene.Add(_driver);
    }

    /// <summary>Ticks the SDK each frame, on real time, paused clock or not.</summary>
    private sealed class Driver : Behaviour
    {
        [RuntimeOnly] internal MobileAds? Sdk;

        protected internal override void Update() => Sdk?.Tick();
    }
}

/// <summary>What the SDK reports when it has started.</summary>
public sealed class InitializationStatus;
