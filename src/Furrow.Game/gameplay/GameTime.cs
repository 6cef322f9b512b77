using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The level's countdown: shows minutes and seconds, warns below 30 s, fails at zero.</summary>
public sealed class GameTime : Behaviour
{
    public float MaxMissionTime;
    public bool StartTime;
    public Text? GameTimeTxt;
    public AudioSource? Fail_sound;
    private bool isPlaying;
    private Animator? anim;

    public bool WarningStarted => isPlaying;

    protected override void Start()
    {
        isPlaying = false;
        anim = GameTimeTxt?.GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (!StartTime)
            return;
        MaxMissionTime -= Time.DeltaTime;
        ShowTime(MaxMissionTime);
        if (MaxMissionTime <= 0f)
        {
            StartTime = false;
            GamePlay_UiManager.instance?.FailWith(GamePlay_UiManager.TimeUpReason);
        }
        if (!isPlaying && MaxMissionTime < 30f)
        {
            Fail_sound?.GameObject.SetActive(true);
            if (Fail_sound is not null && !Fail_sound.Enabled)
                Fail_sound.Enabled = true;
            isPlaying = true;
            anim?.Play("timer txt anim");
        }
    }

    public void GameTimeOn(float TimeLevel, bool TimeOn)
    {
        StartTime = TimeOn;
        MaxMissionTime = TimeLevel;
    }

    // Every "mm:ss" the countdown will show, made when it first shows a time above those made, so the
    // ticking clock makes no strings.
    private const int PreparedSeconds = 2 * 60 * 60;
    private readonly Dictionary<long, string> _texts = [];
    private int _preparedUpTo = -1;

    private void Prepare(float upTo)
    {
        int last = (int)Math.Min(MathF.Ceiling(upTo), PreparedSeconds);
        if (last <= _preparedUpTo)
            return;
        _texts.EnsureCapacity(last + 1);
        Span<char> text = stackalloc char[16];
        for (int s = _preparedUpTo + 1; s <= last; s++)
        {
            long key = Key(s);
            if (!_texts.ContainsKey(key))
                _texts[key] = new string(text[..Format(s, text)]);
        }
        _preparedUpTo = last;
    }

    private static long Key(float t) => ((long)MathF.Floor(t / 60f) << 8) | (long)MathF.Floor(t % 60f);

    private long _shownKey = long.MinValue;

    public void ShowTime(float TimeRemaining)
    {
        if (GameTimeTxt is null)
            return;
        // The label changes once a second: format only then, so the countdown allocates nothing per frame.
        float t = TimeRemaining < 0f ? 0f : TimeRemaining;
        long key = Key(t);
        if (key == _shownKey && ReferenceEquals(GameTimeTxt, _shownOn))
            return;
        _shownKey = key;
        _shownOn = GameTimeTxt;
        if (t > _preparedUpTo && float.IsFinite(t))
            Prepare(t);
        if (_texts.TryGetValue(key, out string? known))
        {
            GameTimeTxt.Content = known;
            return;
        }
        Span<char> shown = stackalloc char[16];
        GameTimeTxt.SetContent(shown[..Format(TimeRemaining, shown)]);
    }

    private Text? _shownOn;

    /// <summary>"mm:ss" with whole minutes unwrapped (two hours read 120:00).</summary>
    public static string Format(float timeRemaining)
    {
        // The frame that runs past zero shows zero rather than "-01:-01".
        if (timeRemaining < 0f)
            timeRemaining = 0f;
        float minutes = MathF.Floor(timeRemaining / 60f);
        float seconds = MathF.Floor(timeRemaining % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>The same text written into <paramref name="into"/>; returns its length.</summary>
    public static int Format(float timeRemaining, Span<char> into)
    {
        if (timeRemaining < 0f)
            timeRemaining = 0f;
        float minutes = MathF.Floor(timeRemaining / 60f);
        float seconds = MathF.Floor(timeRemaining % 60f);
        return into.TryWrite(CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}", out int n) ? n : 0;
    }
}
