using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The ad manager, with its ad unit ids and the SDK stand-in's knobs from the ad settings.</summary>
public static class AdsBuilder
{
    /// <summary>The manager on the network of <paramref name="settings"/>, or on <paramref name="network"/> when one is given.</summary>
    public static GA_Manager Build(Scene scene, AdUnitSettings? settings = null, AdNetwork? network = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        settings ??= AdUnitSettings.FromEnvironment(Path.GetDirectoryName(scene.Settings.FilePath));
        scene.Ads.Settings.Network = network ?? settings.Network;
        if (settings.FailLoads) scene.Ads.Settings.FailLoads = true;
        if (settings.LoadDelaySeconds is float delay) scene.Ads.Settings.LoadDelaySeconds = delay;

        var go = new GameObject("GA_Manager");
        var manager = go.AddComponent<GA_Manager>();
        manager._bannerAdUnitId = settings.BannerBottom;
        manager._bannerAdUnitId2 = settings.BannerTop;
        manager._interstitialAdUnitId = settings.Interstitial;
        manager._rewardedAdUnitId = settings.Rewarded;
        scene.Add(go);
        return manager;
    }
}
