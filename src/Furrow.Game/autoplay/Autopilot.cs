/*
 * Turns a level's guides into simulated control input, one frame at a time. While Waiting,
 * BeforeFrame skips a cutscene and binds to the gameplay managers; after that it starts the guide
 * of the current objective and advances one iterator per step. Steps work only through Axes, Touch
 * and Tap, which share one virtual stick and one virtual finger and can log both to Script. A step
 * ends when its iterator runs out, and StartStep then lets go of the controls and creates the
 * next. Fail can be called from anywhere in a step; BeforeFrame checks Status afterwards and stops
 * there.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Plays the running level by its guides, like a person at the controls: it sets only what a
/// player sets (the steering and pedal axes, the drone's stick and climb buttons, on-screen
/// buttons pressed with a finger) and never moves an object itself. The host calls
/// <see cref="BeforeFrame"/> once before each frame, after the devices were read.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>
    /// Lowest touch id used. Touch counts up from here and wraps after 30 more, so ids run from 9
    /// to 39.
    /// </summary>
    private const int FirstFinger = 9;
    /// <summary>
    /// Game seconds a step may take when its guide gives no Seconds; Wait and Press have limits of
    /// their own.
    /// </summary>
    private const float DefaultLimit = 180f;
    private const int TraceKept = 400;

    private readonly List<string> _trace = [];
    /// <summary>
    /// Set together with _ui by Bind before Status leaves Waiting, which is what the null-forgiving
    /// uses in the steps rely on.
    /// </summary>
    private GamePlayManager? _gm;
    private GamePlay_UiManager? _ui;
    /// <summary>
    /// Indexed by objective number, with null where an objective has no guide.
    /// </summary>
    private LevelGuide?[] _guides = [];
    /// <summary>
    /// Starts at -1 so that objective 0 already counts as a change and gets begun.
    /// </summary>
    private int _objective = -1;
    private int _stepIndex;
    /// <summary>
    /// Null before the first objective and after the last step of a guide; BeforeFrame then just
    /// holds still.
    /// </summary>
    private IEnumerator? _step;
    private float _stepStart;
    private float _bindTime;
    /// <summary>
    /// Negative infinity makes the first trace line due at once.
    /// </summary>
    private float _lastTrace = float.NegativeInfinity;
    /// <summary>
    /// NaN differs from every number, so the first Axes call writes both axes to Script even when
    /// they are 0.
    /// </summary>
    private float _h = float.NaN;
    private float _v = float.NaN;
    private bool _fingerDown;
    /// <summary>
    /// Set while a tap is down: the next BeforeFrame lifts the finger before doing anything else.
    /// </summary>
    private bool _fingerLift;
    private Vector2 _fingerAt;
    private Selectable? _fingerOn;
    /// <summary>
    /// A tap that could not go down yet because the finger was busy or had just been lifted;
    /// retried by a later BeforeFrame.
    /// </summary>
    private Selectable? _tapNext;
    /// <summary>
    /// Script frame of the last lift. Touch refuses to press again in that same frame.
    /// </summary>
    private int _liftFrame = -1;
    private int _finger = FirstFinger;
    /// <summary>
    /// Shared by the cutscene's Skip and the message's OK, so these taps stay at least half a
    /// second apart.
    /// </summary>
    private float _lastTap = float.NegativeInfinity;
    /// <summary>
    /// Progress of the running step, shown in trace lines and in the reason for a timeout. Steps
    /// refresh it only when TraceDue, so it can be up to about a second old.
    /// </summary>
    private string _detail = "";

    /// <summary>The stick and finger as the desktop's input script replays them; null unless asked for.</summary>
    public StringBuilder? Script { get; set; }

    public AutopilotStatus Status { get; private set; }

    /// <summary>Why the level was lost, when it was.</summary>
    public string? Reason { get; private set; }

    /// <summary>Game seconds since the level started.</summary>
    public float Elapsed => Status == AutopilotStatus.Waiting ? 0f : (CompletedAt ?? Time.Elapsed) - _bindTime;

    /// <summary>Game time at which the level was completed, when it was.</summary>
    public float? CompletedAt { get; private set; }

    /// <summary>One line a second of what the autopilot was doing.</summary>
    public IReadOnlyList<string> Trace => _trace;

    public ModeType Mode { get; private set; }

    /// <summary>0-based index of the level in its table.</summary>
    public int LevelIndex { get; private set; }

    /// <summary>
    /// Copied from the level's data when Bind succeeds; 0 until then.
    /// </summary>
    public float LevelTime { get; private set; }

    /// <summary>The step being played, as "objective 1, step 2 of 3 (Work Field1)".</summary>
    public string CurrentStep { get; private set; } = "";

    /// <summary>After each step that finished: objective index, step index, the step.</summary>
    public event Action<int, int, GuideStep>? StepFinished;

    /// <summary>
    /// The order matters: finish finger work left from the last frame, settle whether the level is
    /// over, pick up a new objective, and only then advance the step. At most one step is advanced
    /// per call.
    /// </summary>
    public void BeforeFrame()
    {
        // Lift and waiting tap exclude each other within a frame, so a queued tap goes down one
        // frame after the previous finger came up.
        if (_fingerLift)
        {
            LiftFinger();
            _fingerLift = false;
        }
        else if (_tapNext is { } waiting)
        {
            _tapNext = null;
            Tap(waiting);
        }
        if (Status is AutopilotStatus.Completed or AutopilotStatus.Failed)
        {
            Release();
            return;
        }
        // The short circuit keeps Bind from running while a cutscene holds the level, so _bindTime
        // is not taken too early.
        if (Status == AutopilotStatus.Waiting && (SkipCutscene() || !Bind()))
            return;
        GamePlayManager gm = _gm!;
        GamePlay_UiManager ui = _ui!;
        if (!gm.IsAlive() || !ui.IsAlive())
        {
            Fail("the gameplay scene went away");
            return;
        }
        // Tested before IsFailed, so a level flagged as both in the same frame counts as
        // completed.
        if (ui.IsCompleted)
        {
            // Freezes Elapsed, which from now on measures to this moment instead of to the
            // present.
            CompletedAt = Time.Elapsed;
            Status = AutopilotStatus.Completed;
            Note("level completed");
            Release();
            return;
        }
        if (ui.IsFailed)
        {
            Fail(TimeLeft() <= 0f ? "the time ran out" : "the level was failed (a failure zone?)");
            return;
        }
        // A new objective drops the running step wherever it stands. An index past the last guide
        // is ignored, so the remaining steps of the current guide play on.
        if (gm.currentObjective != _objective && gm.currentObjective < _guides.Length)
            BeginObjective(gm.currentObjective);
        // Ahead of the step, so the OK tap gets the free finger first; a step that calls Touch
        // meanwhile is told true and simply tries again.
        DismissMessage(ui);
        if (_step is null)
        {
            // Every step is done: hold still while the level finishes itself.
            Axes(0f, 0f);
            TraceLine();
            return;
        }
        GuideStep step = CurrentGuide!.Steps[_stepIndex];
        // Seconds is a duration for Wait and Press but a time limit for the other actions. Wait
        // ends by itself and never times out; a Press of 3 s gets 8 s; a Drive with 0 gets 180 s
        // and with 40 gets 40 s.
        float limit = step.Action switch
        {
            GuideAction.Wait => float.PositiveInfinity,
            GuideAction.Press => step.Seconds + 5f,
            _ => step.Seconds > 0f ? step.Seconds : DefaultLimit,
        };
        if (Time.Elapsed - _stepStart > limit)
        {
            Fail($"{CurrentStep} did not finish within {limit.ToString("0", CultureInfo.InvariantCulture)} s ({_detail})");
            return;
        }
        // Runs the step up to its next yield, which sets the controls for the coming frame. The
        // yielded value is ignored.
        bool more = _step.MoveNext();
        // A step that failed also runs out of work; without this check it would be reported as
        // finished and the next one started.
        if (Status == AutopilotStatus.Failed)
            return;
        // Written before StartStep, so the line still names the step that has just run.
        TraceLine();
        if (!more)
        {
            // Raised before the index advances, so a handler still sees the finished step in
            // CurrentStep.
            StepFinished?.Invoke(_objective, _stepIndex, step);
            Note($"done: {CurrentStep}");
            StartStep(_stepIndex + 1);
        }
    }

    private LevelGuide? CurrentGuide => _objective >= 0 && _objective < _guides.Length ? _guides[_objective] : null;

    /// <summary>
    /// False leaves Status at Waiting and the attempt is repeated next frame. True means a level
    /// was taken, even if it failed straight away for having no objectives.
    /// </summary>
    private bool Bind()
    {
        GamePlayManager? gm = GamePlayManager.instance;
        GamePlay_UiManager? ui = GamePlay_UiManager.instance;
        if (!gm.IsAlive() || !ui.IsAlive() || !gm.TryLevel(out LevelData level))
            return false;
        _gm = gm;
        _ui = ui;
        Mode = gm.Mode;
        LevelIndex = gm.currentLevel;
        LevelTime = level.LevelTime;
        // Must be set before the Note or Fail below, since both stamp their lines relative to it.
        _bindTime = Time.Elapsed;
        Status = AutopilotStatus.Playing;
        _guides = GuidesOf(gm, Mode, LevelIndex, level.Objectives?.Length ?? 0);
        if (_guides.Length == 0)
        {
            Fail("the level has no objectives");
            return true;
        }
        Note($"playing {ModeName(Mode)} {LevelIndex + 1}: {_guides.Count(g => g is not null)} guide(s) for {_guides.Length} objective(s)");
        return true;
    }

    /// <summary>The guide of each objective of a level, from the level's content object; null where one is missing.</summary>
    public static LevelGuide?[] GuidesOf(GamePlayManager gm, ModeType mode, int levelIndex, int objectives)
    {
        ArgumentNullException.ThrowIfNull(gm);
        var guides = new LevelGuide?[Math.Max(0, objectives)];
        GameObject? parent = mode == ModeType.CareerMode ? gm.CareerLevels : gm.LevelsParent;
        // A level index without a content object gives an array of nulls in full length, so the
        // failure comes later and names the objective that lacks a guide.
        if (!parent.IsAlive() || levelIndex < 0 || levelIndex >= parent.Transform.ChildCount)
            return guides;
        foreach (LevelGuide g in parent.Transform.GetChild(levelIndex).GetComponentsInChildren<LevelGuide>(includeInactive: true))
        {
            // Guides numbered outside the objectives are skipped, and of two guides for one
            // objective the first found wins.
            if (g.Objective >= 0 && g.Objective < guides.Length)
                guides[g.Objective] ??= g;
        }
        return guides;
    }

    public static string ModeName(ModeType mode) => mode == ModeType.CareerMode ? "modern" : "traditional";

    /// <summary>
    /// A missing guide fails the level only once its objective is reached; earlier objectives are
    /// still played.
    /// </summary>
    private void BeginObjective(int objective)
    {
        _objective = objective;
        if (CurrentGuide is null)
        {
            Fail($"objective {objective + 1} has no guide");
            return;
        }
        StartStep(0);
    }

    /// <summary>
    /// Called with the index after the one that finished; an index equal to the number of steps
    /// ends the guide. The old step's controls are released first so that no throttle or held
    /// button carries over.
    /// </summary>
    private void StartStep(int index)
    {
        LevelGuide guide = CurrentGuide!;
        _stepIndex = index;
        _stepStart = Time.Elapsed;
        _detail = "";
        Release();
        if (index >= guide.Steps.Length)
        {
            _step = null;
            CurrentStep = $"objective {_objective + 1}, after its last step";
            return;
        }
        GuideStep s = guide.Steps[index];
        CurrentStep = $"objective {_objective + 1}, step {index + 1} of {guide.Steps.Length} ({Describe(s)})";
        Note($"start: {CurrentStep}");
        // These are iterators, so nothing in them runs until the next BeforeFrame calls MoveNext.
        // The range from PourCrop to WorkPart depends on the order of the enum: a value inserted
        // between them is sent to TruckStep.
        _step = s.Action switch
        {
            GuideAction.Drive => DriveStep(s),
            GuideAction.Hitch => HitchStep(s),
            GuideAction.Work => WorkStep(s),
            GuideAction.Park or GuideAction.Load => ParkStep(s),
            GuideAction.HandOver => HandOverStep(s),
            GuideAction.Walk => WalkStep(s),
            GuideAction.Fly => FlyStep(s),
            GuideAction.Unload => UnloadStep(s),
            GuideAction.Wait => WaitStep(s.Seconds),
            GuideAction.Press => PressStep(s),
            GuideAction.Lanes => LanesStep(s),
            GuideAction.Sweep or GuideAction.Land or GuideAction.Pass => DroneStep(s),
            GuideAction.FieldGoal or GuideAction.Collect => FieldWorkStep(s),
            >= GuideAction.PourCrop and <= GuideAction.WorkPart => TruckStep(s),
            _ => Unknown(s),
        };
    }

    public static string Describe(GuideStep s) => s.Target is null ? s.Action.ToString() : $"{s.Action} {s.Target.Name}";

    /// <summary>
    /// Does not stop its caller: a step must still yield break. Status changes first, so
    /// BeforeFrame sees the failure as soon as the step returns.
    /// </summary>
    private void Fail(string reason)
    {
        Status = AutopilotStatus.Failed;
        Reason = reason;
        Note("failed: " + reason);
        Release();
    }

    /// <summary>
    /// MaxMissionTime is read as the seconds remaining; 0 or less makes BeforeFrame blame the clock
    /// for a lost level.
    /// </summary>
    private float TimeLeft() => _gm?.TimeRef?.MaxMissionTime ?? 0f;

    // Controls ---------------------------------------------------------------

    private int ScriptFrame => Time.FrameCount + 1;

    /// <summary>
    /// Sets the stick for the coming frame. Callers may pass values far outside -1 to 1, such as an
    /// angle divided by 25, and rely on the clamp here.
    /// </summary>
    private void Axes(float h, float v)
    {
        // Rounded before both uses, so Script and the live input get the same number, and a change
        // that rounding removes adds no script line.
        h = MathF.Round(Math.Clamp(h, -1f, 1f), 3);
        v = MathF.Round(Math.Clamp(v, -1f, 1f), 3);
        if (Script is not null)
        {
            // Script records only changes, while Input is set on every call.
            if (h != _h)
                Script.Append(CultureInfo.InvariantCulture, $"{ScriptFrame} axis Horizontal {h}\n");
            if (v != _v)
                Script.Append(CultureInfo.InvariantCulture, $"{ScriptFrame} axis Vertical {v}\n");
        }
        (_h, _v) = (h, v);
        Input.SetAxis(Input.Horizontal, h);
        Input.SetAxis(Input.Vertical, v);
    }

    /// <summary>
    /// Lets go of stick and finger at once, but keeps a tap queued in _tapNext, which still goes
    /// down later.
    /// </summary>
    private void Release()
    {
        Axes(0f, 0f);
        if (_fingerDown)
            LiftFinger();
    }

    /// <summary>Puts the finger on a control (effective in the coming frame); false when it is not on screen.</summary>
    private bool Touch(Selectable control)
    {
        // False only when the control cannot be touched. True can also mean "not yet", so a caller
        // that needs the finger down calls again each frame.
        if (!control.IsAlive() || !control.GameObject.ActiveInHierarchy || control.GetComponent<RectTransform>() is not { } rt)
            return false;
        if (_fingerDown && ReferenceEquals(_fingerOn, control))
            return true;
        // A tap under way (the OK of a message) finishes before the finger goes elsewhere.
        if (_fingerLift)
            return true;
        // One finger, as the window's mouse replays it: lift in one frame, press in the next.
        if (_fingerDown)
        {
            LiftFinger();
            return true;
        }
        // Lifted in this very frame. For example, a lift at frame count 100 stores 101, and a
        // press is possible once ScriptFrame reads 102.
        if (_liftFrame == ScriptFrame)
            return true;
        UiRect r = rt.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f)
            return false;
        // Taken once at the press: the finger does not follow a control that moves, and the lift
        // is reported at this same point.
        _fingerAt = r.Center;
        _fingerOn = control;
        _fingerDown = true;
        // A fresh finger each time: one lifted in this frame still gets its release.
        _finger = _finger >= FirstFinger + 30 ? FirstFinger : _finger + 1;
        Input.SetTouch(_finger, _fingerAt, true);
        Script?.Append(CultureInfo.InvariantCulture, $"{ScriptFrame} move {_fingerAt.X:0.#} {_fingerAt.Y:0.#}\n{ScriptFrame} down\n");
        return true;
    }

    /// <summary>
    /// Does nothing when the finger is already up, so callers need not check. The id and position
    /// are those of the press, so the release matches it.
    /// </summary>
    private void LiftFinger()
    {
        if (!_fingerDown)
            return;
        _fingerDown = false;
        _fingerOn = null;
        _liftFrame = ScriptFrame;
        Input.SetTouch(_finger, _fingerAt, false);
        Script?.Append(CultureInfo.InvariantCulture, $"{ScriptFrame} up\n");
    }

    /// <summary>A step lets go of what it holds; a tap under way is lifted by itself.</summary>
    private void LetGo()
    {
        if (!_fingerLift)
            LiftFinger();
    }

    /// <summary>A tap: down in the coming frame, up in the one after.</summary>
    private bool Tap(Selectable control)
    {
        if (!Touch(control))
            return false;
        // Touch may only have lifted the finger from elsewhere; the tap itself comes next frame.
        if (_fingerDown && ReferenceEquals(_fingerOn, control))
            _fingerLift = true;
        else
            _tapNext = control;
        // Also true for a tap that is only queued. _tapNext holds one control, so a later request
        // replaces one still waiting.
        return true;
    }

    /// <summary>
    /// A player who has seen the intro taps its skip control; the level's clock starts when play
    /// does. True while a cutscene still holds the level.
    /// </summary>
    private bool SkipCutscene()
    {
        if (LevelCutscenes.instance is not { Holding: true } cutscenes)
            return false;
        // Tapped only with a free finger, and again every half second for as long as the cutscene
        // keeps holding.
        if (cutscenes.SkipButton is { } skip && !_fingerDown && !_fingerLift && Time.Elapsed - _lastTap >= 0.5f && Tap(skip))
        {
            _lastTap = Time.Elapsed;
            Note("tapped Skip on the cutscene");
        }
        // Still true right after the tap: binding waits until Holding itself turns false.
        return true;
    }

    private void DismissMessage(GamePlay_UiManager ui)
    {
        // A player reads the objective and taps OK; the finger is free between steps' own presses.
        if (_fingerDown || Time.Elapsed - _lastTap < 0.5f
            || ui.ObjectivePanel is not { ActiveInHierarchy: true } || ui.OkBtn is not { ActiveInHierarchy: true } ok)
            return;
        if (ok.GetComponent<Button>() is { } button && Tap(button))
        {
            _lastTap = Time.Elapsed;
            Note("tapped OK on the objective message");
        }
    }

    // Trace ------------------------------------------------------------------

    private void Note(string line)
    {
        // Unlike TraceLine this is not limited to one line a second, so starts, ends and failures
        // are all noted.
        float t = Status == AutopilotStatus.Waiting ? 0f : Time.Elapsed - _bindTime;
        Keep(string.Create(CultureInfo.InvariantCulture, $"t={t:0.0} {line}"));
    }

    private void Keep(string line)
    {
        // Drops the oldest line first: the 401st pushes out the 1st.
        if (_trace.Count >= TraceKept)
            _trace.RemoveAt(0);
        _trace.Add(line);
    }

    /// <summary>The details of a step are only put into words when a trace line is about to be written.</summary>
    private bool TraceDue => Time.Elapsed - _lastTrace >= 1f;

    private void TraceLine()
    {
        float now = Time.Elapsed;
        // Same condition as TraceDue, which steps test earlier in the frame; _lastTrace may only
        // move here, after they have refreshed _detail.
        if (now - _lastTrace < 1f)
            return;
        _lastTrace = now;
        GameObject? p = _gm?.ActivePlayer;
        string where = "";
        if (p.IsAlive())
        {
            Vector3 pos = p.Transform.Position;
            // The vehicle's own speed if it has one, otherwise the body's velocity converted from
            // m/s to km/h (5 m/s gives 18), otherwise 0.
            float speed = p.GetComponent<VehicleController>()?.Speed ?? p.GetComponent<Rigidbody>()?.Velocity.Length() * 3.6f ?? 0f;
            where = string.Create(CultureInfo.InvariantCulture, $"{p.Name} at ({pos.X:0.0}, {pos.Y:0.0}, {pos.Z:0.0}) {speed:0.0} km/h");
        }
        float bar = _ui?.ObjectiveFiller?.FillAmount ?? 0f;
        Keep(string.Create(CultureInfo.InvariantCulture, $"t={now - _bindTime:0} {CurrentStep}: {where} bar {bar:0.00} left {TimeLeft():0} s {_detail}"));
    }

    // Steps ------------------------------------------------------------------

    private IEnumerator Unknown(GuideStep s)
    {
        // Being an iterator, it fails on the next frame's MoveNext rather than inside StartStep,
        // so BeforeFrame handles it like any other step's failure.
        Fail($"{CurrentStep}: no way to play '{s.Action}'");
        yield break;
    }

    private IEnumerator WaitStep(float seconds)
    {
        // Counted from the first MoveNext, not from creation. With 0 seconds the loop is skipped
        // and the step ends at once.
        float end = Time.Elapsed + seconds;
        while (Time.Elapsed < end)
        {
            Axes(0f, 0f);
            yield return null;
        }
    }

    /// <summary>
    /// Fails the level itself when there is no vehicle, so callers only need to yield break on
    /// null.
    /// </summary>
    private VehicleController? Car(string action)
    {
        if (_gm?.ActivePlayer is { } p && p.IsAlive() && p.GetComponent<VehicleController>() is { } car)
            return car;
        Fail($"{CurrentStep}: {action} needs a vehicle, but the player is {(_gm?.ActivePlayer.IsAlive() == true ? _gm.ActivePlayer!.Name : "nobody")}");
        return null;
    }

    /// <summary>Steers toward each way point in turn, at a careful speed through sharp turns.</summary>
    private IEnumerator Follow(VehicleController car, IReadOnlyList<Vector2> points, float cruise, float arrive, Func<bool>? until)
    {
        // Points are world x and z, so a point's Y is compared with the position's Z. The vehicle
        // is still rolling when this ends; steps that need it to stand run Halt afterwards.
        Transform t = car.Transform;
        int next = 0;
        while (next < points.Count)
        {
            if (until?.Invoke() == true)
                yield break;
            Vector3 p = t.Position;
            Vector2 flat = points[next] - new Vector2(p.X, p.Z);
            // Moves on without yielding, so several points within reach are passed in a single
            // frame.
            if (flat.Length() < arrive)
            {
                next++;
                continue;
            }
            Vector3 f = t.Forward;
            // Measured from +Z toward +X: facing +Z is 0 degrees, +X is 90. The wanted bearing
            // uses the same convention.
            float heading = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
            float wanted = MathF.Atan2(flat.X, flat.Y) * Mathf.Rad2Deg;
            float error = Mathf.DeltaAngle(heading, wanted);
            float speed = car.Speed;
            // With a cruise of 12, being 20 degrees off allows 12, 45 degrees allows 7.2 and 70
            // degrees allows 5.
            float limit = MathF.Abs(error) > 60f ? MathF.Min(cruise, 5f) : MathF.Abs(error) > 30f ? cruise * 0.6f : cruise;
            if (TraceDue)
                _detail = string.Create(CultureInfo.InvariantCulture, $"point {next + 1}/{points.Count} ({points[next].X:0.#}, {points[next].Y:0.#}) off {error:0} deg");
            // Steering is at full lock from 25 degrees off. With a limit of 12 it accelerates
            // below 12, holds a light throttle from 12 to 15 and brakes above 15; the gap avoids
            // switching between pedal and brake every frame.
            Axes(error / 25f, speed < limit ? 0.8f : speed > limit + 3f ? -0.3f : 0.1f);
            yield return null;
        }
    }

    /// <summary>Brakes until the vehicle stands, then lets go.</summary>
    private IEnumerator Halt(VehicleController car)
    {
        // Gives up after 5 s without failing, so a vehicle that cannot come to rest does not block
        // the step here.
        float end = Time.Elapsed + 5f;
        while (car.Speed >= 0.5f && Time.Elapsed < end)
        {
            // Pushes against the direction of travel, since the same axis both drives and brakes.
            Axes(0f, car.Direction > 0 ? -1f : 1f);
            yield return null;
        }
        Axes(0f, 0f);
    }

    /// <summary>
    /// Zero or less in a guide field means "not set" and selects the step's default.
    /// </summary>
    private static float Or(float v, float fallback) => v > 0f ? v : fallback;

    /// <summary>
    /// The guide's route, or the target's position when the route is empty. With neither the list
    /// is empty and Follow ends at once.
    /// </summary>
    private List<Vector2> RouteOr(GuideStep s)
    {
        var points = new List<Vector2>(s.Route ?? []);
        if (points.Count == 0 && s.Target.IsAlive())
            points.Add(new Vector2(s.Target.Transform.Position.X, s.Target.Transform.Position.Z));
        return points;
    }

    private IEnumerator DriveStep(GuideStep s)
    {
        if (Car("driving") is not { } car)
            yield break;
        // The inner iterator is stepped by hand because BeforeFrame ignores yielded values:
        // yielding it would not run it.
        IEnumerator go = Follow(car, RouteOr(s), Or(s.Speed, 12f), Or(s.Arrive, 2.5f), null);
        while (go.MoveNext())
            yield return null;
    }

    private IEnumerator HitchStep(GuideStep s)
    {
        if (Car("hitching") is not { } car)
            yield break;
        General_ObjectPicker? picker = car.GetComponentInChildren<General_ObjectPicker>();
        if (picker is null || !s.Target.IsAlive())
        {
            Fail($"{CurrentStep}: {car.Name} has no hitch, or the step names no implement");
            yield break;
        }
        Transform t = car.Transform;
        // Has no exit of its own for a missed hitch; the step's time limit in BeforeFrame ends it.
        while (!ReferenceEquals(picker.picked_Object, s.Target))
        {
            // Backing up: the rear goes the other way from the wheels, so steer against the error.
            Vector3 p = t.Position;
            // The rear of the vehicle is what has to point at the implement, so the error is
            // measured from the backward direction.
            Vector3 b = -t.Forward;
            Vector3 to = s.Target.Transform.Position - p;
            float error = Mathf.DeltaAngle(MathF.Atan2(b.X, b.Z) * Mathf.Rad2Deg, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
            // This close, a small sideways offset swings the bearing wildly, so it backs straight
            // in.
            if (new Vector2(to.X, to.Z).Length() < 1.5f)
                error = 0f;
            if (TraceDue)
                _detail = string.Create(CultureInfo.InvariantCulture, $"{new Vector2(to.X, to.Z).Length():0.0} m to {s.Target.Name}");
            // Being 10 degrees off steers by -0.4. Reverse throttle stops at speed 4 so the
            // contact stays gentle.
            Axes(-error / 25f, car.Speed < 4f ? -0.5f : 0f);
            yield return null;
        }
        // Hitching holds the tractor for a moment; wait it out with the controls released.
        IEnumerator rest = WaitStep(1.2f);
        while (rest.MoveNext())
            yield return null;
    }

    private IEnumerator WorkStep(GuideStep s)
    {
        if (Car("field work") is not { } car)
            yield break;
        if (!s.Target.IsAlive())
        {
            Fail($"{CurrentStep}: the step names no field");
            yield break;
        }
        // Planned once from where the vehicle stands now, which decides the side and end it starts
        // from.
        List<Vector2> passes = FieldPasses.Plan(s.Target, car.Transform.Position, s.Width);
        if (passes.Count == 0)
        {
            Fail($"{CurrentStep}: {s.Target.Name} has no tiles to work");
            yield break;
        }
        GamePlayManager gm = _gm!;
        // IsComplete is polled each frame, so driving stops as soon as the work counts as done,
        // even with passes left.
        IEnumerator go = Follow(car, passes, Or(s.Speed, 12f), Or(s.Arrive, 2.5f), () => gm.IsComplete);
        while (go.MoveNext())
            yield return null;
        // No points are left to drive, so waiting would not help; fail now with the bar's value
        // instead of running into the time limit.
        if (!gm.IsComplete)
            Fail($"{CurrentStep}: every pass over {s.Target.Name} was driven but the field work is not done (bar {_ui?.ObjectiveFiller?.FillAmount ?? 0f:0.00})");
    }

    private IEnumerator ParkStep(GuideStep s)
    {
        if (Car("parking") is not { } car)
            yield break;
        ParkingSc? bay = s.Target?.GetComponent<ParkingSc>();
        if (bay is null)
        {
            Fail($"{CurrentStep}: the step names no parking point");
            yield break;
        }
        // Slower and closer than driving by default (8 and 1.5 against 12 and 2.5). It ends early
        // if the bay completes on the way in.
        IEnumerator go = Follow(car, RouteOr(s), Or(s.Speed, 8f), Or(s.Arrive, 1.5f), () => bay.Completed);
        while (go.MoveNext())
            yield return null;
        IEnumerator stop = Halt(car);
        while (stop.MoveNext())
            yield return null;
        // The bay decides when the stay is long enough; until then the controls stay released, and
        // only the step's limit cuts the wait short.
        while (!bay.Completed)
        {
            if (TraceDue)
                _detail = string.Create(CultureInfo.InvariantCulture, $"waiting in {s.Target!.Name} ({bay.ParkStayTime:0.0} of {bay.MaxTimeToStay:0.0} s, on point {bay.OnPoint}, active {bay.GameObject.ActiveSelf})");
            Axes(0f, 0f);
            yield return null;
        }
    }

    private IEnumerator UnloadStep(GuideStep s)
    {
        if (Car("unloading") is not { } car)
            yield break;
        MissionComplete? zone = s.Target?.GetComponent<MissionComplete>();
        if (zone is null)
        {
            Fail($"{CurrentStep}: the step names no collect zone");
            yield break;
        }
        GamePlay_UiManager ui = _ui!;
        // A completed level counts too, so the step does not wait for a counter that may have
        // stopped short of MaxLimit.
        bool Counted() => zone.Counter >= zone.MaxLimit || ui.IsCompleted;
        IEnumerator go = Follow(car, RouteOr(s), Or(s.Speed, 12f), Or(s.Arrive, 2.5f), Counted);
        while (go.MoveNext())
            yield return null;
        // Counted while driving through: no need to stop in the zone.
        if (Counted())
            yield break;
        IEnumerator stop = Halt(car);
        while (stop.MoveNext())
            yield return null;
        while (!Counted())
        {
            if (TraceDue)
                _detail = $"waiting for {s.Target!.Name} to count the load ({zone.Counter} of {zone.MaxLimit})";
            yield return null;
        }
    }

    /// <summary>
    /// Null for a kind not listed here or an object the level lacks; HandOverStep then waits until
    /// its time limit.
    /// </summary>
    private GameObject? PlayerOf(VehicleType kind)
    {
        GamePlayManager gm = _gm!;
        return kind switch
        {
            VehicleType.Man => gm.ThirdPerson,
            VehicleType.drone => gm.Drone,
            VehicleType.cotton_harvestor => gm.Cotton_Harvestor?.GameObject,
            VehicleType.Trolly => gm.Truck_Trolly?.GameObject,
            VehicleType.harvestor => gm.Harvestor?.GameObject,
            VehicleType.tractor => gm.Tractor?.GameObject,
            _ => null,
        };
    }

    private IEnumerator HandOverStep(GuideStep s)
    {
        GamePlayManager gm = _gm!;
        Axes(0f, 0f);
        // The button is optional: without one the step only waits for the change of player.
        if (s.Target?.GetComponent<Selectable>() is { } button)
        {
            if (!Tap(button))
            {
                Fail($"{CurrentStep}: the button {s.Target.Name} is not on screen");
                yield break;
            }
            // Gives the press a frame to take effect. If the step ended in this same call,
            // StartStep would lift the finger before any frame saw it.
            yield return null;
        }
        GameObject? who = PlayerOf(s.Vehicle);
        // Being the active player is not enough: a vehicle must also accept control, or the next
        // step would steer it in vain. A player without a VehicleController skips that last test.
        bool Ready() => who.IsAlive() && ReferenceEquals(gm.ActivePlayer, who) && who.ActiveInHierarchy
            && (who.GetComponent<VehicleController>() is not { } c || c.CanControl);
        while (!Ready())
        {
            if (TraceDue)
                _detail = $"waiting for {s.Vehicle} to take over from {(gm.ActivePlayer.IsAlive() ? gm.ActivePlayer!.Name : "nobody")}";
            Axes(0f, 0f);
            yield return null;
        }
    }

    private IEnumerator WalkStep(GuideStep s)
    {
        GamePlayManager gm = _gm!;
        if (!gm.ThirdPerson.IsAlive() || !ReferenceEquals(gm.ActivePlayer, gm.ThirdPerson))
        {
            Fail($"{CurrentStep}: walking needs the farmer, but the player is {(gm.ActivePlayer.IsAlive() ? gm.ActivePlayer!.Name : "nobody")}");
            yield break;
        }
        Transform man = gm.ThirdPerson!.Transform;
        Transform? cam = gm.ThirdPersonCamera?.Transform;
        List<Vector2> points = RouteOr(s);
        float arrive = Or(s.Arrive, 0.8f);
        GamePlay_UiManager ui = _ui!;
        for (int i = 0; i < points.Count && !ui.IsCompleted; i++)
        {
            while (!ui.IsCompleted)
            {
                Vector2 d = points[i] - new Vector2(man.Position.X, man.Position.Z);
                if (d.Length() < arrive)
                    break;
                // Never a zero vector here: arrive is above 0 and a shorter distance has already
                // left the loop.
                d = Vector2.Normalize(d);
                // The stick is relative to where the camera looks, as the player sees it.
                Vector3 cf = cam?.Forward ?? Vector3.UnitZ;
                var fwd = new Vector2(cf.X, cf.Z);
                // A camera looking straight up or down has almost no horizontal direction, so +Z
                // stands in and a division by zero is avoided.
                fwd = fwd.LengthSquared() < 1e-6f ? new Vector2(0f, 1f) : Vector2.Normalize(fwd);
                var right = new Vector2(fwd.Y, -fwd.X);
                if (TraceDue)
                _detail = string.Create(CultureInfo.InvariantCulture, $"point {i + 1}/{points.Count} ({points[i].X:0.#}, {points[i].Y:0.#})");
                // With the camera facing +X, right is -Z, so a point toward +Z gives -1 across and
                // 0 forward: a push to the left.
                Axes(Vector2.Dot(d, right), Vector2.Dot(d, fwd));
                yield return null;
            }
        }
        Axes(0f, 0f);
    }

    private IEnumerator FlyStep(GuideStep s)
    {
        // Height is passed on as the guide has it, while an Arrive of 0 becomes 2.
        IEnumerator go = FlyRoute(RouteOr(s), s.Height, Or(s.Arrive, 2f), 1.5f, null);
        while (go.MoveNext())
            yield return null;
    }

    private IEnumerator PressStep(GuideStep s)
    {
        if (s.Target?.GetComponent<Selectable>() is not { } control)
        {
            Fail($"{CurrentStep}: the step names no button");
            yield break;
        }
        // Only a HoldButton with a positive Seconds is held down; one with 0, like other controls,
        // gets a single tap.
        if (control is HoldButton && s.Seconds > 0f)
        {
            float end = Time.Elapsed + s.Seconds;
            while (Time.Elapsed < end)
            {
                // Repeated every frame because the finger may first have to leave another control.
                // Those frames count toward Seconds.
                if (!Touch(control))
                {
                    Fail($"{CurrentStep}: {control.Name} is not on screen");
                    yield break;
                }
                yield return null;
            }
            LetGo();
            yield break;
        }
        if (!Tap(control))
            Fail($"{CurrentStep}: {control.Name} is not on screen");
        // Keeps the step alive for one frame, so that StartStep's Release does not lift the finger
        // before the press is seen.
        yield return null;
    }
}
