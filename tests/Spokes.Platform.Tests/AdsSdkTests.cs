/*
 * Exercises the simulated adverts of a scene: banners that reserve strips of the screen, and
 * full-screen adverts that pause the game and block input. An advert is created, asked to load,
 * and becomes ready only after the load delay has passed in frames of the loop, so the tests count
 * frames between LoadAd and their checks. The constructor fixes a frame at 0.05 seconds and the
 * delay at 0.5, which makes a load ten frames long. Settings that a test changes are written
 * before the call that they affect.
 */
using Spokes.Platform;

namespace Spokes.Platform.Tests;

public sealed class AdsSdkTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly HeadlessLoop _loop;

    public AdsSdkTests()
    {
        _loop = new HeadlessLoop(_scene, 0.05f);
        _scene.Ads.Settings.LoadDelaySeconds = 0.5f;
    }

    public void Dispose() => _scene.Dispose();

    private static AdRequest Empty() => new AdRequest.Builder().Build();

    [Fact]
    public void Banners_load_after_the_delay_then_show_and_reserve_their_strips()
    {
        _scene.ScreenWidth = 540;
        _scene.ScreenHeight = 960;
        var bottom = _scene.Ads.CreateBannerView("b", AdSize.SmartBanner, AdPosition.Bottom);
        var top = _scene.Ads.CreateBannerView("t", AdSize.Banner, AdPosition.Top);
        bottom.LoadAd(Empty());
        top.LoadAd(Empty());

        // Five frames are 0.25 seconds, half the delay, so nothing shows yet. The six that follow
        // bring it to 0.55, one frame past the limit, so rounding in the summed time does not
        // matter.
        _loop.Frames(5);
        Assert.False(bottom.IsShown);
        Assert.Equal(0, _scene.ReservedBottom);

        _loop.Frames(6);
        Assert.True(bottom.IsShown);
        Assert.True(top.IsShown);
        // A 540 × 960 window is a 360 × 640 phone at 1.5: both strips are 50 units high.
        Assert.Equal(new PixelRect(0, 885, 540, 75), bottom.GetRect(540, 960));
        // The fixed banner is 320 units wide: 320 × 1.5 = 480, centred at (540 - 480) / 2 = 30.
        // The smart one fills the width, and its top edge is 960 - 75 = 885.
        Assert.Equal(new PixelRect(30, 0, 480, 75), top.GetRect(540, 960));
        Assert.Equal(75, _scene.ReservedBottom);
        Assert.Equal(75, _scene.ReservedTop);
    }

    /// <summary>
    /// Returns an advert ready to show. Its eleven frames also move on other loads already under
    /// way in the scene.
    /// </summary>
    private InterstitialAd LoadedInterstitial()
    {
        var ad = _scene.Ads.CreateInterstitial("i");
        ad.LoadAd(Empty());
        _loop.Frames(11);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void A_shown_advert_pauses_the_game_and_blocks_input_until_it_is_closed()
    {
        var ad = LoadedInterstitial();
        _scene.Ads.Settings.InterstitialCloseDelaySeconds = 1f;
        float gameTime = _scene.Clock.Time;

        ad.Show();
        Assert.Same(ad, _scene.Ads.Showing);
        Assert.True(_scene.Clock.Paused);
        Assert.True(_scene.InputBlocked);
        // Showing uses up the load, so the same advert does not count as loaded while it is up.
        Assert.False(ad.IsLoaded);

        _loop.Frames(10);
        Assert.Equal(gameTime, _scene.Clock.Time);
        Assert.False(_scene.Ads.CanClose);
        // Ten frames are 0.5 of the 1 second close delay. The countdown has moved although the
        // game clock has not, so it does not run on game time. After 21 frames the advert can be
        // closed.
        Assert.InRange(_scene.Ads.CloseCountdown, 0.45f, 0.55f);
        _loop.Frames(11);
        Assert.True(_scene.Ads.CanClose);

        Assert.True(_scene.Ads.CloseFullScreen());
        Assert.Null(_scene.Ads.Showing);
        Assert.False(_scene.Clock.Paused);
        Assert.False(_scene.InputBlocked);
        _loop.Frame();
        Assert.True(_scene.Clock.Time > gameTime);
        // With nothing on screen, closing returns false.
        Assert.False(_scene.Ads.CloseFullScreen());
    }

    [Fact]
    public void Showing_an_advert_that_is_not_loaded_or_while_another_is_up_does_nothing()
    {
        var loading = _scene.Ads.CreateRewarded("r");
        loading.LoadAd(Empty());
        loading.Show();
        Assert.Null(_scene.Ads.Showing);
        Assert.False(_scene.Clock.Paused);

        var first = LoadedInterstitial();
        // The rewarded advert finished its load during the frames that the helper ran, so from
        // here it is refused only because another advert is up.
        Assert.True(loading.IsLoaded);
        first.Show();
        loading.Show();
        Assert.Same(first, _scene.Ads.Showing);
        // A refused Show does not use up the load.
        Assert.True(loading.IsLoaded);
    }

    [Fact]
    public void Destroying_the_advert_on_screen_leaves_it_up_until_the_player_closes_it()
    {
        var ad = LoadedInterstitial();
        ad.Show();
        // Destroying does not take the advert off the screen or lift the pause; CloseFullScreen
        // does that, and without it the game would stay paused.
        ad.Destroy();
        _loop.Frames(5);
        Assert.Same(ad, _scene.Ads.Showing);
        Assert.True(_scene.Clock.Paused);
        _scene.Ads.CloseFullScreen();
        Assert.False(_scene.Clock.Paused);
    }

    [Fact]
    public void With_the_failure_setting_loads_fail_nothing_shows_and_no_strip_is_reserved()
    {
        _scene.Ads.Settings.FailLoads = true;
        var banner = _scene.Ads.CreateBannerView("b", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(Empty());
        var ad = _scene.Ads.CreateInterstitial("i");
        ad.LoadAd(Empty());
        // Thirty frames are 1.5 seconds, three times the load delay, so the load has had time to
        // end in failure rather than still being under way.
        _loop.Frames(30);
        Assert.Equal(AdState.Failed, ad.State);
        Assert.False(ad.IsLoaded);
        Assert.False(banner.IsShown);
        Assert.Equal(0, _scene.ReservedBottom);
        ad.Show();
        Assert.Null(_scene.Ads.Showing);
    }

    [Fact]
    public void A_destroyed_advert_never_finishes_its_load()
    {
        var ad = _scene.Ads.CreateInterstitial("i");
        ad.LoadAd(Empty());
        ad.Destroy();
        _loop.Frames(30);
        Assert.Equal(AdState.Destroyed, ad.State);
        // Destroyed is final: neither the load that was pending nor a new request moves the advert
        // out of it.
        ad.LoadAd(Empty());
        Assert.Equal(AdState.Destroyed, ad.State);
    }

    /// <summary>
    /// The banner is measured without being loaded. The first and third rows have the same shape at
    /// three times the size, so the height goes from 50 to 150; in the second, a taller screen of
    /// the same width gets 90.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 50)]
    [InlineData(360, 800, 90)]
    [InlineData(1080, 1920, 150)]
    [InlineData(1280, 720, 56)]
    public void The_smart_banner_spans_the_width_with_a_height_set_by_the_screen(int width, int height, int expectedHeight)
    {
        var banner = _scene.Ads.CreateBannerView("b", AdSize.SmartBanner, AdPosition.Bottom);
        var rect = banner.GetRect(width, height);
        Assert.Equal(width, rect.Width);
        Assert.Equal(expectedHeight, rect.Height);
        Assert.Equal(height - expectedHeight, rect.Y);
    }

    [Fact]
    public void The_empty_request_carries_no_keywords_or_extras()
    {
        Assert.True(Empty().IsEmpty);
        Assert.False(new AdRequest.Builder().AddKeyword("race").Build().IsEmpty);
    }
}
