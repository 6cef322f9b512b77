using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The pages of the settings overlay beyond the music and sound switches: volumes, display and
/// controls. Every control writes its setting the moment it changes; opening the overlay reads
/// them all back from the store.
/// </summary>
public sealed class SettingsPages : Behaviour
{
    /// <summary>Objects shown for each page, by page number (Sound, Display, Controls).</summary>
    public GameObject[] SoundPage = [];
    public GameObject? DisplayPage;
    public GameObject? ControlsPage;
    public Image[] Tabs = [];

    public Slider? MasterSlider;
    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    public Text? MasterValue;
    public Text? MusicValue;
    public Text? EffectsValue;
    public Toggle? MuteInBackground;

    public Toggle? FullScreen;
    public Toggle? VSync;
    public Slider? FrameCapSlider;
    public Text? FrameCapValue;
    public Slider? RenderScaleSlider;
    public Text? RenderScaleValue;
    public Slider? UiScaleSlider;
    public Text? UiScaleValue;
    public Toggle? ShowFps;
    /// <summary>The corner map turns with the player: the same choice as the map's compass button.</summary>
    public Toggle? MapTurns;

    [NotSceneData]
    public int Page;

    private static readonly Color TabOn = new(0.243f, 0.557f, 0.255f);
    private static readonly Color TabOff = new(0.08f, 0.11f, 0.07f);

    private bool _bound;

    protected override void OnEnable()
    {
        Bind();
        Refresh();
        ShowPage(0);
    }

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, 2);
        foreach (GameObject go in SoundPage)
            go?.SetActive(Page == 0);
        DisplayPage?.SetActive(Page == 1);
        ControlsPage?.SetActive(Page == 2);
        for (int i = 0; i < Tabs.Length; i++)
        {
            if (Tabs[i] is { } tab)
                tab.Color = i == Page ? TabOn : TabOff;
        }
    }

    public void TabClick(int page)
    {
        SoundManager.instance?.ButtonClickSound_Play();
        ShowPage(page);
    }

    /// <summary>Shows every stored value without firing the controls' own change handlers.</summary>
    public void Refresh()
    {
        Percent(MasterSlider, MasterValue, GameSettings.MasterVolume, 0, 100);
        Percent(MusicSlider, MusicValue, GameSettings.MusicVolume, 0, 100);
        Percent(EffectsSlider, EffectsValue, GameSettings.EffectsVolume, 0, 100);
        MuteInBackground?.SetIsOnWithoutNotify(GameSettings.MuteInBackground);
        FullScreen?.SetIsOnWithoutNotify(GameSettings.FullScreen);
        VSync?.SetIsOnWithoutNotify(GameSettings.VSync);
        int cap = Array.IndexOf(GameSettings.FrameCaps, GameSettings.FrameCap);
        FrameCapSlider?.SetValueWithoutNotify(cap / (float)(GameSettings.FrameCaps.Length - 1));
        FrameCapValue?.Content = CapText(GameSettings.FrameCap);
        Percent(RenderScaleSlider, RenderScaleValue, GameSettings.RenderScale, 50, 100);
        Percent(UiScaleSlider, UiScaleValue, GameSettings.UiScale, 80, 150);
        ShowFps?.SetIsOnWithoutNotify(GameSettings.ShowFps);
        MapTurns?.SetIsOnWithoutNotify(MapPrefs.GetTurnWithPlayer());
    }

    internal static string CapText(int cap) => cap == 0 ? "Unlimited" : cap.ToString(CultureInfo.InvariantCulture);

    /// <summary>The percentage a slider's 0..1 stands for, in steps of 5.</summary>
    internal static int ToPercent(float value, int min, int max) =>
        min + (int)(MathF.Round(Math.Clamp(value, 0f, 1f) * (max - min) / 5f) * 5f);

    private static void Percent(Slider? slider, Text? label, int value, int min, int max)
    {
        slider?.SetValueWithoutNotify((value - min) / (float)(max - min));
        label?.Content = value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        if (MasterSlider is not null)
            MasterSlider.ValueChanged += v => { GameSettings.MasterVolume = ToPercent(v, 0, 100); Refresh(); };
        if (MusicSlider is not null)
            MusicSlider.ValueChanged += v => { GameSettings.MusicVolume = ToPercent(v, 0, 100); Refresh(); };
        if (EffectsSlider is not null)
            EffectsSlider.ValueChanged += v => { GameSettings.EffectsVolume = ToPercent(v, 0, 100); Refresh(); };
        if (MuteInBackground is not null)
            MuteInBackground.ValueChanged += on => GameSettings.MuteInBackground = on;
        if (FullScreen is not null)
            FullScreen.ValueChanged += on => GameSettings.FullScreen = on;
        if (VSync is not null)
            VSync.ValueChanged += on => GameSettings.VSync = on;
        if (FrameCapSlider is not null)
        {
            FrameCapSlider.ValueChanged += v =>
            {
                int n = GameSettings.FrameCaps.Length - 1;
                GameSettings.FrameCap = GameSettings.FrameCaps[(int)MathF.Round(Math.Clamp(v, 0f, 1f) * n)];
                Refresh();
            };
        }
        if (RenderScaleSlider is not null)
            RenderScaleSlider.ValueChanged += v => { GameSettings.RenderScale = ToPercent(v, 50, 100); Refresh(); };
        if (UiScaleSlider is not null)
            UiScaleSlider.ValueChanged += v => { GameSettings.UiScale = ToPercent(v, 80, 150); Refresh(); };
        if (ShowFps is not null)
            ShowFps.ValueChanged += on => GameSettings.ShowFps = on;
        if (MapTurns is not null)
            MapTurns.ValueChanged += on => MapPrefs.SetTurnWithPlayer(on);
    }
}
