using Furrow.Engine;

namespace Furrow.Game;

/// <summary>One line of <see cref="TimeWarnings"/>: shown when the remaining time first drops to <see cref="Seconds"/>.</summary>
public struct TimeWarning
{
    public float Seconds;
    public string Message;
}

/// <summary>
/// Warnings on screen as a level's time runs down ("The rain is a minute away!"): each line shows
/// once, for a few seconds, when the countdown first reaches its mark. Where one frame passes
/// several marks (a short level, a long pause) only the latest is shown. Nothing shows before the
/// countdown runs or after the level is won or lost.
/// </summary>
public sealed class TimeWarnings : Behaviour
{
    public GameTime? Timer;

    /// <summary>Where the line is written.</summary>
    public Text? Label;

    /// <summary>Shown while a line is up (the label's strip); the label's own object when empty.</summary>
    public GameObject? Banner;

    public TimeWarning[] Warnings = [];

    /// <summary>Seconds of play a line stays up.</summary>
    public float ShowFor = 5f;

    /// <summary>Played once for each line shown.</summary>
    public AudioSource? Sound;

    private bool[] _passed = [];
    private float _hideAt = float.NegativeInfinity;

    /// <summary>Index of the line last shown; -1 before any.</summary>
    public int LastShown { get; private set; } = -1;

    public bool Showing => BannerObject is { ActiveSelf: true };

    private GameObject? BannerObject => Banner ?? Label?.GameObject;

    protected override void OnEnable()
    {
        if (_passed.Length != Warnings.Length)
            _passed = new bool[Warnings.Length];
        if (LastShown < 0)
            BannerObject?.SetActive(false);
    }

    protected override void Update()
    {
        GamePlay_UiManager? ui = GamePlay_UiManager.instance;
        if (ui is not null && (ui.IsCompleted || ui.IsFailed))
        {
            Hide();
            return;
        }
        if (Showing && Time.Elapsed >= _hideAt)
            Hide();
        if (Timer is not { StartTime: true } timer)
            return;
        float left = timer.MaxMissionTime;
        int due = -1;
        for (int i = 0; i < Warnings.Length; i++)
        {
            if (_passed[i] || left > Warnings[i].Seconds)
                continue;
            _passed[i] = true;
            if (due < 0 || Warnings[i].Seconds < Warnings[due].Seconds)
                due = i;
        }
        if (due >= 0)
            Show(due);
    }

    private void Show(int index)
    {
        LastShown = index;
        if (Label is not null)
            Label.Content = Warnings[index].Message ?? "";
        BannerObject?.SetActive(true);
        _hideAt = Time.Elapsed + ShowFor;
        if (Sound is not null && Sound.Clip is { } clip)
            Sound.PlayOneShot(clip);
    }

    private void Hide()
    {
        if (Showing)
            BannerObject!.SetActive(false);
    }
}
