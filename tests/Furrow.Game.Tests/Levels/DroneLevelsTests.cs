/*
 * Plays the career levels that use the drone by placing vehicles, setting input and stepping the
 * headless host, without an autopilot. Run advances the game in fixed frames and Put moves the
 * drone without leftover speed, so each check follows a known number of steps. Tests let a second
 * pass after the start before they touch anything, except the intro test, which looks at the
 * cutscene from its first moment. Input is static and shared, so axes and keys that a test sets
 * are put back before it ends its checks.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The drone at work in the shipped modern levels: picking up, spraying from the air, hand-over, flight on the ground, the intro.</summary>
[Collection("Engine statics")]
public sealed class DroneLevelsTests
{
    /// <summary>
    /// Takes the level number as it appears in the scene, counted from 1, while the game is started
    /// with an index from 0: Level4 goes with index 3.
    /// </summary>
    private static Transform Content(int level) => GameObject.Find("CareerLevels")!.Transform.Find("Level" + level)!;

    /// <summary>
    /// Steps whole frames until the time is reached, so a span that is no multiple of the frame
    /// runs slightly over, and zero seconds runs none.
    /// </summary>
    private static void Run(HeadlessHost host, double seconds)
    {
        for (double t = 0; t < seconds; t += LevelRunner.Frame)
            host.Step(LevelRunner.Frame);
    }

    /// <summary>Puts the drone at a point, still, and lets one frame pass.</summary>
    private static void Put(HeadlessHost host, GameObject drone, Vector3 at)
    {
        drone.Transform.Position = at;
        // Speed from before the move would carry the drone away from the point during the frame
        // that follows.
        drone.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        host.Step(LevelRunner.Frame);
    }

    /// <summary>
    /// Checks the pick-up from both sides: 4 m above the tank nothing is taken, 1 m above it is.
    /// The high pass has to come first, as the tank stays fitted once it is picked up.
    /// </summary>
    [Theory]
    [InlineData(4, "Duster", "CropDuster")]
    [InlineData(5, "Sprayer", "water_Sprayer")]
    [InlineData(9, "Sprayer", "water_Sprayer")]
    public void Hovering_low_over_a_loose_tank_fits_it_to_the_drone_for_good(int level, string loose, string model)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.CareerMode, level - 1);
        Run(game.Host, 1);
        GameObject tank = Content(level).Find(loose)!.GameObject;
        GameObject drone = gm.Drone!;
        Object_Graber grabber = drone.GetComponentInChildren<Object_Graber>()!;
        // Passing high over it does nothing.
        Put(game.Host, drone, tank.Transform.Position + new Vector3(0f, 4f, 0f));
        Run(game.Host, 0.2);
        Assert.Null(grabber.Picked_Object);

        Put(game.Host, drone, tank.Transform.Position + new Vector3(0f, 1f, 0f));
        Run(game.Host, 0.2);
        Assert.Same(tank, grabber.Picked_Object);
        // The loose tank is hidden and hung under the drone, and the drone's own model of it is
        // shown instead.
        Assert.False(tank.ActiveSelf);
        Assert.Same(drone.Transform, tank.Transform.Parent);
        Assert.True(drone.Transform.Find(model)!.GameObject.ActiveSelf);
        // The message and the coins for the pick-up came with it.
        Assert.Equal(50, gm.LevelCoins);
    }

    [Fact]
    public void The_drone_s_duster_works_the_rows_it_flies_low_over_and_not_those_it_flies_high_over()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.CareerMode, 3);
        Run(game.Host, 1);
        GameObject drone = gm.Drone!;
        // The duster has to be fitted first, since the sweeps below rely on the drone carrying it.
        Put(game.Host, drone, Content(4).Find("Duster")!.Position + new Vector3(0f, 1f, 0f));
        Run(game.Host, 0.2);
        Transform low = Content(4).Find("Crop/Row3")!;
        Transform high = Content(4).Find("Crop/Row1")!;

        // A worked plant is known by its material, which is named "Grass" once the duster has
        // reached it.
        int Worked(Transform row) => row.Children.Count(t => t.GetComponent<MeshRenderer>()!.SharedMaterial.Name == "Grass");
        void Sweep(float x, float height)
        {
            // Drawn along the row a little at a time, tilted as it would be in flight.
            for (float z = -80f; z >= -107f; z -= 0.25f)
            {
                // Position, tilt and speed are set again on each step, so physics cannot drift the
                // drone off the row. From -80 to -107 in quarter metres makes 109 frames.
                drone.Transform.Position = new Vector3(x, height, z);
                drone.Transform.LocalEulerAngles = new Vector3(3f, 180f, -15f);
                drone.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
                game.Host.Step(LevelRunner.Frame);
            }
        }
        Sweep(low.Position.X, 2.5f);
        Sweep(high.Position.X, 8f);
        // Row3 is swept at 2.5 m and all eight of its plants must change; Row1 is swept at 8 m and
        // none may.
        Assert.Equal(8, Worked(low));
        Assert.Equal(0, Worked(high));
        Assert.True(gm.UiManagerRef!.ObjectiveFiller!.FillAmount > 0f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    public void A_drone_standing_on_the_ground_stays_level_and_on_it_under_full_stick_and_descend(float h, float v)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.CareerMode, 1);
        Run(game.Host, 1);
        HelicopterController heli = gm.Drone!.GetComponent<HelicopterController>()!;
        // Descend is held and the stick pushed over for the whole loop, the input most likely to
        // tip the drone or press it into the ground.
        heli.DownWardMove();
        Input.SetAxis(Input.Horizontal, h);
        Input.SetAxis(Input.Vertical, v);
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 180; i++)
        {
            game.Host.Step(LevelRunner.Frame);
            // Sampled on each frame, so that a short sink is caught even if the drone comes back
            // up.
            lowest = MathF.Min(lowest, gm.Drone.Transform.Position.Y);
        }
        Input.SetAxis(Input.Horizontal, 0f);
        Input.SetAxis(Input.Vertical, 0f);
        heli.DownCancel();
        Assert.True(lowest > -0.1f, $"the drone sank to {lowest}");
        Assert.True(heli.Tilt.Length() < 1f, $"tilted {heli.Tilt} on the ground");
    }

    [Fact]
    public void A_drone_waiting_for_its_hand_over_ignores_the_stick_the_tractor_is_driven_with()
    {
        using var game = new ShippedGame();
        // Index 10 is Level11, which starts with the tractor as the active player while the drone
        // is already in the scene.
        GamePlayManager gm = game.Start(ModeType.CareerMode, 10);
        Run(game.Host, 1);
        Assert.Same(gm.Tractor!.GameObject, gm.ActivePlayer);
        Assert.True(gm.Drone!.ActiveInHierarchy);
        Vector3 parked = gm.Drone.Transform.Position;
        // These are the shared stick axes, so a drone that listened before its turn would move
        // along with the tractor.
        Input.SetAxis(Input.Horizontal, 1f);
        Input.SetAxis(Input.Vertical, 1f);
        Run(game.Host, 2);
        Input.SetAxis(Input.Horizontal, 0f);
        Input.SetAxis(Input.Vertical, 0f);
        Assert.True(Vector3.Distance(parked, gm.Drone.Transform.Position) < 0.05f, $"the parked drone moved to {gm.Drone.Transform.Position}");
        Assert.False(gm.Drone.GetComponent<HelicopterController>()!.Flown);
    }

    [Fact]
    public void Handing_the_tractor_over_to_the_drone_switches_on_the_drone_its_camera_and_controls()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.CareerMode, 10);
        Run(game.Host, 1);
        gm.UiManagerRef!.ObjectivePanel!.SetActive(false);
        GameObject bay = Content(11).Find("HandOver")!.GameObject;
        // The bay is switched on by hand and the tractor set down in it, so the hand-over runs
        // without driving the first objective.
        bay.SetActive(true);
        Vector3 at = bay.Transform.Position + new Vector3(0f, 1f, 0f);
        gm.Tractor!.Transform.Position = at;
        gm.Tractor.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        Run(game.Host, 3);
        Assert.False(bay.ActiveSelf);
        Assert.Same(gm.Drone, gm.ActivePlayer);
        Assert.Equal(1, gm.currentObjective);
        // The hand-over has to swap everything at once: drone, camera and buttons on, the vehicle
        // camera and driving controls off, and the tractor no longer controllable.
        Assert.True(gm.Drone!.ActiveInHierarchy && gm.dronecam!.ActiveInHierarchy && gm.droneCanves!.ActiveInHierarchy);
        Assert.False(gm.VehiclesCamera!.GameObject.ActiveSelf);
        Assert.False(gm.Drive_Canvas!.ActiveSelf);
        Assert.False(gm.Tractor.CanControl);
        Assert.True(gm.Drone.GetComponent<HelicopterController>()!.Flown);
        // The drone flies now: holding the climb button lifts it off its pad.
        HoldButton up = gm.droneCanves.Transform.Find("Up")!.GetComponent<HoldButton>()!;
        float before = gm.Drone.Transform.Position.Y;
        // The press goes through the button's pointer handlers, so this also shows that the canvas
        // is wired to the drone that was handed over.
        up.OnPointerDown(new PointerEventData());
        Run(game.Host, 1);
        up.OnPointerUp(new PointerEventData());
        Assert.True(gm.Drone.Transform.Position.Y > before + 1f, $"the drone did not climb: {gm.Drone.Transform.Position}");
    }

    [Fact]
    public void The_climb_and_descend_keys_hold_the_drone_s_buttons()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.CareerMode, 1);
        Run(game.Host, 1);
        HelicopterController heli = gm.Drone!.GetComponent<HelicopterController>()!;
        // The key is taken from the bindings, so the test still holds when another key is bound to
        // climb.
        Input.SetKey(ControlBindings.Climb.Key, true);
        Run(game.Host, 1);
        Assert.True(heli.Up);
        // Only the climb button's slow step moved the engine value, not the keyboard's speed-up.
        Assert.InRange(heli.EngineForce, 0.5f * heli.EngineStep, 1.2f * heli.EngineStep);
        Assert.True(gm.Drone.Transform.Position.Y > 1f, $"no climb: {gm.Drone.Transform.Position}");
        Input.SetKey(ControlBindings.Climb.Key, false);
        // The release needs a few frames to reach the button before Up is read.
        Run(game.Host, 0.2);
        Assert.False(heli.Up);
        Input.SetKey(ControlBindings.Descend.Key, true);
        Run(game.Host, 0.5);
        Assert.True(heli.Down);
        Input.SetKey(ControlBindings.Descend.Key, false);
        Run(game.Host, 0.2);
        Assert.False(heli.Down);
    }

    [Fact]
    public void The_drone_intro_lifts_the_drone_off_its_pad_and_play_starts_with_it_back_on_the_pad()
    {
        using var game = new ShippedGame();
        // LevelRunner.Start leaves the intro running, as the next check on Holding confirms.
        GamePlayManager gm = LevelRunner.Start(game.Host, ModeType.CareerMode, 1);
        LevelCutscenes cutscenes = LevelCutscenes.instance!;
        Assert.True(cutscenes.Holding);
        GameObject drone = gm.Drone!;
        HelicopterController heli = drone.GetComponent<HelicopterController>()!;
        // The pad position is noted before the intro moves the drone; both the take-off and the
        // return are measured against it.
        Vector3 pad = drone.Transform.Position;
        Run(game.Host, 5);
        Assert.True(cutscenes.Holding);
        Assert.True(drone.Transform.Position.Y > pad.Y + 3f, $"no take-off: {drone.Transform.Position}");
        Assert.All(heli.Propeller, r => Assert.True(r!.RotarSpeed > 1000f));
        Assert.False(gm.droneCanves!.ActiveSelf);
        Assert.False(gm.TimeRef!.StartTime);
        // The engine value stays at zero although the drone has risen and its rotors spin: the
        // intro moves the drone without the flight engine.
        Assert.Equal(0f, heli.EngineForce);

        // Skipping in mid-air is the hard case, as the drone must be back on its pad with still
        // rotors one frame later.
        cutscenes.Skip();
        game.Host.Step(LevelRunner.Frame);
        Assert.False(cutscenes.Holding);
        Assert.True(Vector3.Distance(pad, drone.Transform.Position) < 0.1f, $"the drone ended at {drone.Transform.Position}");
        Assert.All(heli.Propeller, r => Assert.Equal(0f, r!.RotarSpeed));
        Assert.True(gm.droneCanves.ActiveSelf && gm.dronecam!.ActiveInHierarchy);
        // Play opens on the drone: its camera is already where it rides, behind and above it.
        Assert.True(Vector3.Distance(gm.dronecam.Transform.Position, drone.Transform.Find("ChaseMount")!.Position) < 0.3f, $"the drone's camera starts at {gm.dronecam.Transform.Position}");
        Assert.True(gm.TimeRef.StartTime);
        Run(game.Host, 1);
        // A second into play the drone must be at rest, with no speed left over from the intro.
        Assert.True(drone.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        Assert.True(Content(2).GameObject.ActiveSelf);
    }
}
