using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The pages of the settings overlay beyond the music and sound switches: volumes, display and
/// controls. Every control writes its setting the moment it changes; opening the overlay reads
/// them all back from the store. The card shrinks to fit a small window or a large UI scale, and
/// its pages then scroll, following the control that keyboard or gamepad focus is on.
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

    /// <summary>The card, kept inside the window: its authored size is the most it takes.</summary>
    public RectTransform? Card;
    /// <summary>The scrolling part of the card that holds the pages.</summary>
    public ScrollRect? Body;
    /// <summary>Height of each page's content (canvas units), by page number.</summary>
    public float[] PageHeights = [];
    /// <summary>Room kept above and below a focused control scrolled into view: about one row more.</summary>
    public float FocusMargin = 90f;
    /// <summary>Room kept between the card and the window's edges (canvas units).</summary>
    public float ScreenMargin = 8f;

    [NotSceneData]
    public int Page;

    private Vector2 _cardSize;
    private Selectable? _lastFocused;

    private static readonly Color TabOn = new(0.243f, 0.557f, 0.255f);
    private static readonly Color TabOff = new(0.08f, 0.11f, 0.07f);

    private bool _bound;

    protected override void Awake()
    {
        if (Card is not null)
            _cardSize = Card.SizeDelta;
    }

    protected override void OnEnable()
    {
        Bind();
        Refresh();
        ShowPage(0);
        FitCard();
    }

    protected override void Update()
    {
        FitCard();
        FollowFocus();
        if (Body?.VerticalScrollbar is { } bar && bar.GameObject.ActiveSelf != Body.Overflow.Y > 0.5f)
            bar.GameObject.SetActive(Body.Overflow.Y > 0.5f);
    }

    /// <summary>The card at its authored size, or smaller when the canvas has less room.</summary>
    private void FitCard()
    {
        if (Card is null || _cardSize == Vector2.Zero || (Card.Canvas ?? GetComponentInParent<Canvas>()) is not { } canvas)
            return;
        Vector2 room = canvas.Size - new Vector2(2f * ScreenMargin);
        var size = Vector2.Min(_cardSize, Vector2.Max(room, new Vector2(200f)));
        if (size != Card.SizeDelta)
        {
            Card.SizeDelta = size;
            Body?.Clamp();
        }
    }

    /// <summary>Scrolls the page so the focused control, and a row beyond it, are in view.</summary>
    private void FollowFocus()
    {
        Selectable? f = UiSystem.Focused;
        if (Body?.Content is not { } content || f is null || !f.Transform.IsChildOf(content.Transform)
            || f.GetComponent<RectTransform>() is not { } rt || Body.GetComponent<RectTransform>() is not { } viewport)
        {
            _lastFocused = f;
            return;
        }
        // Only when focus moves: the wheel and a drag may take the page away from it.
        if (ReferenceEquals(f, _lastFocused))
            return;
        _lastFocused = f;
        float scale = viewport.Canvas?.ScaleFactor ?? 1f;
        UiRect b = rt.ScreenRect, v = viewport.ScreenRect;
        float m = Math.Min(FocusMargin, Math.Max(0f, ((v.Height / scale) - (b.Height / scale)) / 2f));
        float above = ((v.Y - b.Y) / scale) + m, below = ((b.Bottom - v.Bottom) / scale) + m;
        // Screen y runs down, content y up: scrolling up shows what is below.
        if (below > 0f)
            Body.ScrollBy(new Vector2(0f, below));
        else if (above > 0f)
            Body.ScrollBy(new Vector2(0f, -above));
    }

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, 2);
        if (Body?.Content is { } content)
        {
            if (Page < PageHeights.Length)
                content.SizeDelta = content.SizeDelta with { Y = PageHeights[Page] };
            content.AnchoredPosition = content.AnchoredPosition with { Y = 0f };
            Body.Clamp();
        }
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
