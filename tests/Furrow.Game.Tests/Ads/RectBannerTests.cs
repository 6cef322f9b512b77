/*
 * Checks how a RectBanner panel swaps the small banner for the rectangular one when it opens and
 * back when it closes. The constructor loads two scenes and adds an ad manager whose Requests list
 * serves as the record. Tests toggle a panel's active state, let the host run, and compare that
 * list in order.
 */
using Furrow.Engine;
using Furrow.Game.Tests.Scenes;

namespace Furrow.Game.Tests.Ads;

[Collection("Engine statics")]
public sealed class RectBannerTests : IDisposable
{
    private readonly TempContentDir _content = new();
    private readonly HeadlessHost _host;
    private readonly AdsManagerCustom _ads;

    public RectBannerTests()
    {
        _host = new HeadlessHost(_content.Root, null, 1, new GameModule());
        // Level comes after Boot so that panels open outside the startup scene, where no request
        // would be made; the last test goes back to Boot for that case.
        _host.LoadScene("Boot");
        _host.LoadScene("Level");
        _ads = new GameObject("Ads").AddComponent<AdsManagerCustom>();
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The object is inactive while the component is added, so both flags are set before the
    /// panel's enable code can read them.
    /// </summary>
    private static RectBanner Panel(bool game, bool donShow = false)
    {
        var go = new GameObject("Panel");
        go.SetActive(false);
        RectBanner rb = go.AddComponent<RectBanner>();
        (rb.GamePanel, rb.donShow) = (game, donShow);
        return rb;
    }

    [Fact]
    public void A_menu_panel_swaps_a_frame_after_opening_and_back_on_closing()
    {
        RectBanner p = Panel(game: false);
        p.GameObject.SetActive(true);
        // Opening alone asks for nothing; the swap needs the step that follows.
        Assert.Empty(_ads.Requests);
        _host.Step();
        Assert.Equal(["HideBanner", "ShowRectBanner"], _ads.Requests);
        p.GameObject.SetActive(false);
        Assert.Equal(["HideBanner", "ShowRectBanner", "HideRectBanner", "ShowBanner"], _ads.Requests);
    }

    [Fact]
    public void A_game_panel_swaps_only_over_an_open_result_panel_and_closing_cancels_a_delayed_swap()
    {
        var hud = new GameObject("HUD").AddComponent<GamePlay_UiManager>();
        hud.PausePanel = new GameObject("Pause");
        hud.PausePanel.SetActive(false);
        _host.Step(); // the HUD shows the small banner when it starts
        // Requests made while the HUD starts are left out by counting from here.
        int before = _ads.Requests.Count;
        List<string> Since() => _ads.Requests.Skip(before).ToList();
        RectBanner p = Panel(game: true, donShow: true);
        p.GameObject.SetActive(true);
        _host.RunSeconds(1);
        Assert.Empty(Since());
        p.GameObject.SetActive(false);
        // No swap took place, yet closing still hides the rectangle. With donShow set, the small
        // banner is not asked for again.
        Assert.Equal(["HideRectBanner"], Since());

        hud.PausePanel.SetActive(true);
        Time.TimeScale = 0f; // real-time waits finish while paused
        p.GameObject.SetActive(true);
        _host.RunSeconds(0.6);
        Assert.Equal(["HideRectBanner", "HideBanner", "ShowRectBanner"], Since());

        p.GameObject.SetActive(false);
        // With the counter at 3 the swap has not come after 2.5 seconds. Closing then and waiting
        // another second must not let it through, so the list grows only by the two closings.
        AdsManagerCustom.appOpenAdCounter = 3;
        p.GameObject.SetActive(true);
        _host.RunSeconds(2.5);
        p.GameObject.SetActive(false);
        _host.RunSeconds(1);
        Assert.Equal(["HideRectBanner", "HideBanner", "ShowRectBanner", "HideRectBanner", "HideRectBanner"], Since());
        GamePlay_UiManager.instance = null;
    }

    [Fact]
    public void The_startup_scene_makes_no_request()
    {
        _host.LoadScene("Boot");
        RectBanner p = Panel(game: false);
        p.GameObject.SetActive(true);
        _host.Step();
        p.GameObject.SetActive(false);
        Assert.Empty(_ads.Requests);
    }
}
