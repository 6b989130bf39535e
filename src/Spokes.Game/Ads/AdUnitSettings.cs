using System.Globalization;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The four ad unit ids and the stand-in SDK's knobs. Read from a small config file
/// (<c>key = value</c> lines, <c>#</c> comments) named by SPOKES_ADS_CONFIG, or <c>ads.cfg</c> in the
/// data directory; environment variables override the file. Anything missing keeps a harmless
/// default that names no real account. There is no advertising network on the desktop: without a
/// settings file the network never fills; a settings file (or <c>network = demo</c>) brings the
/// placeholders back for trying the layout.
/// </summary>
public sealed class AdUnitSettings
{
    public const string DefaultBannerBottom = "offline/banner-bottom";
    public const string DefaultBannerTop = "offline/banner-top";
    public const string DefaultInterstitial = "offline/interstitial";
    public const string DefaultRewarded = "offline/rewarded";

    public const string FileName = "ads.cfg";

    public string BannerBottom { get; private set; } = DefaultBannerBottom;
    public string BannerTop { get; private set; } = DefaultBannerTop;
    public string Interstitial { get; private set; } = DefaultInterstitial;
    public string Rewarded { get; private set; } = DefaultRewarded;

    /// <summary>The network the SDK plays: none unless a settings file or <c>network</c> asks for the placeholders.</summary>
    public AdNetwork Network { get; private set; } = AdNetwork.None;

    /// <summary>Make every load fail (to try the game's retry path).</summary>
    public bool FailLoads { get; private set; }

    /// <summary>Real seconds a load takes; null keeps the SDK's own.</summary>
    public float? LoadDelaySeconds { get; private set; }

    // Config key, environment variable, setter.
    private static readonly (string Key, string Env, Action<AdUnitSettings, string> Set)[] Keys =
    {
        ("bannerBottom", "SPOKES_AD_UNIT_BANNER_BOTTOM", static (s, v) => s.BannerBottom = v),
        ("bannerTop", "SPOKES_AD_UNIT_BANNER_TOP", static (s, v) => s.BannerTop = v),
        ("interstitial", "SPOKES_AD_UNIT_INTERSTITIAL", static (s, v) => s.Interstitial = v),
        ("rewarded", "SPOKES_AD_UNIT_REWARDED", static (s, v) => s.Rewarded = v),
        ("failLoads", "SPOKES_ADS_FAIL", static (s, v) => s.FailLoads = ParseBool(v, s.FailLoads)),
        ("loadDelay", "SPOKES_ADS_LOAD_DELAY", static (s, v) => s.LoadDelaySeconds = ParseDelay(v, s.LoadDelaySeconds)),
        ("network", "SPOKES_ADS_NETWORK", static (s, v) => s.Network = ParseNetwork(v, s.Network)),
    };

    // A few key = value lines; far more is not an ads settings file.
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>The settings from the process's environment and, if there is one, the config file.</summary>
    public static AdUnitSettings FromEnvironment(string? dataDirectory = null)
    {
        string? path = Environment.GetEnvironmentVariable("SPOKES_ADS_CONFIG");
        if (string.IsNullOrWhiteSpace(path) && dataDirectory is not null) path = Path.Combine(dataDirectory, FileName);
        string? text = null;
        if (!string.IsNullOrWhiteSpace(path) && File.Exists(path))
        {
            try
            {
                text = BoundedFile.ReadAllText(path, MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Ad settings file {path} could not be read ({e.Message}); using the defaults.");
            }
        }
        return Parse(text, Environment.GetEnvironmentVariable);
    }

    /// <summary>Settings from a config text (may be null) with <paramref name="environment"/> overriding it.</summary>
    public static AdUnitSettings Parse(string? configText, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var settings = new AdUnitSettings();
        if (configText is not null)
        {
            // Whoever writes an ads settings file wants to see the adverts it sets up.
            settings.Network = AdNetwork.Demo;
            foreach (var rawLine in configText.Split('\n'))
            {
                var line = rawLine.Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                int eq = line.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0) continue;
                var key = line[..eq].Trim();
                var value = line[(eq + 1)..].Trim();
                foreach (var k in Keys)
                    if (string.Equals(k.Key, key, StringComparison.OrdinalIgnoreCase) && value.Length > 0) k.Set(settings, value);
            }
        }
        foreach (var k in Keys)
        {
            var value = environment(k.Env);
            if (!string.IsNullOrWhiteSpace(value)) k.Set(settings, value.Trim());
        }
        return settings;
    }

    private static bool ParseBool(string v, bool fallback) => v.ToUpperInvariant() switch
    {
        "1" or "TRUE" or "YES" or "ON" => true,
        "0" or "FALSE" or "NO" or "OFF" => false,
        _ => fallback,
    };

    /// <summary>A network by name ("none", "demo"), or null when it names none.</summary>
    public static AdNetwork? ParseNetwork(string? name) => name?.Trim().ToUpperInvariant() switch
    {
        "NONE" or "OFF" => AdNetwork.None,
        "DEMO" => AdNetwork.Demo,
        _ => null,
    };

    private static AdNetwork ParseNetwork(string v, AdNetwork fallback) => ParseNetwork(v) ?? fallback;

    private static float? ParseDelay(string v, float? fallback) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && float.IsFinite(f) ? f : fallback;
}
