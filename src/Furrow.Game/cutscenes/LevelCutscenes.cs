using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>
/// Plays a level's cutscenes through the cutscene list and keeps the level waiting meanwhile: the
/// HUD is hidden, the controls are off and the timer holds; a skip control stays on screen. A
/// cutscene seen to its end (or skipped) in a level is remembered and not forced again.
/// </summary>
public sealed class LevelCutscenes : Behaviour
{
    /// <summary>Preference key of a seen cutscene: mode, 1-based level number and moment follow.</summary>
    public const string SeenPrefix = "CutsceneSeen";

    public static LevelCutscenes? instance;

    public Timeline_Manager? Manager;
    public LevelCutscene[] Cutscenes = [];

    /// <summary>Shown for as long as a cutscene plays.</summary>
    public GameObject? SkipControl;
    public Button? SkipButton;

    /// <summary>Hidden while a cutscene plays (the HUD and the control canvases).</summary>
    public Canvas?[] HideWhilePlaying = [];

    private GamePlayManager? _held;
    private bool _heldTimer;
    private VehicleController? _heldVehicle;
    private GameObject? _heldControl;
    private Action? _then;
    private string? _seenKey;
    private readonly List<Canvas> _hidden = [];
    private bool _shown;

    /// <summary>True while a cutscene holds the level.</summary>
    public bool Holding => _seenKey is not null;

    public static string SeenKey(ModeType mode, int level, CutsceneMoment when) =>
        string.Create(CultureInfo.InvariantCulture, $"{SeenPrefix}.{mode}.{level + 1}.{when}");

    private SequencePlayer? Player => Manager?.playableDirector;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start() => SkipControl?.SetActive(Holding);

    /// <summary>
    /// Plays the cutscene a level has at a moment, unless it was seen there before; false when none
    /// plays. While it plays the level waits; <paramref name="then"/> runs when it ends or is skipped.
    /// </summary>
    public bool Play(GamePlayManager gm, CutsceneMoment when, Action? then)
    {
        ArgumentNullException.ThrowIfNull(gm);
        if (Holding || Manager is null || Player is not { } player)
            return false;
        int index = -1;
        foreach (LevelCutscene c in Cutscenes)
        {
            if (c.Mode == gm.Mode && c.Level == gm.currentLevel && c.When == when)
                index = c.Index;
        }
        string key = SeenKey(gm.Mode, gm.currentLevel, when);
        if (index < 0 || Prefs.GetInt(key, 0) == 1)
            return false;
        Manager.PlayCutScene(index);
        if (!player.IsPlaying)
            return false;
        _seenKey = key;
        _then = then;
        Hold(gm);
        player.Stopped += OnStopped;
        player.ReachedEnd += OnStopped;
        return true;
    }

    private void Hold(GamePlayManager gm)
    {
        _held = gm;
        if (gm.TimeRef is { } timer)
        {
            _heldTimer = timer.StartTime;
            timer.StartTime = false;
        }
        _heldControl = gm.ActiveControl is { ActiveSelf: true } control ? control : null;
        _heldControl?.SetActive(false);
        _heldVehicle = gm.ActivePlayer.IsAlive() && gm.ActivePlayer.GetComponent<VehicleController>() is { CanControl: true } v ? v : null;
        if (_heldVehicle is not null)
            _heldVehicle.CanControl = false;
        _hidden.Clear();
        foreach (Canvas? c in HideWhilePlaying)
        {
            if (c.IsAlive() && c.Enabled)
            {
                c.Enabled = false;
                _hidden.Add(c);
            }
        }
        SkipControl?.SetActive(true);
        _shown = false;
    }

    protected override void Update()
    {
        // Keyboard and gamepad reach the skip control from its first shown frame: Enter presses it.
        if (Holding && !_shown && SkipButton.IsAlive() && SkipButton.IsActiveAndEnabled)
        {
            UiSystem.Focused = SkipButton;
            _shown = true;
        }
    }

    /// <summary>The skip control's press: to the end of the cutscene that plays.</summary>
    public void Skip() => Manager?.skipCurrentCutScene();

    private void OnStopped(SequencePlayer player)
    {
        player.Stopped -= OnStopped;
        player.ReachedEnd -= OnStopped;
        if (_seenKey is null)
            return;
        Prefs.SetInt(_seenKey, 1);
        _seenKey = null;
        Release();
        Action? then = _then;
        _then = null;
        then?.Invoke();
    }

    private void Release()
    {
        SkipControl?.SetActive(false);
        if (ReferenceEquals(UiSystem.Focused, SkipButton))
            UiSystem.Focused = null;
        foreach (Canvas c in _hidden)
        {
            if (c.IsAlive())
                c.Enabled = true;
        }
        _hidden.Clear();
        _heldControl?.SetActive(true);
        if (_heldVehicle.IsAlive())
            _heldVehicle.CanControl = true;
        if (_held.IsAlive() && _held.TimeRef is { } timer && _heldTimer)
            timer.StartTime = true;
        _held = null;
        _heldControl = null;
        _heldVehicle = null;
    }
}
