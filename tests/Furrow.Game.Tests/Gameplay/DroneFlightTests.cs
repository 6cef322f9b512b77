/*
 * Flies a HelicopterController in a headless host and checks its engine force, climb and turning.
 * xUnit builds a new instance for each test case, so the constructor assembles a fresh drone,
 * rotor and UI, and Dispose tears them down. Tests act through EngineForce, key codes, UpwardMove
 * or the static Input axes, step the host, and read the state back. Axis values persist until they
 * are set again, so a test has to clear those it used.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

[Collection("Engine statics")]
public sealed class DroneFlightTests : IDisposable
{
    private readonly HeadlessHost _host = new(null, null, 1, new GameModule());
    private readonly HelicopterController _heli;
    private readonly HeliRotorController _rotor;
    private readonly Rigidbody _body;
    private readonly AudioSource _sound;

    public DroneFlightTests()
    {
        var drone = new GameObject("Drone");
        drone.SetActive(false);
        drone.Transform.Position = new Vector3(0, 20, 0);
        _body = drone.AddComponent<Rigidbody>();
        _body.UseGravity = false;
        drone.AddComponent<BoxCollider>();
        _sound = drone.AddComponent<AudioSource>();
        ControlPanel panel = drone.AddComponent<ControlPanel>();
        var rotorGo = new GameObject("Rotor1");
        rotorGo.Transform.SetParent(drone.Transform, false);
        _rotor = rotorGo.AddComponent<HeliRotorController>();
        _heli = drone.AddComponent<HelicopterController>();
        (_heli.HelicopterModel, _heli.HelicopterSound, _heli.ControlPanel, _heli.Propeller) = (_body, _sound, panel, [_rotor]);
        var ui = new GameObject("DroneCanvas").AddComponent<UIGameController>();
        ui.EngineForceView = ui.GameObject.AddComponent<Text>();
        // The UI and the controller's references are in place before activation, and one step then
        // lets start-up code run ahead of the test.
        drone.SetActive(true);
        _host.Step(0.02);
    }

    public void Dispose()
    {
        // The UI is reached through a static, which would otherwise carry this test's object into
        // the next one.
        UIGameController.runtime = null;
        _host.Dispose();
    }

    /// <summary>
    /// Rotor speed is 200 times the force, capped at 3000, and pitch is the force / 40, capped at
    /// 1.2. So 2.7 gives 540 and 0.0675, and the label drops the fraction to show 2.
    /// </summary>
    [Theory]
    [InlineData(20f, 3000f, 0.5f, "Engine value [ 20 ] ")]
    [InlineData(100f, 3000f, 1.2f, "Engine value [ 100 ] ")]
    [InlineData(2.7f, 540f, 0.0675f, "Engine value [ 2 ] ")]
    public void Engine_force_drives_rotors_pitch_and_label(float force, float rotor, float pitch, string label)
    {
        _heli.EngineForce = force;
        // Read without a step in between, so setting the force must update rotor, sound and label
        // at once.
        Assert.Equal(rotor, _rotor.RotarSpeed, 2);
        Assert.Equal(pitch, _sound.Pitch, 4);
        Assert.Equal(label, UIGameController.runtime!.EngineForceView!.Content);
    }

    [Fact]
    public void A_fast_rotor_keeps_its_angle_below_a_full_turn_and_speed_down_stops_at_zero()
    {
        _heli.EngineForce = 20f;
        for (int i = 0; i < 30; i++)
        {
            _host.Step(1 / 60.0);
            Assert.InRange(_rotor.Angle, 0f, 359.999f);
        }
        // Starts just above zero, so that one press would take the force negative if it were not
        // held at 0.
        _heli.EngineForce = 0.05f;
        _heli.OnKeyPressed([PressedKeyCode.SpeedDownPressed]);
        Assert.Equal(0f, _heli.EngineForce);
    }

    [Fact]
    public void Climbing_pushes_only_until_the_engine_reaches_a_tenth()
    {
        _heli.UpwardMove();
        int steps = 0;
        // The limit of 20 steps makes a climb that does not build force fail on the range below
        // instead of looping forever.
        while (_heli.EngineForce < 0.1f && steps++ < 20)
            _host.Step(0.02);
        float force = _heli.EngineForce;
        Assert.InRange(force, 0.1f, 0.15f);
        _host.RunSeconds(1, 0.02);
        // Up is still held during this second, so the unchanged force shows that the push ended by
        // itself at the threshold.
        Assert.Equal(force, _heli.EngineForce);
        Assert.InRange(_heli.EffectiveHeight, 0.1f, 0.13f);
        _heli.UpCancel();
        Assert.False(_heli.Up);
    }

    [Fact]
    public void Turning_follows_the_stick_then_the_drag_axis_and_full_forward_flies_straight()
    {
        Input.SetAxis(Input.Horizontal, 0f);
        Input.SetAxis(Input.MouseX, 1f);
        _host.RunSeconds(0.5, 0.02);
        Assert.True(_heli.TurnValue > 0.5f, $"drag did not turn: {_heli.TurnValue}");

        // Drag and stick now point opposite ways, so the sign of TurnValue tells which one is
        // followed.
        Input.SetAxis(Input.MouseX, -1f);
        Input.SetAxis(Input.Horizontal, 0.5f); // any stick value ignores the drag
        _host.RunSeconds(2, 0.02);
        Assert.True(_heli.TurnValue > 0f);

        Input.SetAxis(Input.Horizontal, 1f);
        Input.SetAxis(Input.Vertical, 1f);
        _host.RunSeconds(3, 0.02);
        Assert.InRange(_heli.TurnValue, -0.05f, 0.05f); // lerp(1, 0, 1) = 0

        Input.SetAxis(Input.Horizontal, 0f);
        Input.SetAxis(Input.Vertical, 0f);
        Input.SetAxis(Input.MouseX, 0f);
        // With the axes released, the turn and tilt need time to ease back to level.
        _host.RunSeconds(6, 0.02);
        Assert.InRange(_heli.TurnValue, -0.05f, 0.05f);
        Assert.True(_heli.Tilt.Length() < 3f, $"still tilted {_heli.Tilt}");
    }
}
