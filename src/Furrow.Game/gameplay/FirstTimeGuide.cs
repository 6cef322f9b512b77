using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>
/// The first time a player starts the first level of a mode, short callouts beside the controls
/// that matter now: drive, reverse to hitch, the bar, the timer, pause. Each goes when the player
/// does what it says (the bar and the timer after a few seconds). Finishing it is stored per mode,
/// as "Settings.GuideDone.MODE" = 1; the settings can clear it.
/// </summary>
public sealed class FirstTimeGuide : Behaviour
{
    public GameObject? Callout;
    public Text? Message;

    /// <summary>Seconds the bar and timer callouts stay when nothing dismisses them.</summary>
    public float ReadSeconds = 6f;

    [NotSceneData]
    public int Step = -1;

    private float _shownFor;
    private float _driven;

    public const int Steps = 5;

    public static string DoneKey(ModeType mode) => "Settings.GuideDone." + mode;

    public static bool IsDone(ModeType mode) => GameSettings.Flag(DoneKey(mode), false);

    /// <summary>The guide shows again on each mode's first level.</summary>
    public static void ShowAgain()
    {
        foreach (ModeType m in Enum.GetValues<ModeType>())
            Prefs.SetInt(DoneKey(m), 0);
    }

    protected override void Start()
    {
        Callout?.SetActive(false);
        if (MainMenu_Manager.LevelNum == 0 && !IsDone(MainMenu_Manager.CurrentMode))
        {
            Step = 0;
            // The callouts' texts are written now, not as each step comes in play.
            _ = TextOf(0);
        }
    }

    protected override void Update()
    {
        if (Step < 0 || Step >= Steps)
            return;
        GamePlay_UiManager? hud = GamePlay_UiManager.instance;
        bool playing = hud is not null && !hud.IsCompleted && !hud.IsFailed
            && LevelCutscenes.instance?.Holding != true;
        if (!playing)
        {
            Callout?.SetActive(false);
            return;
        }
        if (Callout is not null && !Callout.ActiveSelf)
        {
            Callout.SetActive(true);
            Show();
        }
        bool paused = Time.TimeScale == 0f;
        if (!paused)
            _shownFor += Time.UnscaledDeltaTime;
        bool done = Step switch
        {
            0 => Driven(),
            1 => VehicleInput.ReadBrake() > 0.1f,
            2 or 3 => _shownFor >= ReadSeconds,
            _ => paused,
        };
        if (done)
            Next();
    }

    private bool Driven()
    {
        if (VehicleInput.ReadThrottle() > 0.1f)
            _driven += Time.UnscaledDeltaTime;
        return _driven >= 0.5f;
    }

    private void Next()
    {
        Step++;
        _shownFor = 0f;
        if (Step >= Steps)
        {
            Prefs.SetInt(DoneKey(MainMenu_Manager.CurrentMode), 1);
            Callout?.SetActive(false);
            return;
        }
        Show();
    }

    /// <summary>Jumps to a step and shows its callout (layout checks).</summary>
    internal void ShowStep(int step)
    {
        Step = Math.Clamp(step, 0, Steps - 1);
        _shownFor = 0f;
        Callout?.SetActive(true);
        Show();
    }

    // Every step's text, written again when the player changes device or a binding.
    private readonly string[] _texts = new string[Steps];
    private bool _textsPad;
    private int _textsVersion = int.MinValue;

    private string TextOf(int step)
    {
        bool pad = KeyPrompt.UsingPad;
        if (pad != _textsPad || ControlBindings.Version != _textsVersion)
        {
            for (int i = 0; i < Steps; i++)
            {
                _texts[i] = i switch
                {
                    0 => $"Hold {Key("Drive")} or GAS to drive.",
                    1 => $"Back into an implement to hitch it: {Key("Reverse")} or BRAKE reverses.",
                    2 => "This bar fills as the field is worked.",
                    3 => "Finish before the timer runs out.",
                    _ => $"Pause at any time: {Key("Pause")} or the button at the top right.",
                };
            }
            _textsPad = pad;
            // Read after the texts: the bindings' first read may bump it.
            _textsVersion = ControlBindings.Version;
        }
        return _texts[Math.Clamp(step, 0, Steps - 1)];
    }

    private static string Key(string action) =>
        ControlBindings.Find(action) is { } a ? KeyPrompt.Label(a, KeyPrompt.UsingPad) : "";

    private void Show()
    {
        if (Message is not null)
        {
            Message.Content = TextOf(Step);
        }
        if (Callout?.GetComponent<RectTransform>() is not { } rt)
            return;
        // Beside the control each step is about (canvas units), clear of the objective panel,
        // the corner map and the driving controls at every UI scale.
        (Vector2 anchor, Vector2 pivot, Vector2 pos) = Step switch
        {
            // Left of the camera button, which sits beside the handbrake.
            0 or 1 => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(-560, 230)),
            // Under the timer and its bar, right of the objective panel.
            2 or 3 => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(215, -190)),
            // Under the timer, left of the corner map: near the pause button without covering the map.
            _ => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(-350, -190)),
        };
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
    }
}
