using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The one behaviour that talks to the advertising SDK: two banners (bottom and top) from the
/// start, an interstitial loaded at once, and between races a rewarded advert if one is ready,
/// else the interstitial. No advert event is handled: a failed load is simply asked for again
/// the next time an advert is wanted and found not ready.
/// </summary>
public sealed class GA_Manager : Behaviour
{
    public static GA_Manager? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    private static readonly SceneLocal<GA_Manager?> s_instance = new();

    /// <summary>The bottom banner.</summary>
    [RuntimeOnly] public BannerView? bannerAd;

    /// <summary>The top banner.</summary>
    [RuntimeOnly] public BannerView? bannerAd2;

    [RuntimeOnly] public InterstitialAd? interstitial;
    [RuntimeOnly] public RewardedAd? rewardedAd;

    internal string _bannerAdUnitId = AdUnitSettings.DefaultBannerBottom;
    internal string _bannerAdUnitId2 = AdUnitSettings.DefaultBannerTop;
    internal string _interstitialAdUnitId = AdUnitSettings.DefaultInterstitial;
    internal string _rewardedAdUnitId = AdUnitSettings.DefaultRewarded;

    private MobileAds Sdk => Scene.Ads;

    protected override void Awake()
    {
        instance = this;
        Sdk.Initialize(static _ => { });
        RequestBanner();
        RequestBanner2();
        RequestInterstetial();
    }

    protected override void Start() => instance = this;

    // A manager whose scene is gone must not be asked for adverts.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows a rewarded advert if one is loaded, otherwise the interstitial if it is; asks for what was not ready.</summary>
    public void ShowAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded)
        {
            rewardedAd.Show();
            RequestInterstetial();
            return;
        }
        RequestRewarded();
        if (interstitial is not null && interstitial.IsLoaded)
        {
            interstitial.Show();
            return;
        }
        RequestInterstetial();
    }

    /// <summary>Shows the interstitial if it is loaded, otherwise asks for a new one.</summary>
    public void ShowInt()
    {
        if (interstitial is not null && interstitial.IsLoaded)
        {
            interstitial.Show();
            return;
        }
        RequestInterstetial();
    }

    public void OnLevelComplete(int level) => Log.Info("Level:" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void RequestBanner()
    {
        bannerAd = Sdk.CreateBannerView(_bannerAdUnitId, AdSize.SmartBanner, AdPosition.Bottom);
        bannerAd.LoadAd(CreateAddRequest());
    }

    private void RequestBanner2()
    {
        bannerAd2 = Sdk.CreateBannerView(_bannerAdUnitId2, AdSize.Banner, AdPosition.Top);
        bannerAd2.LoadAd(CreateAddRequest());
    }

    private void RequestInterstetial()
    {
        interstitial?.Destroy();
        interstitial = Sdk.CreateInterstitial(_interstitialAdUnitId);
        interstitial.LoadAd(CreateAddRequest());
    }

    private void RequestRewarded()
    {
        rewardedAd = Sdk.CreateRewarded(_rewardedAdUnitId);
        rewardedAd.LoadAd(CreateAddRequest());
    }

    private static AdRequest CreateAddRequest() => new AdRequest.Builder().Build();
}
