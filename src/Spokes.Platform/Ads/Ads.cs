namespace Spokes.Platform;

/// <summary>An advert of one slot (ad unit id). Loads take a short real-time delay and happen in the background.</summary>
public abstract class Ad
{
    private protected Ad(MobileAds sdk, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        Sdk = sdk;
        AdUnitId = adUnitId;
    }

    internal MobileAds Sdk { get; }
    public string AdUnitId { get; }
    public AdState State { get; internal set; } = AdState.Idle;

    /// <summary>How many loads this advert was asked for.</summary>
    public int LoadRequests { get; private set; }

    internal double ReadyAt { get; set; }

    /// <summary>Starts loading in the background; it is ready after the load delay.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State == AdState.Destroyed) return;
        LoadRequests++;
        State = AdState.Loading;
        Sdk.BeginLoad(this);
    }

    /// <summary>Releases the advert; a pending load is dropped. An advert already on screen stays until closed.</summary>
    public virtual void Destroy() => State = AdState.Destroyed;
}

/// <summary>A banner strip at the top or bottom of the screen, shown as soon as it has loaded.</summary>
public sealed class BannerView : Ad
{
    internal BannerView(MobileAds sdk, string adUnitId, AdSize size, AdPosition position) : base(sdk, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    public bool IsShown => State == AdState.Loaded;

    /// <summary>Where the strip sits in a window of the given size.</summary>
    public PixelRect GetRect(int screenWidth, int screenHeight)
    {
        float density = MobileAds.Density(screenWidth, screenHeight);
        int width, height;
        if (Size.IsSmart)
        {
            float heightDp = screenHeight / density;
            width = screenWidth;
            height = (int)MathF.Round((heightDp <= 400 ? 32 : heightDp <= 720 ? 50 : 90) * density);
        }
        else
        {
            width = Math.Min(screenWidth, (int)MathF.Round(Size.Width * density));
            height = (int)MathF.Round(Size.Height * density);
        }
        int x = (screenWidth - width) / 2;
        int y = Position == AdPosition.Top ? 0 : screenHeight - height;
        return new PixelRect(x, y, width, height);
    }

    public override void Destroy()
    {
        base.Destroy();
        Sdk.Unregister(this);
    }
}

public enum FullScreenKind { Interstitial, Rewarded }

/// <summary>An advert that covers the whole screen until the player closes it.</summary>
public abstract class FullScreenAd : Ad
{
    private protected FullScreenAd(MobileAds sdk, string adUnitId) : base(sdk, adUnitId)
    {
    }

    public abstract FullScreenKind Kind { get; }

    /// <summary>True once the advert can be shown (and until it is).</summary>
    public bool IsLoaded => State == AdState.Loaded;

    /// <summary>Covers the screen with the advert, if it is loaded and no other advert is up.</summary>
    public void Show() => Sdk.ShowFullScreen(this);
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(MobileAds sdk, string adUnitId) : base(sdk, adUnitId)
    {
    }

    public override FullScreenKind Kind => FullScreenKind.Interstitial;
}

/// <summary>A rewarded advert. The stand-in grants nothing: there is no reward event.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(MobileAds sdk, string adUnitId) : base(sdk, adUnitId)
    {
    }

    public override FullScreenKind Kind => FullScreenKind.Rewarded;
}
