using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The advertisement requests the game makes. This desktop game shows none: requests are
/// only recorded, so every call is safe at any time and in any order.
/// </summary>
public sealed class AdsManagerCustom : Behaviour
{
    public static AdsManagerCustom? instance;

    /// <summary>Returns to the foreground since the last app-open advertisement; the desktop never counts any.</summary>
    public static int appOpenAdCounter;

    private readonly List<string> _requests = [];

    public IReadOnlyList<string> Requests => _requests;

    public bool BannerShown { get; private set; }

    public bool RectBannerShown { get; private set; }

    protected override void Awake() => Singleton.ClaimSurviving(ref instance, this);

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void ShowBanner() => Record("ShowBanner", () => BannerShown = true);

    public void HideBanner() => Record("HideBanner", () => BannerShown = false);

    public void ShowRectBanner() => Record("ShowRectBanner", () => RectBannerShown = true);

    public void HideRectBanner() => Record("HideRectBanner", () => RectBannerShown = false);

    public void ShowInterstitial(Ad_PlaceHolder placeHolder) => Record("ShowInterstitial:" + placeHolder, null);

    public void ShowRewarded(Ad_PlaceHolder placeHolder) => Record("ShowRewarded:" + placeHolder, null);

    public void ShowAppOpen() => Record("ShowAppOpen", () => appOpenAdCounter = 0);

    private void Record(string request, Action? effect)
    {
        if (_requests.Count >= 1000)
            _requests.RemoveRange(0, 500);
        _requests.Add(request);
        effect?.Invoke();
    }
}
