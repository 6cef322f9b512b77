using System.Collections;
using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>
/// The gameplay HUD: objective panel with typed messages, progress bar, hint box, pause, and
/// the completion and failure sequences with their rewards and progression events.
/// </summary>
public sealed class GamePlay_UiManager : Behaviour
{
    public static GamePlay_UiManager? instance;

    public GameObject? PausePanel;
    public GameObject? LevelFailPanel;
    public GameObject? LevelCompletedPanel;
    public GameObject? ObjectivePanel;
    public Text? ObjectiveDescription;
    public float timeLapse = 0.04f;
    public Image? ObjectiveFiller;
    public Text? FillerText;
    public Text? TimeTxt;
    public Text? LevelNumbertxt;

    /// <summary>Why the level was lost, on the failure panel.</summary>
    public Text? FailReasonText;
    public GameObject? OkBtn;
    public Text? Totalcoins;
    public Text? LevelReward;
    public GameObject? HintBG;
    public Text? hint_Text;
    public GameObject? Hint_Button;

    /// <summary>Shown instead of a level whose content is not authored yet.</summary>
    public string UnavailableHint = "This level is still being prepared. Return home and pick another one.";

    public GameObject? HomeButton;

    private bool Text_On;
    private float _shownPercent = float.NaN;
    private string? _shownText;
    private float num;
    private bool iscompleted;

    /// <summary>True once completion moved the menu selection on to the next level.</summary>
    private bool _advanced;
    private bool isFailed;

    public bool IsCompleted => iscompleted;

    public bool IsFailed => isFailed;

    public bool HintVisible => Text_On;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        Application.SleepTimeout = Application.SleepTimeoutNeverSleep;
        AudioListener.Volume = SoundVolume;
        Text_On = false;
        if (hint_Text is not null)
            hint_Text.Content = "";
        Hint_Button?.SetActive(true);
        AdsManagerCustom.instance?.ShowBanner();
    }

    protected override void Update()
    {
        if (ObjectiveFiller is not null && ObjectiveFiller.FillAmount > 0f)
        {
            num = ObjectiveFiller.FillAmount * 100f;
            // Written only when the shown figure changes, so a steady bar allocates nothing.
            float shown = MathF.Round(num);
            if (FillerText is not null && (shown != _shownPercent || !ReferenceEquals(FillerText.Content, _shownText)))
            {
                _shownPercent = shown;
                Span<char> figure = stackalloc char[16];
                FillerText.SetContent(num.TryFormat(figure, out int n, "f0", CultureInfo.InvariantCulture) ? figure[..n] : num.ToString("f0", CultureInfo.InvariantCulture));
                _shownText = FillerText.Content;
            }
        }
        if (HintBG is not null && HintBG.ActiveSelf != Text_On)
            HintBG.SetActive(Text_On);
        RefreshControlNames();
        if (Text_On)
            FitHintBox();
    }

    // The hint box grows with its text, so a long hint never runs out of it.
    private const float HintPadding = 40f;
    private string? _fittedHint;
    private float _hintMinHeight = float.NaN;

    private void FitHintBox()
    {
        if (hint_Text is not { RectTransform: { } textRect } label || ReferenceEquals(_fittedHint, label.Content)
            || textRect.RectSize.X <= 0f || HintBG?.GetComponent<RectTransform>() is not { } box)
            return;
        if (float.IsNaN(_hintMinHeight))
            _hintMinHeight = box.SizeDelta.Y;
        int lines = label.Lines().Count;
        float height = (lines * TextMetrics.LineHeight(label.FontSize) * label.LineSpacing) + HintPadding;
        box.SizeDelta = new System.Numerics.Vector2(box.SizeDelta.X, MathF.Max(_hintMinHeight, height));
        _fittedHint = label.Content;
    }

    // The texts on screen as written, kept naming the keys of the device in use and the bindings of now.
    private LiveControlText? _message;
    private int _messageSerial;
    private readonly LiveControlText _hint = new();

    /// <summary>A player who picks up the gamepad or rebinds a key sees the shown texts name it at once.</summary>
    private void RefreshControlNames()
    {
        if (_message is { Stale: true } m && ObjectiveDescription is { } label && ReferenceEquals(label.Content, m.Shown))
            label.Content = m.Refresh();
        if (Text_On && _hint.Stale && hint_Text is { } hint && ReferenceEquals(hint.Content, _hint.Shown))
            hint.Content = _hint.Refresh();
    }

    private void ShowHint(string hint)
    {
        if (hint_Text is not null)
            hint_Text.Content = _hint.Get(hint);
    }

    private static GamePlayManager? Manager => GamePlayManager.instance;

    // A player who muted sound effects keeps them muted when a level starts or resumes.
    private static float SoundVolume => PrefKeys.IsSound_Mute() ? 0f : 1f;

    private void SetHandlerAudio(bool on)
    {
        if (Manager is null)
            return;
        foreach (PlayerHandler h in Manager.playerHandlers)
        {
            if (h.IsAlive() && h.AudiosoureceObj.IsAlive())
                h.AudiosoureceObj.SetActive(on);
        }
    }

    public void Pause()
    {
        Time.TimeScale = 0f;
        PausePanel?.SetActive(true);
        SetHandlerAudio(false);
        SoundManager.instance?.Pause_BgMusic();
        BtnClickSound();
        AudioListener.Volume = 0f;
        AdsManagerCustom.instance?.ShowInterstitial(Ad_PlaceHolder.PlaceHolder_GamePlay);
        Hint_Button?.SetActive(false);
    }

    public void Resume()
    {
        Hint_Button?.SetActive(true);
        Time.TimeScale = 1f;
        PausePanel?.SetActive(false);
        SetHandlerAudio(true);
        SoundManager.instance?.Resume_BgMusic();
        BtnClickSound();
        AudioListener.Volume = SoundVolume;
        AdsManagerCustom.instance?.ShowBanner();
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        // Undo only the step completion took: the last level of a mode, or a restart before the
        // panel, never moved on, so it replays as it stands.
        if (iscompleted && _advanced)
        {
            MainMenu_Manager.LevelNum--;
            _advanced = false;
        }
        LoadingScript.instance?.loadScene("GamePlay", false);
        BtnClickSound();
    }

    public void Home()
    {
        Time.TimeScale = 1f;
        LoadingScript.instance?.loadScene("MainMenu", true);
        BtnClickSound();
    }

    public void NextMission()
    {
        Time.TimeScale = 1f;
        SoundManager.instance?.Next_ButtonClickSound_Play();
        int current = Manager?.currentLevel ?? MainMenu_Manager.LevelNum;
        switch (MainMenu_Manager.CurrentMode)
        {
            case ModeType.TunnelConstruction:
                if (current >= 14)
                {
                    MainMenu_Manager.CurrentMode = ModeType.CareerMode;
                    MainMenu_Manager.ModeNum = 1;
                    MainMenu_Manager.LevelNum = 0;
                }
                break;
            case ModeType.CareerMode:
                if (current > 12)
                {
                    if (current == 13)
                        MainMenu_Manager.LevelNum = 0;
                    else
                        return;
                }
                break;
            default:
                return;
        }
        LoadingScript.instance?.loadScene("GamePlay", false);
    }

    /// <summary>
    /// A trigger starts its own count on the bar: the bar and its percentage both start from zero,
    /// and a fill still sliding towards the field work's figure stops where it is.
    /// </summary>
    public void RestartProgress()
    {
        if (ObjectiveFiller is { } filler)
        {
            Tweens.Kill(filler);
            filler.FillAmount = 0f;
        }
        if (FillerText is not null)
            FillerText.Content = "0";
        _shownPercent = 0f;
        _shownText = FillerText?.Content;
        Manager?.ProgressTaken();
    }

    public void hint_Toggle()
    {
        Text_On = !Text_On;
        // The box always opens on something to read: the hint of where the level stands now.
        if (Text_On && CurrentHint() is { Length: > 0 } hint)
            ShowHint(hint);
    }

    public void Set_Hint(string hint)
    {
        Text_On = true;
        ShowHint(hint);
        _shownHint = hint;
        _shownHintObjective = Manager?.currentObjective ?? -1;
    }

    /// <summary>A new hint for the rest of this objective (a level moving on to its next task), kept until "?" is pressed.</summary>
    public void Set_HintText(string hint)
    {
        _phaseHint = hint;
        _phaseHintObjective = Manager?.currentObjective ?? -1;
    }

    private string? _phaseHint;
    private int _phaseHintObjective = -1;
    private string? _shownHint;
    private int _shownHintObjective = -1;

    /// <summary>
    /// The hint for where the level stands: one set for the current objective's later task, else one a
    /// scene event showed during this objective, else the objective's own hint, else its message.
    /// As written: the box shows it with its control tokens replaced.
    /// </summary>
    public string CurrentHint()
    {
        GamePlayManager? gm = Manager;
        int objective = gm?.currentObjective ?? -1;
        if (_phaseHint is { Length: > 0 } phase && _phaseHintObjective == objective)
            return phase;
        if (_shownHint is { Length: > 0 } shown && _shownHintObjective == objective)
            return shown;
        if (gm is not null && gm.TryLevel(out LevelData level) && level.Objectives is { Length: > 0 } objectives)
        {
            // Past the last objective the level is finishing: its last hint still stands.
            ObjectiveLevel o = objectives[Math.Clamp(objective, 0, objectives.Length - 1)];
            if (!string.IsNullOrWhiteSpace(o.Hint))
                return o.Hint;
            if (!string.IsNullOrWhiteSpace(o.MsgToShow))
                return o.MsgToShow;
        }
        return hint_Text?.Content ?? "";
    }

    public void off_Hint(bool onoff) => Text_On = onoff;

    public void DeliverMsg(string Msg) => StartCoroutine(BuildText(Msg));

    /// <summary>Explains that the chosen level has no content yet and offers the way home.</summary>
    public void ShowUnavailable()
    {
        Set_Hint(UnavailableHint);
        HomeButton?.SetActive(true);
        PausePanel?.SetActive(false);
    }

    public void LevelCompleted()
    {
        Hint_Button?.SetActive(false);
        Text_On = false;
        StartCoroutine(Completed());
    }

    public IEnumerator Completed()
    {
        if (iscompleted || isFailed)
            yield break;
        iscompleted = true;
        Manager?.OffAllControls();
        bool cutscene = Manager is { } gm && LevelCutscenes.instance is { } cutscenes && cutscenes.Play(gm, CutsceneMoment.Completed, null);
        yield return WaitForSeconds.Of(4f);
        while (cutscene && LevelCutscenes.instance is { Holding: true })
            yield return null;
        SoundManager.instance?.Pause_BgMusic();
        AudioListener.Volume = 0f;
        SoundManager.instance?.Victory();
        LevelCompletedPanel?.SetActive(true);
        int current = Manager?.currentLevel ?? 0;
        switch (MainMenu_Manager.CurrentMode)
        {
            case ModeType.CareerMode:
                if (MainMenu_Manager.LevelNum >= current && MainMenu_Manager.LevelNum <= 12)
                {
                    MainMenu_Manager.LevelNum++;
                    _advanced = true;
                    int stored = UpdateUnlock();
                    Log.Info("Unlock Level" + stored.ToString(CultureInfo.InvariantCulture));
                    Log.Info("level Num inside" + MainMenu_Manager.LevelNum.ToString(CultureInfo.InvariantCulture));
                }
                // The mode pays nothing on completion: what the level's steps earned is what the panel shows.
                if (Manager is { LevelCoins: > 0 } earner)
                {
                    if (LevelReward is not null)
                        LevelReward.Content = earner.LevelCoins.ToString(CultureInfo.InvariantCulture);
                    if (Totalcoins is not null)
                        Totalcoins.Content = PrefKeys.GetCoins().ToString(CultureInfo.InvariantCulture);
                }
                Analytics.Progression(ProgressionStatus.Complete, "Modern_FarmingLeve No:" + MainMenu_Manager.LevelNum.ToString(CultureInfo.InvariantCulture) + " Completed");
                break;
            case ModeType.TunnelConstruction:
                if (MainMenu_Manager.LevelNum >= current && MainMenu_Manager.LevelNum <= 13)
                {
                    MainMenu_Manager.LevelNum++;
                    _advanced = true;
                    int reward = 500 * MainMenu_Manager.LevelNum;
                    PrefKeys.SetCoins(reward);
                    if (LevelReward is not null)
                        LevelReward.Content = reward.ToString(CultureInfo.InvariantCulture);
                    if (Totalcoins is not null)
                        Totalcoins.Content = PrefKeys.GetCoins().ToString(CultureInfo.InvariantCulture);
                    UpdateUnlock();
                }
                Analytics.Progression(ProgressionStatus.Complete, "Traditional_FarmingLeve No:" + MainMenu_Manager.LevelNum.ToString(CultureInfo.InvariantCulture) + " Completed");
                break;
        }
        AdsManagerCustom.instance?.ShowInterstitial(Ad_PlaceHolder.PlaceHolder_GamePlay);
    }

    /// <summary>Raises the stored unlock value of the mode to the new level; returns what is stored.</summary>
    private static int UpdateUnlock()
    {
        string key = PrefKeys.FormKey(LevelSelectionManager.LevelUnlockPref, MainMenu_Manager.ModeNum);
        int stored = Prefs.GetInt(key, 0);
        if (MainMenu_Manager.LevelNum >= stored)
        {
            Prefs.SetInt(key, MainMenu_Manager.LevelNum);
            stored = MainMenu_Manager.LevelNum;
        }
        return stored;
    }

    public const string TimeUpReason = "Time is up";

    /// <summary>Why the level was lost, as the failure panel says it; empty until it fails.</summary>
    public string FailReason { get; private set; } = "";

    /// <summary>Fails the level and says why on the failure panel.</summary>
    public void FailWith(string reason)
    {
        if (!iscompleted && !isFailed && FailReason.Length == 0)
        {
            FailReason = reason ?? "";
            if (FailReasonText is not null)
                FailReasonText.Content = FailReason;
        }
        LevelFailed();
    }

    public void LevelFailed()
    {
        Hint_Button?.SetActive(false);
        Text_On = false;
        StartCoroutine(Failed());
    }

    public IEnumerator Failed()
    {
        if (!iscompleted && !isFailed)
        {
            Manager?.OffAllControls();
            yield return WaitForSeconds.Of(2f);
            SoundManager.instance?.Pause_BgMusic();
            AudioListener.Volume = 0f;
            SoundManager.instance?.Defeat();
            SetHandlerAudio(false);
            isFailed = true;
            LevelFailPanel?.SetActive(true);
            AdsManagerCustom.instance?.ShowInterstitial(Ad_PlaceHolder.PlaceHolder_GamePlay);
        }
        string level = MainMenu_Manager.LevelNum.ToString(CultureInfo.InvariantCulture);
        switch (MainMenu_Manager.CurrentMode)
        {
            case ModeType.CareerMode:
                Analytics.Progression(ProgressionStatus.Fail, "Modern_FarmingLeve No:" + level + " Failed");
                break;
            case ModeType.TunnelConstruction:
                Analytics.Progression(ProgressionStatus.Fail, "Traditional_FarmingLeve No:" + level + " Failed");
                break;
        }
    }

    public IEnumerator BuildText(string Msg)
    {
        ObjectivePanel?.SetActive(true);
        // The OK of the previous message would close this one before it is read.
        OkBtn?.SetActive(false);
        if (ObjectiveDescription is not null)
            ObjectiveDescription.Content = "";
        // The keys are named before typing starts, and again if the device or a binding changes meanwhile.
        var live = new LiveControlText();
        _message = null;
        int serial = ++_messageSerial;
        string msg = live.Get(Msg);
        // One pause for every letter: the wait holds no state of its own.
        WaitForSeconds pause = WaitForSeconds.Of(timeLapse);
        for (int typed = 1; typed <= msg.Length; typed++)
        {
            if (live.Stale)
            {
                msg = live.Refresh();
                typed = Math.Min(typed, msg.Length);
            }
            if (ObjectiveDescription is not null)
                ObjectiveDescription.SetContent(msg.AsSpan(0, typed));
            SoundManager.instance?.Typing();
            yield return pause;
        }
        // A message sent meanwhile owns the panel now.
        if (ObjectiveDescription is not null && msg.Length > 0 && serial == _messageSerial)
        {
            // The whole message as one string: the panel keeps it up to date from here on.
            ObjectiveDescription.Content = msg;
            _message = live;
        }
        OkBtn?.SetActive(true);
        // The message is what the keys are for now: Enter closes it, not whatever sits top-left.
        if (OkBtn?.GetComponent<Button>() is { } ok)
            UiSystem.Focused = ok;
        if (SoundManager.instance is { TypingSound: { } typing })
            typing.Stop();
    }

    private static void BtnClickSound() => SoundManager.instance?.ButtonClickSound_Play();
}
