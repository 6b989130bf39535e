/*
 * Checks when GA_Manager asks for, shows and replaces its adverts, and what a showing advert does
 * to the game. Most tests build the manager through AdsBuilder or the whole game scene, step a
 * headless loop until the simulated loads end, call ShowAd or ShowInt, and then compare the
 * manager's advert objects with the state in Scene.Ads. Object identity matters throughout: a new
 * request means a new object, and the replaced one is destroyed. The log sink and
 * GA_Manager.instance are static, so Dispose puts back the one and clears the other for the next
 * test.
 */
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class AdsManagerTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly HeadlessLoop _loop;
    private readonly List<string> _info = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was there
    /// before the test's own replaced it.
    /// </summary>
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;

    public AdsManagerTests()
    {
        // Each frame is 0.05 s, so the 0.5 s load delay set below takes about ten frames.
        // WaitForLoads runs twelve, 0.6 s, to have some to spare.
        _loop = new HeadlessLoop(_scene, 0.05f);
        _scene.Ads.Settings.LoadDelaySeconds = 0.5f;
        Log.Sink = (level, line) =>
        {
            if (level == LogLevel.Info) _info.Add(line);
        };
    }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        _scene.Dispose();
        // The static reference would outlive the disposed scene and be seen by the next test.
        GA_Manager.instance = null;
    }

    private GA_Manager Manager()
    {
        // The environment lookup finds nothing, so variables set on the machine cannot change the
        // result. Naming ad units is also what selects the demo network, without which no advert
        // would ever show.
        var settings = AdUnitSettings.Parse("bannerBottom=bb\nbannerTop=bt\ninterstitial=int\nrewarded=rew", static _ => null);
        return AdsBuilder.Build(_scene, settings);
    }

    /// <summary>Long enough of real time for every load in flight to finish.</summary>
    private void WaitForLoads() => _loop.Frames(12);

    [Fact]
    public void At_creation_it_puts_up_two_banners_and_loads_an_interstitial()
    {
        var manager = Manager();
        Assert.Same(manager, GA_Manager.instance);
        Assert.Equal(("bb", AdSize.SmartBanner, AdPosition.Bottom), (manager.bannerAd!.AdUnitId, manager.bannerAd.Size, manager.bannerAd.Position));
        Assert.Equal(("bt", AdSize.Banner, AdPosition.Top), (manager.bannerAd2!.AdUnitId, manager.bannerAd2.Size, manager.bannerAd2.Position));
        Assert.Equal("int", manager.interstitial!.AdUnitId);
        // No rewarded advert is requested at creation; the field stays null until the first
        // ShowAd.
        Assert.Null(manager.rewardedAd);
        Assert.True(_scene.Ads.Initialized);

        WaitForLoads();
        Assert.True(manager.bannerAd.IsShown);
        Assert.True(manager.bannerAd2.IsShown);
        Assert.True(manager.interstitial.IsLoaded);
        // Banners that are up take a strip of the screen at their edge, which the scene reports as
        // reserved.
        Assert.True(_scene.ReservedTop > 0);
        Assert.True(_scene.ReservedBottom > 0);
    }

    [Fact]
    public void The_first_ShowAd_shows_the_interstitial_and_asks_for_a_rewarded_advert()
    {
        var manager = Manager();
        WaitForLoads();
        var interstitial = manager.interstitial;
        manager.ShowAd();
        Assert.Same(interstitial, _scene.Ads.Showing);
        Assert.Equal("rew", manager.rewardedAd!.AdUnitId);
        Assert.Equal(AdState.Loading, manager.rewardedAd.State);
        // Showing the interstitial does not replace it: the field still holds the advert on
        // screen, and a new one is requested only by a later call.
        Assert.Same(interstitial, manager.interstitial);
    }

    [Fact]
    public void A_loaded_rewarded_advert_is_shown_and_the_interstitial_is_replaced_even_if_it_was_loaded()
    {
        var manager = Manager();
        // Called before any load has finished, so that the rewarded advert is requested too and
        // both are ready after the wait.
        manager.ShowAd();
        WaitForLoads();
        // Read after the wait and not before the first call, because ShowAd replaces an
        // interstitial that was not ready.
        var oldInterstitial = manager.interstitial!;
        var rewarded = manager.rewardedAd!;
        Assert.True(oldInterstitial.IsLoaded);
        Assert.True(rewarded.IsLoaded);

        manager.ShowAd();
        Assert.Same(rewarded, _scene.Ads.Showing);
        // The rewarded advert wins when both are loaded, and the loaded interstitial is thrown
        // away unshown for a fresh request.
        Assert.Equal(AdState.Destroyed, oldInterstitial.State);
        Assert.NotSame(oldInterstitial, manager.interstitial);
        Assert.Equal(AdState.Loading, manager.interstitial!.State);
        Assert.Same(rewarded, manager.rewardedAd);
    }

    [Fact]
    public void When_loads_fail_ShowAd_shows_nothing_and_asks_for_both_anew_each_time_until_they_come()
    {
        _scene.Ads.Settings.FailLoads = true;
        var manager = Manager();
        WaitForLoads();
        for (int round = 0; round < 3; round++)
        {
            var oldInterstitial = manager.interstitial!;
            var oldRewarded = manager.rewardedAd;
            manager.ShowAd();
            Assert.Null(_scene.Ads.Showing);
            // With nothing to show the game must keep running; a pause here would have no advert
            // to close and so no way to end.
            Assert.False(_scene.Clock.Paused);
            Assert.Equal(AdState.Destroyed, oldInterstitial.State);
            Assert.NotSame(oldInterstitial, manager.interstitial);
            // In the first round the old rewarded advert is null, so this only shows that one was
            // created; in later rounds it shows that the failed one was replaced.
            Assert.NotSame(oldRewarded, manager.rewardedAd);
            WaitForLoads();
            Assert.Equal(AdState.Failed, manager.interstitial!.State);
            Assert.Equal(AdState.Failed, manager.rewardedAd!.State);
        }

        // The network comes back: the next call's fresh requests load, and the one after shows.
        _scene.Ads.Settings.FailLoads = false;
        // The adverts left from the last round have failed, so this call can only request new
        // ones. Loading must be allowed again before it, or these would fail as well.
        manager.ShowAd();
        Assert.Null(_scene.Ads.Showing);
        WaitForLoads();
        manager.ShowAd();
        Assert.Same(manager.rewardedAd, _scene.Ads.Showing);
    }

    [Fact]
    public void ShowInt_shows_a_loaded_interstitial_once_and_then_asks_for_a_new_one()
    {
        var manager = Manager();
        manager.ShowInt();
        var first = manager.interstitial!;
        Assert.Null(_scene.Ads.Showing);
        // Asking too early leaves the running request alone: same object, still a single load.
        Assert.Equal(1, first.LoadRequests);

        WaitForLoads();
        manager.ShowInt();
        Assert.Same(first, _scene.Ads.Showing);
        // Closed first, so that the null check on Showing further down speaks for the next ShowInt
        // and not for this advert.
        _scene.Ads.CloseFullScreen();

        // Nothing was asked for after the show: the same interstitial is asked again, and is spent.
        Assert.Same(first, manager.interstitial);
        manager.ShowInt();
        Assert.Null(_scene.Ads.Showing);
        Assert.Equal(AdState.Destroyed, first.State);
        Assert.Equal(AdState.Loading, manager.interstitial!.State);
        // Only ShowAd asks for rewarded adverts; ShowInt has not touched the field in any of its
        // three calls.
        Assert.Null(manager.rewardedAd);
    }

    [Fact]
    public void While_an_advert_shows_the_game_stands_still_and_takes_no_input_and_closing_gives_both_back()
    {
        // The whole game is needed here, for its clock and physics to stand still, and the demo
        // network has to be named because the default one shows nothing.
        GameScene.Build(_scene, new GameOptions { Ads = AdNetwork.Demo });
        var manager = GA_Manager.instance!;
        _scene.Ads.Settings.LoadDelaySeconds = 0.5f;
        WaitForLoads();
        // Lets the game run for 1.5 s first, so the time and step count below are those of a game
        // in progress.
        _loop.Frames(30);
        float gameTime = _scene.Clock.Time;
        long steps = _scene.Clock.PhysicsStepCount;

        manager.ShowAd();
        Assert.NotNull(_scene.Ads.Showing);
        Assert.True(_scene.Clock.Paused);
        Assert.True(_scene.InputBlocked);
        // 120 frames are 6 s for the advert, enough for it to become closable, while game time and
        // the physics step count must not move at all.
        _loop.Frames(120);
        Assert.Equal(gameTime, _scene.Clock.Time);
        Assert.Equal(steps, _scene.Clock.PhysicsStepCount);
        Assert.True(_scene.Ads.CanClose);

        Assert.True(_scene.Ads.CloseFullScreen());
        Assert.False(_scene.Clock.Paused);
        Assert.False(_scene.InputBlocked);
        _loop.Frames(10);
        Assert.True(_scene.Clock.Time > gameTime);
    }

    [Theory]
    [InlineData(4, "Level:4")]
    [InlineData(12, "Level:12")]
    [InlineData(0, "Level:0")]
    public void OnLevelComplete_writes_Level_and_the_number_with_no_space(int level, string expected)
    {
        var manager = Manager();
        // Building the manager may write info lines of its own; clearing them leaves only what
        // OnLevelComplete writes.
        _info.Clear();
        manager.OnLevelComplete(level);
        Assert.Equal(expected, Assert.Single(_info));
    }

    [Theory]
    [InlineData(null, null, "offline/interstitial", false)]
    [InlineData("interstitial = from-file\nfailLoads = yes", null, "from-file", true)]
    [InlineData("# a comment\ninterstitial=from-file\n\nnonsense line\nfailLoads=maybe", "from-env", "from-env", false)]
    [InlineData("interstitial=\n", "  ", "offline/interstitial", false)]
    public void Ad_settings_come_from_the_file_with_the_environment_on_top_and_defaults_beneath(
        string? file, string? env, string expectedInterstitial, bool expectedFail)
    {
        // The lookup answers for one variable only. In the third row the comment and the nonsense
        // line are skipped, "maybe" counts as no, and the environment beats the file. In the
        // fourth an empty file value and a blank variable both count as unset, so the default is
        // used.
        var settings = AdUnitSettings.Parse(file, name => name == "SPOKES_AD_UNIT_INTERSTITIAL" ? env : null);
        Assert.Equal(expectedInterstitial, settings.Interstitial);
        Assert.Equal(expectedFail, settings.FailLoads);
        Assert.Equal(AdUnitSettings.DefaultRewarded, settings.Rewarded);
    }

    [Fact]
    public void The_failure_setting_and_load_delay_reach_the_SDK()
    {
        // "1" turns the setting on just as "yes" does, and the delay is read as a fraction of a
        // second.
        var settings = AdUnitSettings.Parse("failLoads=1\nloadDelay=0.25", static _ => null);
        AdsBuilder.Build(_scene, settings);
        Assert.True(_scene.Ads.Settings.FailLoads);
        Assert.Equal(0.25f, _scene.Ads.Settings.LoadDelaySeconds);
    }

    [Fact]
    public void By_default_every_advert_is_asked_for_and_none_ever_shows_or_takes_the_screen()
    {
        var refs = GameScene.Build(_scene, new GameOptions { LevelIndex = 0, Seed = 1 });
        var manager = refs.Ads;
        _scene.Ads.Settings.LoadDelaySeconds = 0.5f;
        WaitForLoads();
        Assert.Equal(AdNetwork.None, _scene.Ads.Settings.Network);
        // The requests are still made and counted on the network that shows nothing, so the
        // manager takes the same path with or without adverts.
        Assert.Equal(1, manager.bannerAd!.LoadRequests);
        Assert.Equal(1, manager.bannerAd2!.LoadRequests);
        Assert.False(manager.bannerAd.IsShown || manager.bannerAd2.IsShown);
        Assert.Equal((0, 0), (_scene.ReservedTop, _scene.ReservedBottom));

        for (int round = 0; round < 3; round++)
        {
            var interstitialBefore = manager.interstitial;
            manager.ShowAd();
            Assert.Null(_scene.Ads.Showing);
            Assert.False(_scene.Clock.Paused || _scene.InputBlocked);
            Assert.NotSame(interstitialBefore, manager.interstitial); // asked for again, not ready
            Assert.Equal(AdState.Loading, manager.rewardedAd!.State);
            WaitForLoads();
        }
        manager.ShowInt();
        Assert.Null(_scene.Ads.Showing);
    }

    [Theory]
    [InlineData(null, null, AdNetwork.None)]
    [InlineData("interstitial=from-file", null, AdNetwork.Demo)]
    [InlineData("network = none", null, AdNetwork.None)]
    [InlineData(null, "demo", AdNetwork.Demo)]
    [InlineData("network=demo", "None", AdNetwork.None)]
    [InlineData(null, "lots", AdNetwork.None)]
    public void The_placeholders_come_only_with_an_ads_settings_file_or_when_asked_for(string? file, string? env, AdNetwork expected)
    {
        // The environment decides over the file, upper and lower case are alike ("None"), and an
        // unknown word such as "lots" gives None. With no network named, an ad unit in the file is
        // enough for Demo.
        var settings = AdUnitSettings.Parse(file, name => name == "SPOKES_ADS_NETWORK" ? env : null);
        Assert.Equal(expected, settings.Network);
        AdsBuilder.Build(_scene, settings);
        Assert.Equal(expected, _scene.Ads.Settings.Network);
    }
}
