/*
 * Calls the ad manager's show and hide methods in mixed order and checks the list of requests it
 * records, repeats included, and that a second manager gives way to the first.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Ads;

[Collection("Engine statics")]
public sealed class AdsManagerTests
{
    [Fact]
    public void Requests_are_safe_in_any_order_and_only_recorded()
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        // The instance is static and can outlast a host, so it is cleared before the test and
        // again at its end.
        AdsManagerCustom.instance = null;
        AdsManagerCustom.instance?.ShowBanner(); // absent: callers skip, nothing breaks
        var ads = new GameObject("Ads").AddComponent<AdsManagerCustom>();
        ads.HideRectBanner();
        ads.ShowInterstitial(Ad_PlaceHolder.PlaceHolder_GamePlay);
        ads.HideBanner();
        ads.ShowBanner();
        ads.ShowRectBanner();
        ads.ShowRectBanner();
        Assert.Equal(["HideRectBanner", "ShowInterstitial:PlaceHolder_GamePlay", "HideBanner", "ShowBanner", "ShowRectBanner", "ShowRectBanner"], ads.Requests);
        Assert.True(ads.BannerShown && ads.RectBannerShown);
        var second = new GameObject("Ads2").AddComponent<AdsManagerCustom>();
        // The duplicate is checked only after a step, which gives its removal time to take effect.
        host.Step();
        Assert.False(second.IsAlive());
        Assert.Same(ads, AdsManagerCustom.instance);
        AdsManagerCustom.instance = null;
    }
}
