/*
 * Checks the components that animate or repaint vehicles and implements: tractor paint, raise and
 * lower handlers, roller, level keeper, scrolling texture and engine shake. The component tests
 * build a few objects on a headless host, advance it with Step or RunSeconds, then read back
 * rotations, materials, animator states, tweens or log entries. Static state such as
 * Time.TimeScale and MainMenu_Manager.player_No is written directly, so a test sets what it relies
 * on and must not overlap another that uses it. The last test loads the gameplay scene instead, to
 * show that the same parts are wired together there.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Fieldwork;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters because the clock
/// scale, the log, the tweens and the player selection are process-wide and would leak between
/// parallel tests.
/// </summary>
[Collection("Engine statics")]
public sealed class AnimationTests
{
    private const double Frame = 0.02; // one physics step per frame, so a vehicle's direction is fresh every update

    /// <summary>
    /// The caller owns the returned host and disposes it through a using declaration, so a failed
    /// assertion still releases it.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(null, null, 1, new GameModule());
        return host;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static float Degrees(Quaternion a, Quaternion b) => Rotations.Angle(a, b);

    // Level and facing the heading: up is world up and forward lies along the heading.
    private static void AssertLevel(Transform t, float heading)
    {
        Assert.True(Vector3.Distance(Rotations.WorldUp, t.Up) < 1e-4f, $"up is {t.Up}");
        // The heading runs from +Z towards +X: 0 gives (0, 0, 1), 90 gives (1, 0, 0), and 100
        // gives about (0.985, 0, -0.174). Comparing axes avoids the ambiguity of Euler angles.
        Vector3 want = new(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));
        Assert.True(Vector3.Distance(want, t.Forward) < 1e-4f, $"forward is {t.Forward}, not {want}");
    }

    // --- colour variant ---

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)] // no such variant: the model keeps its own paint
    [InlineData(-1, -1)]
    public void The_tractor_takes_the_colour_of_the_chosen_variant(int playerNo, int expected)
    {
        using HeadlessHost host = Host();
        // Set before the tractor becomes active, because the component reads the selection when it
        // starts.
        MainMenu_Manager.player_No = playerNo;
        var tractor = new GameObject("Tractor");
        // Kept inactive until the colours and renderers are assigned, so the component cannot
        // start with half its fields empty.
        tractor.SetActive(false);
        MeshRenderer bonnet = Child(tractor, "Bonnet").AddComponent<MeshRenderer>();
        MeshRenderer guard = Child(tractor, "Guard").AddComponent<MeshRenderer>();
        Material original = bonnet.SharedMaterial;
        // Named hands out a new material on each call, so these references have to be kept for
        // Assert.Same to compare against.
        Material[] colours = [TractorPaint.Named("Yellow")!, TractorPaint.Named("Blue")!, TractorPaint.Named("Green")!];
        Tractor_Material_Sc sc = tractor.AddComponent<Tractor_Material_Sc>();
        sc.Colour = colours;
        sc.Tractor_Renderer = bonnet;
        // The null slot is an unassigned renderer that the component must step over.
        sc.Body_Renderers = [guard, null];
        tractor.SetActive(true);
        host.Step();

        // For 3 and -1 the expected index is -1, so the bonnet must still hold the very material
        // it had before the component ran.
        Material want = expected >= 0 ? colours[expected] : original;
        Assert.Same(want, bonnet.SharedMaterial);
        if (expected >= 0)
            Assert.Same(want, guard.SharedMaterial);
        // The selection is logged as it stands even when no variant matches, for example
        // "currentplayer3" or "currentplayer-1".
        Assert.Contains(Log.Entries, e => e.Message == "currentplayer" + playerNo);
    }

    [Fact]
    public void A_missing_material_or_renderer_is_skipped_and_the_colour_is_applied_once()
    {
        using HeadlessHost host = Host();
        MainMenu_Manager.player_No = 1;
        var tractor = new GameObject("Tractor");
        MeshRenderer bonnet = tractor.AddComponent<MeshRenderer>();
        Material original = bonnet.SharedMaterial;
        Tractor_Material_Sc sc = tractor.AddComponent<Tractor_Material_Sc>();
        // Selection 1 lands on the null entry, and Body_Renderers is left unassigned, so one start
        // covers both the missing material and the missing list.
        sc.Colour = [TractorPaint.Named("Yellow"), null, TractorPaint.Named("Green")];
        sc.Tractor_Renderer = bonnet;
        host.Step();
        Assert.Same(original, bonnet.SharedMaterial);

        MainMenu_Manager.player_No = 2; // a later change of the selection does not repaint this scene
        // Switching off and on would paint the bonnet green, index 2, if the colour were applied
        // on every enable rather than once.
        tractor.SetActive(false);
        tractor.SetActive(true);
        host.Step();
        Assert.Same(original, bonnet.SharedMaterial);
        // Exactly one entry shows that the selection was not read again after the object was
        // switched back on.
        Assert.Single(Log.Entries, e => e.Message.StartsWith("currentplayer", StringComparison.Ordinal));
    }

    [Fact]
    public void Paint_assets_are_the_three_variants_in_order()
    {
        // The enum member names double as the lookup keys for the paints, so renaming a member
        // without its paint makes Named return null and this test fail.
        Assert.Equal(new Color(0.95f, 0.72f, 0.1f), TractorPaint.Named(nameof(tractor_Type.Yellow))!.Color);
        Assert.Equal(new Color(0.15f, 0.35f, 0.8f), TractorPaint.Named(nameof(tractor_Type.Blue))!.Color);
        Assert.Equal(new Color(0.2f, 0.55f, 0.2f), TractorPaint.Named(nameof(tractor_Type.Green))!.Color);
        Assert.Null(TractorPaint.Named("Red"));
        // Two calls give two instances, so changing one tractor's paint cannot alter a material
        // obtained by another call.
        Assert.NotSame(TractorPaint.Named("Blue"), TractorPaint.Named("Blue"));
    }

    // --- raise and lower ---

    public static TheoryData<Type, string, string> Handlers => new()
    {
        { typeof(Plow_Anim_Handler), "Plow up", "Plow Down" },
        { typeof(Reaper_Anim_Handler), "Reaper up", "Repar Down" },
    };

    /// <summary>
    /// The object is returned inactive so a test can call the handler before its first enable. The
    /// states must include "Rest", the default, and the names must be the exact strings the
    /// handlers play, "Repar Down" included.
    /// </summary>
    private static (Behaviour Handler, Animator Anim) Implement(Type handlerType, params string[] states)
    {
        var go = new GameObject("Implement");
        go.SetActive(false);
        Animator anim = go.AddComponent<Animator>();
        anim.States = [.. states.Select(s => new AnimatorState { Name = s, Loop = false })];
        anim.DefaultState = "Rest";
        var handler = (Behaviour)go.AddComponent(handlerType);
        return (handler, anim);
    }

    /// <summary>
    /// Reflection lets one test drive both handler types, which are only known here as Behaviour.
    /// GetMethod finds public methods only, so a renamed or non-public one fails here with a null
    /// reference.
    /// </summary>
    private static void Call(Behaviour handler, string method) => handler.GetType().GetMethod(method)!.Invoke(handler, null);

    [Theory]
    [MemberData(nameof(Handlers))]
    public void Raise_always_plays_the_up_state_and_lower_the_down_state(Type handlerType, string up, string down)
    {
        using HeadlessHost host = Host();
        (Behaviour handler, Animator anim) = Implement(handlerType, "Rest", up, down);
        Call(handler, "Anim_Handler"); // before it was ever enabled: no animator yet, nothing happens
        Assert.Equal("", anim.CurrentState);

        handler.GameObject.SetActive(true);
        host.Step();
        Assert.Equal("Rest", anim.CurrentState);
        Call(handler, "Anim_Handler");
        Assert.Equal(up, anim.CurrentState);
        // Lets the up state advance, so that the StateTime of 0 checked below proves the second
        // press restarted it instead of being ignored.
        host.Step();
        Call(handler, "Anim_Handler"); // a second press does not toggle
        Assert.Equal(up, anim.CurrentState);
        Assert.Equal(0f, anim.StateTime);
        Call(handler, "Anim_button");
        Assert.Equal(down, anim.CurrentState);
        Call(handler, "Anim_button");
        Assert.Equal(down, anim.CurrentState);
    }

    // --- roller ---

    private sealed class Cart
    {
        public required GameObject Root;
        public required Rigidbody Body;
        public required VehicleController Drive;
        public required Transform Roller;
    }

    /// <summary>
    /// Builds a cart already rolling at the given speed, negative for backwards. The default
    /// heading of 30 keeps the motion off the world axes, so direction has to be judged against the
    /// cart's own forward.
    /// </summary>
    private static Cart MakeCart(HeadlessHost host, float kmh, float heading = 30f)
    {
        var root = new GameObject("Cart");
        root.Transform.Rotation = Rotations.Euler(0, heading, 0);
        Rigidbody body = root.AddComponent<Rigidbody>();
        // Without gravity the cart does not fall, and its velocity stays along its forward axis.
        body.UseGravity = false;
        root.AddComponent<BoxCollider>();
        VehicleController drive = root.AddComponent<VehicleController>();
        // Neutral input keeps keys and throttle from altering the speed that the tests calculate
        // with.
        drive.InputOverride = static _ => (0f, 0f, 0f, false);
        GameObject roller = Child(root, "Roller");
        roller.Transform.LocalRotation = Rotations.Euler(0, 0, 90); // a roller turned on its side still rolls about its own X
        // Starts the components before the velocity is written, so the next step sees a running
        // controller and a moving body.
        host.Step(Frame);
        // Dividing by 3.6 turns km/h into metres per second: 18 becomes 5, and -18 becomes 5
        // backwards.
        body.Velocity = root.Transform.Forward * (kmh / 3.6f);
        body.AngularVelocity = Vector3.Zero;
        host.Step(Frame); // the controller notices the direction
        return new Cart { Root = root, Body = body, Drive = drive, Roller = roller.Transform };
    }

    [Theory]
    [InlineData(18f, 1)]
    [InlineData(-18f, -1)] // backwards: the other way at the same rate
    [InlineData(0f, 0)]
    public void A_roller_turns_with_the_speed_and_the_direction(float kmh, int sign)
    {
        using HeadlessHost host = Host();
        Cart c = MakeCart(host, kmh);
        // A standing cart still reports direction 1, so in the zero row it is the speed, not the
        // direction, that keeps the roller still.
        Assert.Equal(kmh < 0 ? -1 : 1, c.Drive.Direction);
        RoadRoller roller = c.Root.AddComponent<RoadRoller>();
        roller.FrontRoller = c.Roller.GameObject;
        roller.Drive_Ref = c.Drive;
        roller.Speed = 10f;
        Quaternion start = c.Roller.LocalRotation;

        host.RunSeconds(0.5, Frame);
        // The rate is km/h times Speed in degrees per second: 18 * 10 = 180, so half a second
        // gives 90, or -90 in reverse.
        float expected = sign * MathF.Abs(kmh) * 10f * 0.5f; // 90 degrees
        // Multiplying on the right applies the turn in the roller's own frame. On the left it
        // would turn about the cart's X axis, which differs because the roller lies on its side.
        Quaternion want = start * Rotations.Euler(expected, 0, 0);
        Assert.True(Degrees(want, c.Roller.LocalRotation) < 0.5f, $"off by {Degrees(want, c.Roller.LocalRotation)} degrees");
    }

    [Fact]
    public void A_paused_game_stops_the_roller_and_a_missing_vehicle_is_ignored()
    {
        using HeadlessHost host = Host();
        Cart c = MakeCart(host, 18f);
        RoadRoller roller = c.Root.AddComponent<RoadRoller>();
        roller.FrontRoller = c.Roller.GameObject;
        roller.Drive_Ref = c.Drive;
        roller.Speed = 10f;
        // Frames still run while the scaled clock stands still, so exact equality below shows that
        // none of them turned the roller.
        Time.TimeScale = 0f;
        Quaternion start = c.Roller.LocalRotation;
        host.RunSeconds(0.5, Frame);
        Assert.Equal(start, c.Roller.LocalRotation);

        Time.TimeScale = 1f;
        // The clock runs again and the body was never stopped, so only the missing vehicle
        // reference can hold the roller now.
        roller.Drive_Ref = null;
        host.RunSeconds(0.2, Frame);
        Assert.Equal(start, c.Roller.LocalRotation);
    }

    // --- level keeper ---

    [Fact]
    public void A_level_part_follows_the_vehicle_heading_without_pitch_or_roll_and_does_not_drift()
    {
        using HeadlessHost host = Host();
        var vehicle = new GameObject("Vehicle");
        vehicle.Transform.Rotation = Rotations.Euler(12, 90, -8); // nose up and leaning, facing +X
        GameObject part = Child(vehicle, "Grain");
        part.Transform.LocalRotation = Rotations.Euler(0, 10, 0); // placed turned a little on the vehicle
        part.AddComponent<FrontSnowRot>();
        host.Step();
        // The vehicle's yaw of 90 plus the part's own 10 gives 100, while the pitch of 12 and roll
        // of -8 must leave no trace.
        AssertLevel(part.Transform, 100);
        host.RunSeconds(1);
        AssertLevel(part.Transform, 100); // no spin under a turned parent

        vehicle.Transform.Rotation = Rotations.Euler(-5, 200, 4); // the vehicle turns and tilts the other way
        Time.TimeScale = 0f; // and the part keeps correcting while paused
        host.Step();
        // 200 + 10 = 210: the part's original offset survives both the earlier corrections and the
        // new tilt.
        AssertLevel(part.Transform, 210);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_an_unturned_parent_or_none_the_heading_is_the_local_heading(bool parented)
    {
        using HeadlessHost host = Host();
        var part = new GameObject("Part");
        if (parented)
            part.Transform.SetParent(new GameObject("Root").Transform, false);
        // With no turn above it, the local yaw of 75 is also the world heading; the pitch of 30
        // and roll of 20 must vanish.
        part.Transform.LocalRotation = Rotations.Euler(30, 75, 20);
        part.AddComponent<FrontSnowRot>();
        host.Step();
        AssertLevel(part.Transform, 75);
        host.RunSeconds(0.5);
        AssertLevel(part.Transform, 75);
    }

    // --- scrolling texture ---

    private static (TextureMoverScript Mover, MeshRenderer Renderer) Mover(bool forward, float speed)
    {
        var go = new GameObject("Water");
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        TextureMoverScript m = go.AddComponent<TextureMoverScript>();
        m.Forward = forward;
        // Both fields are set after AddComponent but before the next step, which is when the mover
        // settles its direction.
        m.scrollSpeed = speed;
        return (m, r);
    }

    [Theory]
    [InlineData(true, 0.5f, -2f)]
    [InlineData(false, 0.5f, 2f)]
    [InlineData(true, -0.25f, 1f)]
    public void The_offset_follows_the_clock(bool forward, float speed, float after4s)
    {
        using HeadlessHost host = Host();
        (TextureMoverScript _, MeshRenderer r) = Mover(forward, speed);
        Material shared = r.SharedMaterial;
        host.RunSeconds(4);
        // The offset is elapsed time times speed, negated when Forward is set: 4 * 0.5 gives -2
        // forward and 2 otherwise, and 4 * -0.25 forward gives 1. It is not wrapped into 0 to 1.
        Assert.Equal(after4s, r.Material.GetTextureOffset("_MainTex").X, 3);
        Assert.Equal(0f, r.Material.GetTextureOffset("_MainTex").Y);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex")); // only this renderer's own copy moves
    }

    [Fact]
    public void The_direction_flips_once_movers_stay_in_phase_and_a_pause_holds_the_texture()
    {
        using HeadlessHost host = Host();
        (TextureMoverScript first, MeshRenderer a) = Mover(true, 0.5f);
        host.RunSeconds(1);
        // Re-enabling must not negate the speed a second time, which would bring it back to +0.5.
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        (TextureMoverScript _, MeshRenderer b) = Mover(true, 0.5f); // starts a second later
        host.RunSeconds(1);
        Assert.Equal(-0.5f, first.scrollSpeed);
        // Two seconds at -0.5 give -1. The second mover has lived for only one of them yet must
        // match, since the offset comes from the shared clock and not from a running sum.
        Assert.Equal(-1f, a.Material.MainTextureOffset.X, 3);
        Assert.Equal(a.Material.MainTextureOffset, b.Material.MainTextureOffset);

        Time.TimeScale = 0f;
        host.RunSeconds(1);
        Assert.Equal(-1f, a.Material.MainTextureOffset.X, 3);
    }

    // --- engine shake ---

    [Fact]
    public void Switching_on_shakes_slightly_for_100_seconds_then_rests_where_it_was()
    {
        using HeadlessHost host = Host();
        var body = new GameObject("Body");
        body.SetActive(false);
        Quaternion rest = Rotations.Euler(0, 40, 0);
        body.Transform.LocalRotation = rest;
        body.AddComponent<vehicle_Shake>();
        host.Step();
        Assert.Equal(rest, body.Transform.LocalRotation); // nothing while switched off

        body.SetActive(true);
        // The shake starts within SetActive itself, before any step has run.
        Assert.Equal(1, Tweens.ActiveCount);
        float most = 0f;
        bool moved = false;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            float d = Degrees(rest, body.Transform.LocalRotation);
            most = MathF.Max(most, d);
            moved |= d > 0.01f;
        }
        Assert.True(moved);
        // Up to 0.3 degrees on each of three axes combine to at most 0.3 * sqrt(3), about 0.52;
        // the extra 0.01 absorbs rounding.
        Assert.True(most <= 0.3f * MathF.Sqrt(3f) + 0.01f, $"shook {most} degrees");

        Time.TimeScale = 0f;
        Quaternion paused = body.Transform.LocalRotation;
        host.RunSeconds(0.5);
        Assert.Equal(paused, body.Transform.LocalRotation);
        Time.TimeScale = 1f;

        // Time already spent shaking comes on top of these 100 seconds, so the tween is sure to
        // have ended and put the rest rotation back.
        host.RunSeconds(100);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.True(Degrees(rest, body.Transform.LocalRotation) < 1e-3f);

        body.SetActive(false);
        body.SetActive(true); // each switching on starts a further shake
        Assert.Equal(1, Tweens.ActiveCount);
    }

    // --- the gameplay scene ---

    [Fact]
    public void In_the_gameplay_scene_the_tractor_is_painted_and_the_drive_controls_raise_the_hitched_plow()
    {
        using var game = new ShippedGame();
        // Chosen before Start, because the tractor is painted as the scene comes up; 2 selects
        // green.
        MainMenu_Manager.player_No = 2;
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        game.Host.RunSeconds(0.2);
        Transform tractor = gm.Tractor!.Transform;
        Material bonnet = tractor.Find("Body/Bonnet")!.GetComponent<MeshRenderer>()!.SharedMaterial;
        Assert.Equal("TractorGreen", bonnet.Name);
        foreach (string part in new[] { "Cab/RoofTrim", "Mudguards/RearGuardL", "Mudguards/FrontGuardR" })
            Assert.Same(bonnet, tractor.Find(part)!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Contains(Log.Entries, e => e.Message == "currentplayer2");

        GameObject canvas = GameObject.Find("Drive_Canvas")!;
        Button raise = canvas.Transform.Find("Raise_Button")!.GetComponent<Button>()!;
        Button lower = canvas.Transform.Find("Lower_Button")!.GetComponent<Button>()!;
        // No implement is hitched yet, so there is nothing for the buttons to move and they stay
        // hidden.
        Assert.False(raise.GameObject.ActiveSelf || lower.GameObject.ActiveSelf);

        GameObject plow = tractor.Find("Implements/Plow")!.GameObject;
        Transform headstock = plow.Transform.Find("Headstock")!;
        Transform worker = plow.Transform.Find("Worker")!;
        // Both positions are read before the plow is active, giving the lowered pose that later
        // checks measure against.
        Vector3 down = headstock.LocalPosition;
        Vector3 workerAt = worker.LocalPosition;
        plow.SetActive(true); // hitched
        game.Host.RunSeconds(1);
        Assert.True(raise.GameObject.ActiveSelf && lower.GameObject.ActiveSelf);
        Assert.Equal(down, headstock.LocalPosition);

        raise.Press();
        game.Host.RunSeconds(1);
        Assert.Equal("Plow up", plow.GetComponent<Animator>()!.CurrentState);
        // One second is enough for the up state to lift the headstock by its full 0.45.
        Assert.Equal(down.Y + 0.45f, headstock.LocalPosition.Y, 3);
        Assert.Equal(workerAt, worker.LocalPosition); // the tile worker stays where it works
        lower.Press();
        game.Host.RunSeconds(1);
        Assert.Equal(down.Y, headstock.LocalPosition.Y, 3);

        plow.SetActive(false); // dropped
        // Checked without another step, so the buttons must hide as soon as the plow is switched
        // off.
        Assert.False(raise.GameObject.ActiveSelf || lower.GameObject.ActiveSelf);
    }
}
