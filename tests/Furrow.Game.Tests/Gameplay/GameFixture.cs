/*
 * Builds the scene that the gameplay tests share and owns the headless host it runs on. The
 * constructor creates the host, sets the menu's static level selection and wires up the HUD,
 * timer, player bodies and manager while they are still inactive. A test may then adjust fields
 * before Start activates the HUD, timer and manager and runs one step. The static helpers make
 * objects, start points and level tables, and Dispose clears the static instances before closing
 * the host.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

/// <summary>
/// A small gameplay scene built in code: HUD, timer, manager, an on-foot character and a
/// tractor (a plain body standing in for the vehicle), with the level tables the test gives.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(LevelData[] levels, int level = 0, ModeType mode = ModeType.TunnelConstruction, LevelData[]? career = null)
    {
        // The host comes first because the objects created below belong to its running engine.
        Host = new HeadlessHost(null, null, 1, new GameModule());
        // The level and mode reach the manager through these menu statics, so each fixture sets
        // them afresh instead of inheriting the previous test's selection.
        MainMenu_Manager.LevelNum = level;
        MainMenu_Manager.CurrentMode = mode;
        MainMenu_Manager.ModeNum = (int)mode;

        GameObject hud = Dormant("HUD");
        Ui = hud.AddComponent<GamePlay_UiManager>();
        // One character is typed every 0.05 s, so the 14 characters of "Plow the field" take about
        // 0.7 s. Tests that wait for the text depend on this value.
        Ui.timeLapse = 0.05f;
        Ui.PausePanel = Child(hud, "Pause", false);
        Ui.LevelFailPanel = Child(hud, "Failed", false);
        Ui.LevelCompletedPanel = Child(hud, "Completed", false);
        Ui.ObjectivePanel = Child(hud, "Objective", false);
        Ui.ObjectiveDescription = Child(hud, "Description", true).AddComponent<Text>();
        Ui.OkBtn = Child(hud, "Ok", false);
        Ui.ObjectiveFiller = Child(hud, "Bar", true).AddComponent<Image>();
        Ui.ObjectiveFiller.FillMethod = FillMethod.Horizontal;
        Ui.FillerText = Child(hud, "Percent", true).AddComponent<Text>();
        Ui.TimeTxt = Child(hud, "Time", true).AddComponent<Text>();
        Ui.LevelNumbertxt = Child(hud, "LevelLabel", true).AddComponent<Text>();
        Ui.Totalcoins = Child(hud, "Coins", true).AddComponent<Text>();
        Ui.LevelReward = Child(hud, "Reward", true).AddComponent<Text>();
        Ui.HintBG = Child(hud, "Hint", false);
        Ui.hint_Text = Child(hud, "HintText", true).AddComponent<Text>();
        Ui.Hint_Button = Child(hud, "HintButton", true);

        GameObject timer = Dormant("Timer");
        Timer = timer.AddComponent<GameTime>();
        GameObject warn = Child(timer, "Warning", true);
        Warning = warn.AddComponent<AudioSource>();
        // The warning sound starts disabled, so a test can tell whether the timer has switched it
        // on.
        Warning.Enabled = false;
        Timer.Fail_sound = Warning;

        Man = Dormant("ThirdPerson");
        Man.Tag = "Player";
        Man.AddComponent<PlayerHandler>().currentVehicle = VehicleType.Man;
        Man.AddComponent<Animator>().States = [new AnimatorState { Name = "Idle" }, new AnimatorState { Name = "Death", Loop = false }];

        Tractor = Dormant("Tractor");
        Tractor.Tag = "Player";
        TractorBody = Tractor.AddComponent<Rigidbody>();
        // The scene has no floor, so gravity would make the tractor fall and break the exact
        // position checks.
        TractorBody.UseGravity = false;
        Tractor.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
        TractorController = Tractor.AddComponent<VehicleController>();
        TractorHandler = Tractor.AddComponent<PlayerHandler>();
        TractorHandler.currentVehicle = VehicleType.tractor;
        TractorHandler.CarRig = TractorBody;

        GameObject cam = Dormant("VehicleCamera");
        Camera = cam.AddComponent<VehicleCamera>();
        ManCamera = Dormant("ThirdPersonCamera");
        DriveCanvas = Dormant("DriveCanvas");
        WalkCanvas = Dormant("WalkCanvas");

        GameObject gmObject = Dormant("GamePlayManager");
        Gm = gmObject.AddComponent<GamePlayManager>();
        Gm.Levels = levels;
        // Without a separate career table both modes share the same array, so a change to one
        // level is seen in either mode.
        Gm.LevelsCareer = career ?? levels;
        Gm.UiManagerRef = Ui;
        Gm.TimeRef = Timer;
        Gm.ThirdPerson = Man;
        Gm.ThirdPersonCamera = ManCamera;
        Gm.ThirdPersonCanvas = WalkCanvas;
        Gm.Tractor = TractorController;
        Gm.VehiclesCamera = Camera;
        Gm.Drive_Canvas = DriveCanvas;
        Gm.playerHandlers = [Man.GetComponent<PlayerHandler>()!, TractorHandler];
    }

    public HeadlessHost Host { get; }
    public GamePlayManager Gm { get; }
    public GamePlay_UiManager Ui { get; }
    public GameTime Timer { get; }
    public AudioSource Warning { get; }
    public GameObject Man { get; }
    public GameObject Tractor { get; }
    public Rigidbody TractorBody { get; }
    public VehicleController TractorController { get; }
    public PlayerHandler TractorHandler { get; }
    public VehicleCamera Camera { get; }
    public GameObject ManCamera { get; }
    public GameObject DriveCanvas { get; }
    public GameObject WalkCanvas { get; }

    /// <summary>Switches the HUD, then the timer, then the manager on, as the scene file orders them.</summary>
    public GameFixture Start()
    {
        // The order matters because the manager uses the HUD and the timer once it starts a level,
        // so both must be awake by then.
        Ui.GameObject.SetActive(true);
        Timer.GameObject.SetActive(true);
        Gm.GameObject.SetActive(true);
        // One step lets the start-up work run. It also takes a little off the countdown, so tests
        // compare the time left with a range.
        Host.Step(0.02);
        return this;
    }

    /// <summary>
    /// Returns an inactive object so that components can be added and their fields set before it is
    /// switched on. The caller must activate it.
    /// </summary>
    public static GameObject Dormant(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    public static GameObject Child(GameObject parent, string name, bool active)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go;
    }

    public static Transform Point(string name, Vector3 pos, float heading = 0f)
    {
        var t = new GameObject(name).Transform;
        t.Position = pos;
        t.LocalEulerAngles = new Vector3(0, heading, 0);
        return t;
    }

    /// <summary>
    /// The defaults describe a tractor level that completes when progress reaches 3, with no finish
    /// delay. Passing objectives as 0 gives an empty list, and a null start leaves the objectives
    /// without a start point.
    /// </summary>
    public static LevelData Level(float time = 120f, float filler = 3f, VehicleType vehicle = VehicleType.tractor, int objectives = 1, float finish = 0f, Transform? start = null) => new()
    {
        LevelNumber = "L",
        LevelTime = time,
        FillerCount = filler,
        Fisish_Time = finish,
        Objectives = [.. Enumerable.Range(0, objectives).Select(i => new ObjectiveLevel
        {
            Vehicle = vehicle,
            InialPoint = start,
            MsgToShow = "Plow the field",
            OtherVehicles = [],
        })],
    };

    /// <summary>
    /// Calls make once per index, or Level() when make is null. If make returns the same object
    /// each time, the entries share that one level.
    /// </summary>
    public static LevelData[] Table(int count, Func<int, LevelData>? make = null) =>
        [.. Enumerable.Range(0, count).Select(i => make?.Invoke(i) ?? Level())];

    public void Dispose()
    {
        // These statics would otherwise keep pointing at objects of the closed scene when the next
        // fixture is built.
        GamePlayManager.instance = null;
        GamePlay_UiManager.instance = null;
        Host.Dispose();
    }
}
