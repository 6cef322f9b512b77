/*
 * Sets up the level picked in the menu and tracks it to completion. OnEnable copies the level and
 * mode, then SetLevels reads the level's record, picks the player's machine, places and parks the
 * others, starts the clock and schedules LevelOn, while On_Fields shows the field. In play,
 * FillerValue takes field-work counts and ObjecgtiveCount takes finished objectives; both move the
 * HUD's bar and can end the level. ActivePlayer, ActiveCamera and ActiveControl hold the current
 * controllable. Record lookups go through TryLevel, so currentLevel and CurrentMode must be set
 * first.
 */
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The gameplay scene's manager: prepares the chosen level, holds the roster of controllables,
/// counts field work and objectives, and hands completion to the HUD.
/// </summary>
public sealed class GamePlayManager : Behaviour
{
    public static GamePlayManager? instance;

    public DataEnablerForBake? dataEnablerForBake;
    public bool isTesting;
    public int CurrentLevel_Test;
    public ModeType CurretMode_Test;
    public PlayerHandler[] playerHandlers = [];
    public GamePlay_UiManager? UiManagerRef;
    public GameTime? TimeRef;
    public GameObject? LevelsParent;
    public GameObject? CareerLevels;
    public LevelData[] Levels = [];
    public LevelData[] LevelsCareer = [];
    public int currentLevel;
    [SceneData]
    private ModeType CurrentMode;
    public int TotalObjectives;
    public int currentObjective;
    public float TotalFillerCount;
    [SceneData]
    private bool isComplete;
    public MinimapRenderer? PlayerOnMap;
    public RouteDisplay? MapRoutes;
    public MinimapItem?[] ItemOnMap = [];
    public GameObject? FadeObject;
    public GameObject?[] Fields = [];
    public GameObject?[] Fields2nd = [];
    private GameObject? CurrentField;
    /// <summary>
    /// Written when the field is switched on; holds the number of its direct children.
    /// </summary>
    private int tempChildCount;

    // Roster
    public GameObject? ThirdPerson;
    public GameObject? Drone;
    public VehicleController? Cotton_Harvestor;
    public VehicleController? Truck_Trolly;
    public VehicleController? Harvestor;
    public VehicleController? Tractor;
    public GameObject? ThirdPersonCamera;
    public VehicleCamera? VehiclesCamera;
    public GameObject? dronecam;
    public GameObject? Drive_Canvas;
    public GameObject? ThirdPersonCanvas;
    public GameObject? droneCanves;
    [NotSceneData]
    public GameObject? ActivePlayer;
    [NotSceneData]
    public GameObject? ActiveCamera;
    [NotSceneData]
    public GameObject? ActiveControl;
    [NotSceneData]
    public GameObject? OtherVehicle;
    public GameObject? DummyVehiclePos;

    /// <summary>The level's field-work goals while their component is enabled; none for a level with one field.</summary>
    [NotSceneData]
    public FieldWorkGoals? FieldGoals;

    public ModeType Mode => CurrentMode;

    public bool IsComplete => isComplete;

    /// <summary>True when the chosen level has a record in the table of its mode.</summary>
    public bool HasLevel => TryLevel(out _);

    protected override void Awake()
    {
        instance = this;
        dataEnablerForBake?.OnAssets();
    }

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so a manager destroyed after its successor's Awake
        // does not wipe the successor.
        if (instance == this)
            instance = null;
    }

    protected override void OnEnable()
    {
        // A test run takes level and mode from this component's own fields and ignores the menu's
        // choice.
        if (isTesting)
        {
            currentLevel = CurrentLevel_Test;
            CurrentMode = CurretMode_Test;
        }
        else
        {
            currentLevel = MainMenu_Manager.LevelNum;
            CurrentMode = MainMenu_Manager.CurrentMode;
        }
        SetLevels();
        On_Fields();
        // Levels are counted from zero inside and from one on screen: currentLevel 0 reads "Level
        // 1".
        if (UiManagerRef is not null && UiManagerRef.LevelNumbertxt is not null)
            UiManagerRef.LevelNumbertxt.Content = "Level " + (currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Only these two modes have a table, a level parent and fields here; for another mode TryLevel
    /// fails and SetLevels stops after switching the fade object on.
    /// </summary>
    private bool ModeKnown => CurrentMode is ModeType.TunnelConstruction or ModeType.CareerMode;

    /// <summary>
    /// Falls back to Levels for a mode that is not career, so check ModeKnown first, as TryLevel
    /// does.
    /// </summary>
    private LevelData[] Table => CurrentMode == ModeType.CareerMode ? LevelsCareer : Levels;

    /// <summary>The selected level's record; false for an unknown mode or a level the table lacks.</summary>
    public bool TryLevel(out LevelData level)
    {
        level = default;
        if (!ModeKnown)
            return false;
        LevelData[] table = Table;
        // With three records, indexes 0 to 2 pass; an empty table fails for every level.
        if (currentLevel < 0 || currentLevel >= table.Length)
            return false;
        level = table[currentLevel];
        return true;
    }

    /// <summary>
    /// Fails on a missing level, a null or empty objective list, or an index past its end. The last
    /// case comes up in normal play, once currentObjective has reached the list's length.
    /// </summary>
    private bool TryObjective(out LevelData level, out ObjectiveLevel objective)
    {
        objective = default;
        if (!TryLevel(out level) || level.Objectives is null || currentObjective < 0 || currentObjective >= level.Objectives.Length)
            return false;
        objective = level.Objectives[currentObjective];
        return true;
    }

    /// <summary>
    /// The order matters: the roster must be filled before the player is set up and placed, and the
    /// player must be known before the others are parked, since parking leaves the player's own
    /// machine out.
    /// </summary>
    public void SetLevels()
    {
        FadeObject?.SetActive(true);
        if (!ModeKnown)
            return;
        if (SoundManager.instance.IsAlive())
            SoundManager.instance.PlayBg_Music(CurrentMode == ModeType.TunnelConstruction ? SoundManager.instance.GamePlay_Music : SoundManager.instance.RobotMusic);
        // Lends the HUD's time text to the clock only when the clock has none of its own.
        if (TimeRef is not null && TimeRef.GameTimeTxt is null && UiManagerRef is not null)
            TimeRef.GameTimeTxt = UiManagerRef.TimeTxt;
        if (!TryObjective(out LevelData level, out ObjectiveLevel o))
        {
            // A level without authored content: say so (once the HUD has started) instead of starting half a level.
            Invoke(nameof(ShowUnavailable), 0.1f);
            return;
        }
        TotalObjectives = level.Objectives.Length;
        TotalFillerCount = level.FillerCount;

        // Fills ActivePlayer, ActiveCamera and ActiveControl, which the steps below work on.
        GetVehicle(o.Vehicle);
        if (o.Vehicle is not (VehicleType.Man or VehicleType.drone) && ActivePlayer.IsAlive()
            && ActivePlayer.GetComponent<VehicleController>() is { } controller)
        {
            // The driver gets control at once, but the driving canvas stays off here;
            // ObjectiveClose switches it on as ActiveControl.
            if (ActiveCamera.IsAlive() && ActiveCamera.GetComponent<VehicleCamera>() is { } cam)
                SetVehicle(controller, cam, true, false);
            ActivePlayer.GetComponent<DriveBehaviourChanger>()?.SetBehaviour();
        }
        if (CurrentMode == ModeType.CareerMode)
        {
            // Career mode switches camera and player on before the player is placed; the other
            // mode does it after the other vehicles stand in place.
            ActiveCamera?.SetActive(true);
            ActivePlayer?.SetActive(true);
        }
        if (ActivePlayer.IsAlive() && o.InialPoint.IsAlive())
            PlaceByHeading(ActivePlayer.Transform, o.InialPoint);
        // Hides the objective panel, shows the player's controls and starts the level clock.
        ObjectiveClose();
        // A null list counts as empty: the level then has no other vehicles to set out.
        foreach (VehiclesToUse e in o.OtherVehicles ?? [])
        {
            GameObject? other = GetOtherVehicle(e.otherVehicleOn);
            if (!other.IsAlive())
                continue;
            // On first, then placed: what it tows is switched on with it and goes where it is put.
            other.SetActive(true);
            if (e.VehiclePosition.IsAlive())
                PlaceByHeading(other.Transform, e.VehiclePosition);
            // Parked for later: it waits, engine off and braked, until the player takes it over.
            if (!ReferenceEquals(other, ActivePlayer) && other.GetComponent<VehicleController>() is { } parked)
            {
                // An entry that names the player's own machine is still switched on and placed,
                // but the check above keeps it from losing its control and engine here.
                parked.CanControl = false;
                parked.StopEngine();
            }
        }
        if (CurrentMode == ModeType.TunnelConstruction)
        {
            ActiveCamera?.SetActive(true);
            ActivePlayer?.SetActive(true);
        }
        // An intro cutscene holds the level; its content comes on once the cutscene is over.
        if (LevelCutscenes.instance is not { } cutscenes || !cutscenes.Play(this, CutsceneMoment.Intro, () => Invoke(nameof(LevelOn), 0.5f)))
            Invoke(nameof(LevelOn), 0.5f);
    }

    public void ShowUnavailable() => UiManagerRef?.ShowUnavailable();

    /// <summary>World position of the point, and a pure heading from its local Y angle.</summary>
    internal static void PlaceByHeading(Transform target, Transform point)
    {
        // Position and heading in one write: a towed trolley is carried round with the turn, not just along.
        System.Numerics.Vector3 at = target.Parent is { } parent ? parent.InverseTransformPoint(point.Position) : point.Position;
        // The position was converted to the parent's space because this call takes local values.
        // Only the Y angle is kept: a point with local angles (10, 90, 5) gives a rotation of (0,
        // 90, 0), so a tilted point does not tilt the target.
        target.SetLocalPositionAndRotation(at, Rotations.Euler(0f, point.LocalEulerAngles.Y, 0f));
        // Speed from before the move is cleared, or the body would drift or spin away from its new
        // place.
        if (target.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>
    /// Called by name half a second after setup or after the intro. The level's content is the
    /// child at index currentLevel, so the order of children under each parent must match the order
    /// of the mode's table.
    /// </summary>
    public void LevelOn()
    {
        GameObject? parent = CurrentMode switch
        {
            ModeType.CareerMode => CareerLevels,
            ModeType.TunnelConstruction => LevelsParent,
            _ => null,
        };
        if (parent.IsAlive() && currentLevel >= 0 && currentLevel < parent.Transform.ChildCount)
            parent.Transform.GetChild(currentLevel).GameObject.SetActive(true);
    }

    /// <summary>
    /// Fields are indexed by level like the tables. A list that is too short, or an empty slot,
    /// leaves CurrentField as it was and shows nothing.
    /// </summary>
    public void On_Fields()
    {
        GameObject?[]? fields = CurrentMode switch
        {
            ModeType.CareerMode => Fields2nd,
            ModeType.TunnelConstruction => Fields,
            _ => null,
        };
        if (fields is null || currentLevel < 0 || currentLevel >= fields.Length || !fields[currentLevel].IsAlive())
            return;
        CurrentField = fields[currentLevel]!;
        CurrentField.SetActive(true);
        tempChildCount = CurrentField.Transform.ChildCount;
        SetFieldRenderers(true);
        // The tiles are drawn for three seconds, then OffFields hides them; the field object
        // itself stays active.
        Invoke(nameof(OffFields), 3f);
    }

    public void OffFields() => SetFieldRenderers(false);

    /// <summary>
    /// Touches the renderers of direct children only; deeper objects keep their state, and a child
    /// without a renderer is passed over.
    /// </summary>
    private void SetFieldRenderers(bool on)
    {
        if (!CurrentField.IsAlive())
            return;
        foreach (Transform child in CurrentField.Transform.Children)
        {
            if (child.GetComponent<MeshRenderer>() is { } r)
                r.Enabled = on;
        }
    }

    /// <summary>A trigger has taken the bar over; once the field work is done, later reports leave it to the trigger.</summary>
    public void ProgressTaken() => _progressTaken = isComplete;

    /// <summary>
    /// Holds the value isComplete had when ProgressTaken was called, so a call before completion
    /// stores false and the bar keeps following the reports.
    /// </summary>
    private bool _progressTaken;

    /// <summary>
    /// FillingValue is the amount done so far, not a step to add. With a total of 200, a report of
    /// 50 sends the bar to 0.25 and a report of 200 passes the completion check below.
    /// </summary>
    public void FillerValue(float FillingValue)
    {
        if (UiManagerRef?.ObjectiveFiller is { } filler && !(isComplete && _progressTaken))
        {
            // A zero total means a full bar and avoids dividing by zero.
            float target = TotalFillerCount == 0f ? 1f : FillingValue / TotalFillerCount;
            // The bar goes back to empty (field work after an objective's count): so does its figure.
            if (target <= 0f && UiManagerRef.FillerText is { } label)
                label.Content = "0";
            // The running tween is stopped first, or the old and the new one would both write
            // FillAmount.
            Tweens.Kill(filler);
            Tweens.To(filler, () => filler.FillAmount, v => filler.FillAmount = v, target, 0.5f);
        }
        // After completion a report can still move the bar, but it cannot end the level a second
        // time.
        if (FillingValue < TotalFillerCount || isComplete)
            return;
        // A goal before the last one (or a last one the level's objectives follow) does not complete the level.
        if (FieldGoals.IsAlive() && FieldGoals.GoalReached())
            return;
        if (!TryLevel(out LevelData level))
            return;
        // The events run on their own delay, invoke_time, apart from the completion panel, which
        // waits for Fisish_Time.
        if (level.Level_Finish_Events is not null)
            Invoke(nameof(finish_Events), level.invoke_time);
        if (level.Fisish_Time == 0f)
            GamePlay_UiManager.instance?.LevelCompleted();
        else
            Invoke(nameof(LevelComp), level.Fisish_Time);
        // Set when the ending is scheduled, not when the panel appears, so tiles worked during the
        // delay do not schedule it again.
        isComplete = true;
    }

    /// <summary>
    /// Looks the record up again because a call made by name through Invoke carries no arguments.
    /// </summary>
    public void finish_Events()
    {
        if (TryLevel(out LevelData level))
            level.Level_Finish_Events?.Invoke();
    }

    public void LevelComp() => GamePlay_UiManager.instance?.LevelCompleted();

    /// <summary>
    /// Moves on to the next objective, stopping at TotalObjectives. After the last one the index
    /// lies past the list, so TryObjective fails and ObjectiveShow shows nothing more.
    /// </summary>
    public void ObjecgtiveCount()
    {
        if (currentObjective < TotalObjectives)
            currentObjective++;
        if (currentObjective == TotalObjectives)
            GamePlay_UiManager.instance?.LevelCompleted();
        if (GamePlay_UiManager.instance?.ObjectiveFiller is { } filler && TotalObjectives > 0)
        {
            Tweens.Kill(filler);
            // The cast keeps the fraction: 1 of 4 gives 0.25, where whole-number division would
            // give 0.
            Tweens.To(filler, () => filler.FillAmount, v => filler.FillAmount = v, currentObjective / (float)TotalObjectives, 1f);
        }
    }

    public void ObjectiveShow()
    {
        if (!ModeKnown || !TryObjective(out _, out ObjectiveLevel o) || UiManagerRef is null)
            return;
        // The coroutine is started on the HUD, not on this manager, so it belongs to the HUD's
        // object. A missing message is passed as empty text.
        UiManagerRef.StartCoroutine(UiManagerRef.BuildText(o.MsgToShow ?? ""));
    }

    public void ObjectiveClose()
    {
        UiManagerRef?.ObjectivePanel?.SetActive(false);
        ActiveControl?.SetActive(true);
        // The clock is started once: with StartTime already set, closing a later panel returns
        // here and leaves the time limit alone.
        if (!ModeKnown || TimeRef is null || TimeRef.StartTime || !TryLevel(out LevelData level))
            return;
        TimeRef.StartTime = true;
        TimeRef.MaxMissionTime = level.LevelTime;
    }

    /// <summary>Coins earned by steps of this level through <see cref="AddCoins"/>; the completion panel shows them.</summary>
    public int LevelCoins { get; private set; }

    public void AddCoins(int Reward)
    {
        PrefKeys.SetCoins(Reward);
        // Summed apart from the stored balance, so the panel can show what this level's steps
        // paid; only a positive reward flashes a notice.
        LevelCoins += Reward;
        if (Reward > 0)
            Notices.Flash(CoinsText(Reward));
    }

    // Levels pay the same few amounts again and again: each text is written once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> s_coinsTexts = new();

    /// <summary>
    /// The reward is handed to the factory as r, so the static lambda captures nothing; 25 gives
    /// "+25 coins".
    /// </summary>
    private static string CoinsText(int reward) =>
        s_coinsTexts.GetOrAdd(reward, static r => string.Create(CultureInfo.InvariantCulture, $"+{r} coins"));

    /// <summary>
    /// Moves the map to a new player. The listed markers go off first and the player's own goes on
    /// afterwards, because it may be in that list too; the other order would hide it.
    /// </summary>
    public void SetPlayerInMap(GameObject PlayerToShow, Transform? Destination)
    {
        ArgumentNullException.ThrowIfNull(PlayerToShow);
        foreach (MinimapItem? item in ItemOnMap)
        {
            if (item.IsAlive())
                item.Enabled = false;
        }
        if (PlayerToShow.GetComponent<MinimapCamera>() is { } cam)
        {
            cam.Enabled = true;
            if (PlayerOnMap.IsAlive())
                PlayerOnMap.CameraToShow = cam;
        }
        if (PlayerToShow.GetComponent<MinimapItem>() is { } own)
            own.Enabled = true;
        if (!MapRoutes.IsAlive())
            return;
        MapRoutes.StartPoint = PlayerToShow.Transform;
        // Null keeps the destination already set, which lets a change of vehicle move only the
        // start of the route.
        if (Destination is not null)
            MapRoutes.DestinationPoint = Destination;
    }

    /// <summary>The map follows, and the route starts from, whatever the player controls now.</summary>
    private void FocusMapOnActivePlayer()
    {
        if (!ActivePlayer.IsAlive())
            return;
        SetPlayerInMap(ActivePlayer, null);
        if (MapRoutes.IsAlive())
            MapRoutes.StartRouting();
    }

    // Roster -----------------------------------------------------------------

    private (GameObject? Player, GameObject? Camera, GameObject? Control)? Mapping(VehicleType veh) => veh switch
    {
        VehicleType.Man => (ThirdPerson, ThirdPersonCamera, ThirdPersonCanvas),
        VehicleType.cotton_harvestor => (Cotton_Harvestor?.GameObject, VehiclesCamera?.GameObject, Drive_Canvas),
        VehicleType.Trolly => (Truck_Trolly?.GameObject, VehiclesCamera?.GameObject, Drive_Canvas),
        VehicleType.harvestor => (Harvestor?.GameObject, VehiclesCamera?.GameObject, Drive_Canvas),
        VehicleType.tractor => (Tractor?.GameObject, VehiclesCamera?.GameObject, Drive_Canvas),
        VehicleType.drone => (Drone, dronecam, droneCanves),
        _ => null,
    };

    /// <summary>
    /// Only records the choice and points the map at it; switching the objects on is left to the
    /// caller. A type outside the roster changes nothing.
    /// </summary>
    public void GetVehicle(VehicleType veh)
    {
        if (Mapping(veh) is not { } m)
            return;
        ActivePlayer = m.Player;
        ActiveCamera = m.Camera;
        ActiveControl = m.Control;
        FocusMapOnActivePlayer();
    }

    /// <summary>
    /// Notes the machine in OtherVehicle and leaves ActivePlayer alone, so vehicles can be set out
    /// without changing who is played.
    /// </summary>
    public GameObject? GetOtherVehicle(VehicleType veh)
    {
        if (Mapping(veh) is { } m)
            OtherVehicle = m.Player;
        return OtherVehicle;
    }

    /// <summary>
    /// ControlSet decides whether the machine obeys the player, CanvasEnable whether the driving
    /// canvas shows. Neither argument may be null, so callers test the camera before calling.
    /// </summary>
    public void SetVehicle(VehicleController Player, VehicleCamera Camera, bool ControlSet, bool CanvasEnable)
    {
        ArgumentNullException.ThrowIfNull(Player);
        ArgumentNullException.ThrowIfNull(Camera);
        VehicleRegistry registry = VehicleRegistry.Ensure();
        registry.PlayerCamera = Camera;
        registry.PlayerVehicle = Player;
        Player.GameObject.SetActive(true);
        Camera.GameObject.SetActive(true);
        // Both objects are switched on before the camera is given its target.
        Camera.SetTarget(Player.GameObject);
        Drive_Canvas?.SetActive(CanvasEnable);
        Player.CanControl = ControlSet;
    }

    /// <summary>
    /// Without PlPos it only switches the machine, its control and the vehicles' camera. With PlPos
    /// the machine is also remembered in DummyVehiclePos, stopped and moved to that point.
    /// </summary>
    public void Veh_Con_Hander(VehicleType veh, bool VehicleOnOff, bool EngineChk, bool CameraChk, Transform? PlPos)
    {
        VehicleController? v = veh switch
        {
            VehicleType.tractor => Tractor,
            VehicleType.harvestor => Harvestor,
            VehicleType.Trolly => Truck_Trolly,
            _ => null,
        };
        if (v is not null)
        {
            v.GameObject.SetActive(VehicleOnOff);
            v.CanControl = EngineChk;
            if (PlPos is not null)
                DummyVehiclePos = v.GameObject;
        }
        VehiclesCamera?.GameObject.SetActive(CameraChk);
        if (PlPos is null)
            return;
        if (DummyVehiclePos.IsAlive() && DummyVehiclePos.GetComponent<VehicleController>() is { } parked)
        {
            // Halted before it is placed, so it does not drive off from its new spot.
            parked.Speed = 0f;
            parked.StopEngine();
        }
        if (DummyVehiclePos.IsAlive())
            PlaceByHeading(DummyVehiclePos.Transform, PlPos);
    }

    public void SelectVehicle(VehicleType Vehicle)
    {
        // Runs before the switch because the branches turn on the canvas they need; run
        // afterwards, it would hide that one too.
        OffAllControls();
        switch (Vehicle)
        {
            case VehicleType.Man:
                OnThirdPersonOff(true, null);
                VehiclesCamera?.GameObject.SetActive(false);
                ActivePlayer = ThirdPerson;
                break;
            case VehicleType.Trolly or VehicleType.harvestor or VehicleType.tractor:
                VehicleController? v = Vehicle switch
                {
                    VehicleType.Trolly => Truck_Trolly,
                    VehicleType.harvestor => Harvestor,
                    _ => Tractor,
                };
                OnThirdPersonOff(false, null);
                // The machine left behind goes off before ActivePlayer is replaced. Picking the
                // same machine again switches it off here and on again in SetVehicle.
                if (ActivePlayer.IsAlive())
                    ActivePlayer.SetActive(false);
                if (v is null)
                    break;
                ActivePlayer = v.GameObject;
                // OnThirdPersonOff(false) has just shown the driving canvas; this hides it again
                // and withholds control, so the caller must grant both when the hand-over is done.
                if (VehiclesCamera is not null)
                    SetVehicle(v, VehiclesCamera, false, false);
                break;
            case VehicleType.drone:
                OnThirdPersonOff(false, null);
                // Only the reference changes here; TakeOverDrone switches on the drone's object,
                // camera and controls.
                ActivePlayer = Drone;
                break;
        }
        // Comes last, so the map follows the player chosen above and not the one left.
        FocusMapOnActivePlayer();
    }

    /// <summary>
    /// A hand-over into the drone: it has no vehicle controller, so its object, its camera and its
    /// controls are switched on here, and the vehicles' camera and driving controls go off.
    /// </summary>
    public void TakeOverDrone()
    {
        VehiclesCamera?.GameObject.SetActive(false);
        Drive_Canvas?.SetActive(false);
        Drone?.SetActive(true);
        dronecam?.SetActive(true);
        droneCanves?.SetActive(true);
    }

    public void OffAllControls()
    {
        ThirdPersonCanvas?.SetActive(false);
        Drive_Canvas?.SetActive(false);
    }

    /// <summary>
    /// True puts the walker, its camera and its canvas on and the driving canvas off; false does
    /// the reverse, so a caller that wants no driving canvas must hide it afterwards. A given
    /// position is applied in both cases.
    /// </summary>
    public void OnThirdPersonOff(bool check, Transform? PlayerPosition)
    {
        ThirdPerson?.SetActive(check);
        if (ThirdPerson.IsAlive() && PlayerPosition is not null)
            PlaceByHeading(ThirdPerson.Transform, PlayerPosition);
        ThirdPersonCamera?.SetActive(check);
        ThirdPersonCanvas?.SetActive(check);
        Drive_Canvas?.SetActive(!check);
    }
}
