/*
 * Checks the shipped HUD and touch-control prefabs by creating each one in a headless engine,
 * setting raw mouse, touch or key state, stepping frames and reading back the UI state or input
 * axes that result. Each test makes its own host first, then spawns a prefab and looks up children
 * by path. Input takes effect only when the host steps, so helpers and tests put a step between
 * setting a state and asserting on it. Input, Screen, Time, UiSystem and VehicleInput are static
 * and shared, which is why the class sits in an xUnit collection whose tests run one after
 * another.
 */
using System.Numerics;
using System.Reflection;
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Hud;

/// <summary>The shipped HUD and control prefabs, loaded from the content folder and driven through the UI's pointer and key path.</summary>
[Collection("Engine statics")]
public sealed class HudPrefabTests
{
    /// <summary>
    /// The screen size is fixed before a prefab is spawned, because some tests use plain pixel
    /// positions: with a width of 1280 the halves meet at x = 640. The caller owns the host and
    /// disposes it.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(ShippedGame.ContentRoot, null, 1, new GameModule());
        Screen.SetSize(1280, 720);
        return host;
    }

    /// <summary>
    /// Runs one frame after creating the object, so the caller reads components and screen
    /// rectangles that have been through a frame. An unknown prefab name throws here.
    /// </summary>
    private static GameObject Spawn(HeadlessHost host, string prefab)
    {
        GameObject go = EngineObject.Instantiate(PrefabLibrary.LoadOrThrow(prefab));
        host.Step();
        return go;
    }

    /// <summary>
    /// Takes a slash-separated path from the root. A renamed or missing child fails with its path
    /// in the message instead of a bare null reference later in the test.
    /// </summary>
    private static GameObject Child(GameObject root, string path) =>
        root.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no '{path}' under {root.Name}");

    /// <summary>
    /// Gives the point in the same screen coordinates that the mouse and touch input take. The
    /// object must have a RectTransform.
    /// </summary>
    private static Vector2 CentreOf(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Steps once per call, so a press and its release fall in different frames and both can be
    /// noticed.
    /// </summary>
    private static void Mouse(HeadlessHost host, Vector2 at, bool down)
    {
        Input.MousePosition = at;
        Input.SetKey(KeyCode.Mouse0, down);
        host.Step();
    }

    /// <summary>
    /// The centre is read once, before the press, so the release lands on the same point even if
    /// the press moves or hides the target.
    /// </summary>
    private static void Click(HeadlessHost host, GameObject target)
    {
        Vector2 at = CentreOf(target);
        Mouse(host, at, true);
        Mouse(host, at, false);
    }

    /// <summary>
    /// Press and release get a frame each and the key ends up released, so a second call with the
    /// same key counts as a new press.
    /// </summary>
    private static void Key(HeadlessHost host, KeyCode key)
    {
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Climbs the parent chain starting at the transform itself, so the root counts as being under
    /// itself. Running out of parents means the object lies elsewhere.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
                return true;
        }
        return false;
    }

    [Fact]
    public void Every_HUD_reference_points_into_the_prefab_and_the_panels_start_hidden()
    {
        using HeadlessHost host = Host();
        GameObject hud = Spawn(host, "gameplay/HUD");
        GamePlay_UiManager ui = hud.GetComponent<GamePlay_UiManager>()!;
        Assert.Same(ui, GamePlay_UiManager.instance);

        // Reflection picks up a newly added public reference field without a change to this test.
        // Fields that do not hold engine objects are skipped.
        foreach (FieldInfo f in typeof(GamePlay_UiManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!typeof(EngineObject).IsAssignableFrom(f.FieldType))
                continue;
            object? value = f.GetValue(ui);
            Assert.True(value is not null, $"{f.Name} is not set");
            // A GameObject has its own transform and a component borrows that of its owner. A
            // field holding another kind of engine object would throw at this cast, so adding one
            // means extending this line.
            Transform t = value is GameObject g ? g.Transform : ((Component)value).Transform;
            Assert.True(IsUnder(t, hud.Transform), $"{f.Name} points outside the HUD");
        }

        // ActiveSelf is the object's own flag, so a panel hidden only because its parent is
        // inactive would still fail here.
        GameObject?[] hidden = [ui.PausePanel, ui.LevelFailPanel, ui.LevelCompletedPanel, ui.ObjectivePanel, ui.OkBtn, ui.HintBG, ui.HomeButton];
        Assert.All(hidden, g => Assert.False(g!.ActiveSelf, $"{g!.Name} is shown at start"));
        Assert.Equal("OkBtn", ui.OkBtn!.Name);
        Assert.Same(ui.ObjectivePanel!.Transform, ui.OkBtn.Transform.Parent);
        Assert.NotNull(ui.OkBtn.GetComponent<Button>());
        Assert.True(ui.Hint_Button!.ActiveSelf);
        Assert.Equal(FillMethod.Horizontal, ui.ObjectiveFiller!.FillMethod);
        Assert.Equal(0f, ui.ObjectiveFiller.FillAmount);
        Assert.InRange(ui.timeLapse, 0.02f, 0.04f);
        Assert.Equal("00:00", ui.TimeTxt!.Content);
        Animator anim = ui.TimeTxt.GetComponent<Animator>()!;
        // The pulse state has to exist but must not be the default one, or the label would pulse
        // from the first frame. The timer test further down relies on both.
        Assert.Contains(anim.States, s => s.Name == "timer txt anim");
        Assert.Equal(anim.DefaultState, anim.CurrentState);
        Assert.NotEqual("timer txt anim", anim.CurrentState);
    }

    [Fact]
    public void Pause_by_click_or_escape_stops_time_and_resume_by_escape_or_click_restores_it()
    {
        using HeadlessHost host = Host();
        GameObject hud = Spawn(host, "gameplay/HUD");
        GamePlay_UiManager ui = hud.GetComponent<GamePlay_UiManager>()!;
        GameObject pause = Child(hud, "PauseButton");

        // From here on time scale is 0, yet the following Escape must still be handled: UI input
        // has to work without game time advancing.
        Click(host, pause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ui.PausePanel!.ActiveSelf);
        Assert.False(ui.Hint_Button!.ActiveSelf);

        Key(host, KeyCode.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ui.PausePanel.ActiveSelf);
        Assert.True(pause.ActiveSelf);

        Key(host, KeyCode.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ui.PausePanel.ActiveSelf);

        // Resuming by click is checked after a pause by key, and the other way round above, so the
        // two routes have to share one state.
        Click(host, Child(hud, "PausePanel/Card/Resume"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ui.PausePanel.ActiveSelf);
        Assert.True(ui.Hint_Button.ActiveSelf);

        // Keyboard only: the first Enter shows the focus on Resume, the second presses it.
        Key(host, KeyCode.Escape);
        Key(host, KeyCode.Return);
        Assert.Equal("Resume", UiSystem.Focused?.Name);
        Key(host, KeyCode.Return);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_shown_message_gives_its_ok_the_focus_so_the_first_enter_closes_it()
    {
        using HeadlessHost host = Host();
        GameObject hud = Spawn(host, "gameplay/HUD");
        GamePlay_UiManager ui = hud.GetComponent<GamePlay_UiManager>()!;
        Button ok = ui.OkBtn!.GetComponent<Button>()!;
        int clicks = 0;
        // Subscribed before the message appears, so a stray click during typing would be counted
        // too and break the expected total of one.
        ok.Clicked += () => clicks++;
        ui.DeliverMsg("Plough the field");
        // Leaves time for the text to be typed out and the button to be shown; the focus is
        // checked only after that.
        host.RunSeconds(1);
        Assert.Same(ok, UiSystem.Focused);
        Key(host, KeyCode.Return);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_hint_button_toggles_the_hint_box()
    {
        using HeadlessHost host = Host();
        GameObject hud = Spawn(host, "gameplay/HUD");
        GamePlay_UiManager ui = hud.GetComponent<GamePlay_UiManager>()!;
        // Setting a hint opens the box by itself, so the first click below closes it and the
        // second opens it again.
        ui.Set_Hint("<color=#F4D35E>Hint:</color> hitch the plough");
        host.Step();
        Assert.True(ui.HintBG!.ActiveSelf);
        Click(host, ui.Hint_Button!);
        host.Step();
        Assert.False(ui.HintBG.ActiveSelf);
        Click(host, ui.Hint_Button!);
        host.Step();
        Assert.True(ui.HintBG.ActiveSelf);
    }

    [Fact]
    public void The_completion_screen_replaces_the_play_buttons_and_enter_lands_on_next()
    {
        using HeadlessHost host = Host();
        GameObject hud = Spawn(host, "gameplay/HUD");
        GamePlay_UiManager ui = hud.GetComponent<GamePlay_UiManager>()!;
        // The message is deliberately left open with its button showing, so that completing the
        // level has to close the objective panel itself.
        ui.DeliverMsg("Plough the field");
        host.RunSeconds(1);
        Assert.True(ui.OkBtn!.ActiveSelf);

        ui.LevelCompleted();
        host.RunSeconds(4.5);
        Assert.True(ui.LevelCompletedPanel!.ActiveSelf);
        Assert.False(Child(hud, "PauseButton").ActiveSelf);
        Assert.False(ui.ObjectivePanel!.ActiveSelf);
        Assert.Equal("500", ui.LevelReward!.Content);

        Button next = Child(hud, "LevelCompletedPanel/Card/Next").GetComponent<Button>()!;
        int clicks = 0;
        next.Clicked += () => clicks++;
        // Enter may only move the focus here. The handler is already attached, so if Enter also
        // pressed the button, the count after the gamepad press would be 2 instead of 1.
        Key(host, KeyCode.Return);
        Assert.Same(next, UiSystem.Focused);
        Key(host, KeyCode.GamepadA);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_second_message_hides_the_ok_button_until_it_is_typed()
    {
        using HeadlessHost host = Host();
        GamePlay_UiManager ui = Spawn(host, "gameplay/HUD").GetComponent<GamePlay_UiManager>()!;
        ui.DeliverMsg("First");
        // Half a second is enough for this short text, which puts the button on screen before the
        // second message arrives. Without that, the hidden check below would prove nothing.
        host.RunSeconds(0.5);
        Assert.True(ui.OkBtn!.ActiveSelf);
        ui.DeliverMsg("A longer second message");
        // A single frame is allowed for hiding the button; otherwise a player could confirm a
        // message that is still being typed.
        host.Step();
        Assert.False(ui.OkBtn.ActiveSelf);
        host.RunSeconds(1);
        Assert.True(ui.OkBtn.ActiveSelf);
        Assert.Equal("A longer second message", ui.ObjectiveDescription!.Content);
    }

    [Fact]
    public void The_timer_label_pulses_once_less_than_thirty_seconds_remain()
    {
        using HeadlessHost host = Host();
        GamePlay_UiManager ui = Spawn(host, "gameplay/HUD").GetComponent<GamePlay_UiManager>()!;
        var timerObject = new GameObject("GameTime");
        GameTime timer = timerObject.AddComponent<GameTime>();
        // The timer lives on an object outside the HUD, so its label is connected by hand.
        timer.GameTimeTxt = ui.TimeTxt;
        timer.GameTimeOn(31f, true);
        // 31 s minus 0.5 s leaves about 30.5 s, shown as 00:30 with the fraction dropped and not
        // yet pulsing. One more second leaves about 29.5 s, which is under the limit.
        host.RunSeconds(0.5);
        Animator anim = ui.TimeTxt!.GetComponent<Animator>()!;
        Assert.Equal("00:30", ui.TimeTxt.Content);
        Assert.Equal("idle", anim.CurrentState);
        host.RunSeconds(1);
        Assert.Equal("timer txt anim", anim.CurrentState);
    }

    /// <summary>
    /// Pairs the name of a child in the drive canvas with the word that Read understands. Both must
    /// match their counterparts exactly.
    /// </summary>
    public static TheoryData<string, string> Pedals => new()
    {
        { "Throttle", "throttle" },
        { "Brake", "brake" },
        { "Steer_Left", "left" },
        { "Steer_Right", "right" },
        { "Handbrake", "handbrake" },
    };

    /// <summary>
    /// Turns each control into a number where 1 means fully pressed. Steering is one signed axis,
    /// so full left is -1 and is negated to 1. A misspelt word falls through to the handbrake
    /// instead of failing.
    /// </summary>
    private static float Read(string what) => what switch
    {
        "throttle" => VehicleInput.Throttle,
        "brake" => VehicleInput.Brake,
        "left" => -VehicleInput.Steer,
        "right" => VehicleInput.Steer,
        _ => VehicleInput.Handbrake ? 1f : 0f,
    };

    [Theory]
    [MemberData(nameof(Pedals))]
    public void A_pedal_feeds_the_vehicle_while_a_finger_holds_it(string control, string what)
    {
        using HeadlessHost host = Host();
        GameObject canvas = Spawn(host, "gameplay/DriveCanvas");
        Assert.False(Child(canvas, "Drop_button").ActiveSelf);
        Vector2 at = CentreOf(Child(canvas, control));

        Input.SetTouch(1, at, true);
        host.Step();
        host.Step();
        Assert.Equal(1f, Read(what));

        // The finger slides off before lifting: the pedal still lets go.
        Input.SetTouch(1, at + new Vector2(300, -300), true);
        host.Step();
        Assert.Equal(1f, Read(what));
        // The lift happens 300 pixels away on both axes, so the release has to follow the finger
        // that pressed the pedal, not whatever lies under it now.
        Input.SetTouch(1, at + new Vector2(300, -300), false);
        host.Step();
        host.Step();
        Assert.Equal(0f, Read(what));
    }

    [Fact]
    public void The_throttle_also_answers_the_mouse()
    {
        using HeadlessHost host = Host();
        GameObject canvas = Spawn(host, "gameplay/DriveCanvas");
        Vector2 at = CentreOf(Child(canvas, "Throttle"));
        Mouse(host, at, true);
        // Mouse has already stepped once; this second frame matches the two frames the pedal test
        // allows before it reads the value.
        host.Step();
        Assert.Equal(1f, VehicleInput.Throttle);
        Mouse(host, at, false);
        host.Step();
        Assert.Equal(0f, VehicleInput.Throttle);
    }

    [Theory]
    [InlineData("gameplay/WalkCanvas")]
    [InlineData("gameplay/DroneCanvas")]
    public void The_stick_walks_or_flies_and_springs_back(string prefab)
    {
        using HeadlessHost host = Host();
        GameObject canvas = Spawn(host, prefab);
        Vector2 centre = CentreOf(Child(canvas, "Joystick"));
        // The finger must land on the stick for a frame before it moves. Touching down 200 pixels
        // away straight off would not start on the stick's centre.
        Input.SetTouch(1, centre, true);
        host.Step();
        Input.SetTouch(1, centre + new Vector2(200, 0), true);
        host.Step();
        // Full deflection is compared to two decimals, while the released stick below must read
        // exactly 0, so that the character does not creep.
        Assert.Equal(1f, Input.GetAxis(Input.Horizontal), 2);
        Assert.Equal(0f, Input.GetAxis(Input.Vertical), 2);
        Input.SetTouch(1, centre + new Vector2(200, 0), false);
        host.Step();
        Assert.Equal(0f, Input.GetAxis(Input.Horizontal));
    }

    [Fact]
    public void Dragging_on_the_right_half_looks_around()
    {
        using HeadlessHost host = Host();
        Spawn(host, "gameplay/WalkCanvas");
        // x = 1000 lies right of the middle at 640. Looking comes from movement between frames, so
        // the touch is held for one frame before it shifts by 40 pixels.
        var start = new Vector2(1000, 360);
        Input.SetTouch(1, start, true);
        host.Step();
        Input.SetTouch(1, start + new Vector2(40, 0), true);
        host.Step();
        Assert.True(Input.GetAxis(Input.MouseX) > 0f);
        Input.SetTouch(1, start + new Vector2(40, 0), false);
        host.Step();
        Assert.Equal(0f, Input.GetAxis(Input.MouseX));

        // The left half belongs to the stick, not to looking.
        Input.SetTouch(2, new Vector2(500, 200), true);
        host.Step();
        // Same 40-pixel drag, but from 500 to 540, which stays left of 640 all the way.
        Input.SetTouch(2, new Vector2(540, 200), true);
        host.Step();
        Assert.Equal(0f, Input.GetAxis(Input.MouseX));
    }

    [Fact]
    public void The_drone_buttons_are_held_while_pressed()
    {
        using HeadlessHost host = Host();
        GameObject canvas = Spawn(host, "gameplay/DroneCanvas");
        HoldButton up = Child(canvas, "Up").GetComponent<HoldButton>()!;
        HoldButton down = Child(canvas, "Down").GetComponent<HoldButton>()!;
        Input.SetTouch(1, CentreOf(up.GameObject), true);
        host.Step();
        Assert.True(up.IsHeld);
        // Both buttons use the same component, so this shows that a press on one is not taken as a
        // press on the other.
        Assert.False(down.IsHeld);
        Input.SetTouch(1, CentreOf(up.GameObject), false);
        host.Step();
        Assert.False(up.IsHeld);
    }
}
