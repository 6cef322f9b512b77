/*
 * Runs small scene components in a headless host and checks when they fire events, switch objects
 * or turn. Components that read their settings on being enabled are added to an inactive object,
 * given their fields and only then switched on. Game time moves only when a test steps the host,
 * so the expected moments can be worked out from the step sizes. Each test has its own host,
 * disposed afterwards.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.SceneUtils;

[Collection("Engine statics")]
public sealed class SceneUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new(null, null, 1, new GameModule());

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The trigger test passes these colliders straight to OnTriggerEnter, so the tag decides the
    /// outcome and no physics contact is needed.
    /// </summary>
    private static Collider Tagged(string tag, Transform? parent = null)
    {
        var go = new GameObject(tag) { Tag = tag };
        if (parent is not null)
            go.Transform.SetParent(parent);
        go.Transform.Position = new Vector3(0, 50, 0);
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Trigger_event_fires_once_for_the_player_always_for_the_tractor_and_removes_traffic()
    {
        var te = new GameObject("Gate").AddComponent<TriggerEvent>();
        int fired = 0;
        te.OnTrigger.AddListener(() => fired++);
        Behaviour b = te;
        b.OnTriggerEnter(Tagged("Tractor"));
        b.OnTriggerEnter(Tagged("Tractor"));
        Assert.Equal(2, fired);
        var car = new GameObject("Car");
        // The tagged collider is a child, yet the parent car is what must go; the step that
        // follows gives the removal time to take effect.
        b.OnTriggerEnter(Tagged("Trafic", car.Transform));
        _host.Step();
        Assert.False(car.IsAlive());
        Assert.Equal(2, fired);
        b.OnTriggerEnter(Tagged("Player"));
        Assert.Equal(3, fired);
        // Switching the gate off is what limits the player to one event, while the tractor left it
        // active.
        Assert.False(te.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hide_counts_real_time_from_each_switch_on_and_delay_counts_scaled_time()
    {
        GameObject go = new("Toast");
        go.SetActive(false);
        go.AddComponent<HideGameObject>().time = 2f;
        go.SetActive(true);
        // Uses 1.5 of the 2 seconds before switching off and on. Still being visible 1.9 seconds
        // later shows the count began again, and hiding after 2.1 with TimeScale at 0 shows that
        // it ignores scaled time.
        _host.RunSeconds(1.5, 0.05);
        go.SetActive(false);
        go.SetActive(true);
        Time.TimeScale = 0f;
        _host.RunSeconds(1.9, 0.05);
        Assert.True(go.ActiveSelf);
        _host.RunSeconds(0.2, 0.05);
        Assert.False(go.ActiveSelf);

        var d = new GameObject("Delay").AddComponent<Delay_Event>();
        int fired = 0;
        d.DealyEvent.AddListener(() => fired++);
        d.Call_After_Delay(3f);
        // Five seconds at scale 0 add nothing to the three-second delay; at scale 1 it needs 3
        // seconds, plus one 0.05 step of margin.
        _host.RunSeconds(5, 0.05);
        Assert.Equal(0, fired);
        Time.TimeScale = 1f;
        _host.RunSeconds(3.05, 0.05);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Image_fill_takes_two_seconds_each_way_and_lists_switch_with_enable()
    {
        var go = new GameObject("Glow");
        go.SetActive(false);
        Image img = go.AddComponent<Image>();
        img.FillAmount = 0f;
        go.AddComponent<ImageFill>();
        go.SetActive(true);
        // After 1.95 of 2 seconds the fill should be near 0.975. The next 0.1 carries it past the
        // turn, and one more second brings it down to about a half.
        _host.RunSeconds(1.95, 0.05);
        Assert.InRange(img.FillAmount, 0.95f, 1f);
        _host.RunSeconds(0.1, 0.05);
        _host.RunSeconds(1.0, 0.05);
        Assert.InRange(img.FillAmount, 0.4f, 0.6f);

        var on = new GameObject("On");
        var off = new GameObject("Off");
        var holder = new GameObject("Switch");
        holder.SetActive(false);
        ObjectOnOffSc sw = holder.AddComponent<ObjectOnOffSc>();
        // The null entry checks that an empty slot in the list is passed over.
        sw.ObjectToOn = [on, null];
        sw.ObjectToOff = [off];
        on.SetActive(false);
        holder.SetActive(true);
        Assert.True(on.ActiveSelf && !off.ActiveSelf);
        holder.SetActive(false);
        Assert.True(!on.ActiveSelf && off.ActiveSelf);
    }

    [Fact]
    public void Information_panel_shows_until_dismissed_once_this_run()
    {
        GameObject Panel(string n) => new(n);
        GameObject info = Panel("Info"), bg = Panel("BG"), menu = Panel("Menu");
        var host = new GameObject("Holder");
        host.SetActive(false);
        Information_Pannel_Sc ip = host.AddComponent<Information_Pannel_Sc>();
        (ip.information_pannel, ip.BG, ip.MainMenu) = (info, bg, menu);
        host.SetActive(true);
        Assert.Equal((true, false, false), (info.ActiveSelf, bg.ActiveSelf, menu.ActiveSelf));
        ip.DeActive_bool();
        // Switching the holder off and on runs its enable code again, and the dismissal must
        // outlast that, so the menu shows in place of the panel.
        host.SetActive(false);
        host.SetActive(true);
        Assert.Equal((false, true, true), (info.ActiveSelf, bg.ActiveSelf, menu.ActiveSelf));
    }

    [Fact]
    public void Ferris_wheel_cabins_turn_every_seventh_physics_step()
    {
        var target = new GameObject("Hub").Transform;
        target.Position = new Vector3(10, 0, 0);
        var cabin = new GameObject("Cabin");
        var wheel = new GameObject("Wheel");
        wheel.SetActive(false);
        Ferris_Wheel fw = wheel.AddComponent<Ferris_Wheel>();
        fw.doli = [cabin];
        fw.lookAtPos = target;
        wheel.SetActive(true);
        int turns = 0;
        Quaternion last = cabin.Transform.Rotation;
        // 21 steps with a turn on each seventh give 3 turns.
        for (int i = 0; i < 21; i++)
        {
            _host.Step(0.02);
            // The small threshold keeps rounding noise from counting as a turn.
            if (Rotations.Angle(last, cabin.Transform.Rotation) > 0.01f)
                turns++;
            last = cabin.Transform.Rotation;
            target.Position = new Vector3(10, 0, i + 1); // the hub moves so every re-aim shows
        }
        Assert.Equal(3, turns);
    }
}
