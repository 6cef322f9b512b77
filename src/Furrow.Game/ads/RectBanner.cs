/*
 * Swaps the small banner for the rectangle one a moment after the component is enabled, and undoes
 * that when it is disabled. Enabling starts one of two coroutines, which both end in Swap. In the
 * scene with build index 0 neither step does anything.
 */
using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>While its panel is open, the small banner makes way for the rectangle banner.</summary>
public sealed class RectBanner : Behaviour
{
    public bool donShow;
    public bool GamePanel;

    private static bool InStartup => SceneManager.ActiveScene.BuildIndex == 0;

    protected override void OnEnable()
    {
        if (InStartup)
            return;
        // Without GamePanel, or with a count of 3 or more, the swap skips the panel check.
        if (!GamePanel)
            StartCoroutine(ShowBannerwithDelay(0f));
        else if (AdsManagerCustom.appOpenAdCounter >= 3)
            StartCoroutine(ShowBannerwithDelay(3f));
        else
            StartCoroutine(ShowRect());
    }

    protected override void OnDisable()
    {
        if (InStartup)
            return;
        AdsManagerCustom.instance?.HideRectBanner();
        // With donShow set, the small banner stays hidden afterwards.
        if (!donShow)
            AdsManagerCustom.instance?.ShowBanner();
    }

    public IEnumerator ShowBannerwithDelay(float delayTime)
    {
        yield return WaitForSecondsRealtime.Of(delayTime);
        Swap();
    }

    public IEnumerator ShowRect()
    {
        yield return WaitForSecondsRealtime.Of(0.5f);
        GamePlay_UiManager? hud = GamePlay_UiManager.instance;
        if (hud is null)
            yield break;
        // Checked after the wait, so a panel opened within that half second still counts.
        if (Open(hud.PausePanel) || Open(hud.LevelCompletedPanel) || Open(hud.LevelFailPanel))
            Swap();
    }

    private static bool Open(GameObject? panel) => panel.IsAlive() && panel.ActiveSelf;

    private static void Swap()
    {
        AdsManagerCustom.instance?.HideBanner();
        AdsManagerCustom.instance?.ShowRectBanner();
    }
}
