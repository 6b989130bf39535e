namespace Spokes.Platform;

public enum AdPosition { Top, Bottom }

/// <summary>
/// A banner size in density-independent units (a phone is about 360 wide). The smart banner
/// spans the screen's width and takes its height from the screen's height.
/// </summary>
public readonly record struct AdSize(int Width, int Height, bool IsSmart)
{
    /// <summary>Full width; 32, 50 or 90 high for screens up to 400, up to 720 and above (in units).</summary>
    public static readonly AdSize SmartBanner = new(0, 0, true);

    /// <summary>The standard 320 × 50 banner.</summary>
    public static readonly AdSize Banner = new(320, 50, false);
}

/// <summary>What an advert asks the network for. The stand-in ignores it, but keeps what it was given.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords, IReadOnlyDictionary<string, string> extras)
    {
        Keywords = keywords;
        Extras = extras;
    }

    public IReadOnlyList<string> Keywords { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }
    public bool IsEmpty => Keywords.Count == 0 && Extras.Count == 0;

    public sealed class Builder
    {
        private readonly List<string> _keywords = new();
        private readonly Dictionary<string, string> _extras = new();

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(_keywords.ToArray(), new Dictionary<string, string>(_extras));
    }
}

public enum AdState
{
    /// <summary>Created, no load asked for yet.</summary>
    Idle,
    Loading,
    Loaded,
    /// <summary>The load came back empty (the stand-in's failure setting).</summary>
    Failed,
    /// <summary>A full-screen advert that has been shown; it cannot be shown again.</summary>
    Shown,
    Destroyed,
}

/// <summary>Which advertising network the stand-in SDK plays.</summary>
public enum AdNetwork
{
    /// <summary>A network with nothing to give: every load comes back empty, so no advert is ever drawn or waits to be closed.</summary>
    None,

    /// <summary>Placeholder adverts, for trying the layout: banners take their strips, full-screen adverts wait to be closed.</summary>
    Demo,
}

/// <summary>How the stand-in behaves. All times are real (unscaled) seconds.</summary>
public sealed class AdsSettings
{
    /// <summary>The network behind the SDK; the placeholders unless a host says otherwise.</summary>
    public AdNetwork Network { get; set; } = AdNetwork.Demo;

    /// <summary>How long a load takes before the advert is ready (or fails).</summary>
    public float LoadDelaySeconds { get; set; } = 1f;

    /// <summary>When set, every load fails, so the game's retry path runs.</summary>
    public bool FailLoads { get; set; }

    /// <summary>How long a shown interstitial keeps its close button back.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 3f;

    /// <summary>How long a shown rewarded advert keeps its close button back.</summary>
    public float RewardedCloseDelaySeconds { get; set; } = 5f;
}

/// <summary>A rectangle in pixels from the window's top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
