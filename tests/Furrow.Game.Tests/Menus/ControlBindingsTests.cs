/*
 * Exercises key and gamepad bindings from three ends: the ControlBindings calls, the stored
 * preferences, and the controls page of the settings menu. Each test opens a fresh menu scene,
 * changes a binding, then holds keys through the engine's Input and steps frames to see what the
 * game reads. The recurring rule is that two controls in use at the same time may not share a key,
 * so binding a taken key swaps it, while driving and drone controls may share one. ResetToDefaults
 * must bring back each action's own Key and Pad.
 */
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Menus;

/// <summary>
/// Input, Prefs and ControlBindings are static, and xUnit does not run tests of one collection in
/// parallel with each other, so they can't disturb each other's keys.
/// </summary>
[Collection("Engine statics")]
public sealed class ControlBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own scene
    /// and disposes it.
    /// </summary>
    private readonly MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    private static ControlAction A(string name) => ControlBindings.Find(name)!;

    /// <summary>
    /// Changes the key and then steps one frame so the game sees it. The key stays down until a
    /// second call with false, so a test must release it before checking another key for the same
    /// action.
    /// </summary>
    private void Hold(KeyCode k, bool down)
    {
        Input.SetKey(k, down);
        _m.Host.Step();
    }

    [Fact]
    public void A_free_key_takes_over_the_action_and_the_old_key_lets_go()
    {
        _m.Open();
        // Null means that no other action had to give up a key.
        Assert.Null(ControlBindings.Bind(A("Handbrake"), KeyCode.LeftShift));
        Assert.Equal(KeyCode.LeftShift, ControlBindings.Get(A("Handbrake"), false));
        // The binding is stored as the number of the KeyCode, under the action's name.
        Assert.Equal((int)KeyCode.LeftShift, Prefs.GetInt("Settings.Key.Handbrake"));
        Hold(KeyCode.Space, true);
        Assert.False(VehicleInput.ReadHandbrake());
        Hold(KeyCode.Space, false);
        Hold(KeyCode.LeftShift, true);
        Assert.True(VehicleInput.ReadHandbrake());
    }

    /// <summary>
    /// The displaced action receives the key the first one had: Handbrake on Space takes W from
    /// Drive, so Drive ends up on Space.
    /// </summary>
    [Theory]
    [InlineData("Handbrake", KeyCode.W, "Drive", KeyCode.Space)]
    [InlineData("SteerLeft", KeyCode.D, "SteerRight", KeyCode.A)]
    [InlineData("View", KeyCode.GamepadX, "Handbrake", KeyCode.GamepadY)]
    [InlineData("Map", KeyCode.H, "Hint", KeyCode.M)]
    [InlineData("Map", KeyCode.GamepadStart, "Pause", KeyCode.GamepadSelect)]
    [InlineData("Pause", KeyCode.GamepadSelect, "Map", KeyCode.GamepadStart)]
    public void A_key_another_action_holds_is_swapped_with_it(string action, KeyCode key, string other, KeyCode otherGets)
    {
        _m.Open();
        ControlAction? moved = ControlBindings.Bind(A(action), key);
        Assert.Same(A(other), moved);
        // IsPad picks the device slot, since each action has a keyboard and a gamepad binding that
        // change separately.
        Assert.Equal(key, ControlBindings.Get(A(action), ControlBindings.IsPad(key)));
        Assert.Equal(otherGets, ControlBindings.Get(A(other), ControlBindings.IsPad(key)));
        // No device key drives two actions.
        foreach (bool pad in new[] { false, true })
        {
            // None is dropped before counting, because several actions may have no button at once.
            KeyCode[] keys = [.. ControlBindings.Actions.Select(a => ControlBindings.Get(a, pad)).Where(k => k != KeyCode.None)];
            Assert.Equal(keys.Length, keys.Distinct().Count());
        }
    }

    [Fact]
    public void A_swap_moves_the_axes_too_and_reset_brings_the_defaults_back()
    {
        _m.Open();
        ControlBindings.Bind(A("Handbrake"), KeyCode.W);
        Hold(KeyCode.Space, true);
        // Drive took Space in the swap, so Space now pushes the vertical axis to 1 and no longer
        // pulls the handbrake.
        Assert.Equal(1f, Input.GetAxis(Input.Vertical));
        Assert.False(VehicleInput.ReadHandbrake());
        Hold(KeyCode.Space, false);

        ControlBindings.ResetToDefaults();
        // An action's Key and Pad remain its defaults whatever is bound, which makes them the
        // yardstick after a reset.
        foreach (ControlAction a in ControlBindings.Actions)
            Assert.Equal((a.Key, a.Pad), (ControlBindings.Get(a, false), ControlBindings.Get(a, true)));
        Hold(KeyCode.Space, true);
        Assert.True(VehicleInput.ReadHandbrake());
        Assert.Equal(0f, Input.GetAxis(Input.Vertical));
    }

    [Theory]
    [InlineData("Handbrake", KeyCode.Escape)]        // kept for the menus
    [InlineData("Handbrake", KeyCode.Return)]
    [InlineData("Handbrake", KeyCode.GamepadA)]
    [InlineData("Handbrake", KeyCode.F11)]
    [InlineData("Drive", KeyCode.GamepadX)]          // the drive is on the triggers, not a button
    [InlineData("Handbrake", (KeyCode)9999)]         // no such key
    public void A_key_that_cannot_be_bound_changes_nothing(string action, KeyCode key)
    {
        _m.Open();
        // Null is also what a plain successful bind returns, so it does not show a refusal by
        // itself; the unchanged bindings and the absent preference below do.
        Assert.Null(ControlBindings.Bind(A(action), key));
        foreach (ControlAction a in ControlBindings.Actions)
            Assert.Equal((a.Key, a.Pad), (ControlBindings.Get(a, false), ControlBindings.Get(a, true)));
        Assert.False(Prefs.HasKey(ControlBindings.KeyName(A(action))));
    }

    /// <summary>
    /// Columns are the preference name, the raw number stored there, and the key that must be read
    /// back. Most rows fall back to the default; Climb on Space is accepted because it may share
    /// with the handbrake.
    /// </summary>
    [Theory]
    [InlineData("Settings.Key.Handbrake", 9999, KeyCode.Space)]                 // a key this device does not have
    [InlineData("Settings.Key.Handbrake", (int)KeyCode.GamepadY, KeyCode.Space)] // a gamepad button on the keyboard
    [InlineData("Settings.Key.Handbrake", (int)KeyCode.Escape, KeyCode.Space)]
    [InlineData("Settings.Key.Handbrake", (int)KeyCode.W, KeyCode.Space)]      // Drive still holds W
    [InlineData("Settings.Pad.View", (int)KeyCode.A, KeyCode.GamepadY)]         // a letter on the gamepad
    [InlineData("Settings.Pad.View", -5, KeyCode.GamepadY)]
    [InlineData("Settings.Pad.Map", (int)KeyCode.GamepadB, KeyCode.GamepadSelect)]   // kept for the menus
    [InlineData("Settings.Key.Map", (int)KeyCode.P, KeyCode.M)]                      // Pause still holds P
    [InlineData("Settings.Key.Climb", 9999, KeyCode.LeftShift)]
    [InlineData("Settings.Pad.Climb", (int)KeyCode.GamepadA, KeyCode.GamepadRightTrigger)]
    [InlineData("Settings.Key.Climb", (int)KeyCode.Space, KeyCode.Space)]           // shared with the handbrake: never in use together
    [InlineData("Settings.Key.CameraLeft", (int)KeyCode.Space, KeyCode.J)]          // the handbrake holds it and both are in use at once
    [InlineData("Settings.Pad.Screenshot", 0, KeyCode.None)]                         // no button chosen
    [InlineData("Settings.Pad.Screenshot", (int)KeyCode.GamepadX, KeyCode.None)]     // the handbrake holds it
    [InlineData("Settings.Key.Screenshot", (int)KeyCode.F11, KeyCode.F12)]           // full screen keeps F11
    public void A_stored_binding_that_no_longer_exists_reads_as_the_default(string key, int stored, KeyCode expected)
    {
        _m.Open();
        // Writing the preference directly goes round Bind and its checks, so the refusal has to
        // happen on reading.
        Prefs.SetInt(key, stored);
        // The action's name follows the last dot, so "Settings.Pad.View" gives "View", and ".Pad."
        // selects the gamepad slot.
        ControlAction a = A(key[(key.LastIndexOf('.') + 1)..]);
        Assert.Equal(expected, ControlBindings.Get(a, key.Contains(".Pad.", StringComparison.Ordinal)));
        // In each row the handbrake must still work on Space once the bindings are applied, even
        // where its own stored value is unusable.
        ControlBindings.Apply();
        Hold(KeyCode.Space, true);
        Assert.True(VehicleInput.ReadHandbrake());
    }

    /// <summary>
    /// Columns are the action, its new key, the name of the action displaced (null for none),
    /// another action to inspect, and the key that one must then hold. Climb taking Q leaves
    /// TurnLeft with LeftShift, Climb's former key.
    /// </summary>
    [Theory]
    // Drone and driving controls are never in use at once: they may share a key, and binding one
    // leaves the other where it is.
    [InlineData("Climb", KeyCode.Space, null, "Handbrake", KeyCode.Space)]
    [InlineData("Handbrake", KeyCode.LeftShift, null, "Climb", KeyCode.LeftShift)]
    [InlineData("Descend", KeyCode.GamepadY, null, "View", KeyCode.GamepadY)]
    [InlineData("View", KeyCode.GamepadLeftTrigger, null, "Descend", KeyCode.GamepadLeftTrigger)]
    // A control in use at the same time is swapped.
    [InlineData("Climb", KeyCode.Q, "TurnLeft", "TurnLeft", KeyCode.LeftShift)]
    [InlineData("CameraLeft", KeyCode.Space, "Handbrake", "Handbrake", KeyCode.J)]
    [InlineData("Screenshot", KeyCode.M, "Map", "Map", KeyCode.F12)]
    [InlineData("Pause", KeyCode.F12, "Screenshot", "Screenshot", KeyCode.P)]
    // A gamepad button for a control that had none: the one it is taken from is left without.
    [InlineData("Screenshot", KeyCode.GamepadX, "Handbrake", "Handbrake", KeyCode.None)]
    [InlineData("CameraUp", KeyCode.GamepadRightStick, null, "CameraUp", KeyCode.GamepadRightStick)]
    public void The_drone_camera_and_screenshot_controls_rebind_on_their_own(string action, KeyCode key, string? moved, string other, KeyCode otherHas)
    {
        _m.Open();
        bool pad = ControlBindings.IsPad(key);
        ControlAction? m = ControlBindings.Bind(A(action), key);
        // The null-conditional lets one assertion cover both cases: a null expectation matches
        // when nothing was displaced.
        Assert.Equal(moved, m?.Name);
        Assert.Equal(key, ControlBindings.Get(A(action), pad));
        Assert.Equal(otherHas, ControlBindings.Get(A(other), pad));
        // No key drives two controls that are in use at the same time.
        foreach (bool device in new[] { false, true })
        {
            foreach (ControlAction a in ControlBindings.Actions)
            {
                foreach (ControlAction b in ControlBindings.Actions)
                {
                    KeyCode k = ControlBindings.Get(a, device);
                    // A pair fails only if the two actions differ, the key is a real one, they
                    // clash, and both hold it. Leaving out None lets unbound actions coexist.
                    Assert.False(a != b && k != KeyCode.None && a.ClashesWith(b) && ControlBindings.Get(b, device) == k, $"{a.Name} and {b.Name} share {k}");
                }
            }
        }
        ControlBindings.ResetToDefaults();
        foreach (ControlAction a in ControlBindings.Actions)
            Assert.Equal((a.Key, a.Pad), (ControlBindings.Get(a, false), ControlBindings.Get(a, true)));
    }

    [Fact]
    public void A_key_taken_for_the_camera_moves_both_a_driving_and_a_drone_control_off_it()
    {
        _m.Open();
        // Climb joins the handbrake on Space without moving it, so the next call meets two holders
        // of the same key.
        ControlBindings.Bind(A("Climb"), KeyCode.Space);
        // Rebind returns all the actions it displaced, where Bind gives back at most one.
        ControlAction[] moved = ControlBindings.Rebind(A("CameraLeft"), KeyCode.Space);
        Assert.Equal(["Handbrake", "Climb"], moved.Select(a => a.Name));
        // Both receive J, the key CameraLeft gave up. They may share it because a driving and a
        // drone control do not clash.
        Assert.Equal((KeyCode.J, KeyCode.J), (ControlBindings.Get(A("Handbrake"), false), ControlBindings.Get(A("Climb"), false)));
    }

    [Fact]
    public void Climb_and_the_handbrake_read_one_shared_key_and_the_screenshot_follows_its_binding()
    {
        _m.Open();
        ControlBindings.Bind(A("Climb"), KeyCode.Space);
        Hold(KeyCode.Space, true);
        Assert.True(ControlBindings.Held(ControlBindings.Climb));
        Assert.True(VehicleInput.ReadHandbrake());
        Hold(KeyCode.Space, false);
        Assert.False(ControlBindings.Held(ControlBindings.Climb));
        // LeftShift was Climb's key before the bind, so holding it must now do nothing for Climb.
        Hold(KeyCode.LeftShift, true);
        Assert.False(ControlBindings.Held(ControlBindings.Climb));
        Hold(KeyCode.LeftShift, false);
        // The keyboard rebind left Climb's gamepad trigger as it was.
        Hold(KeyCode.GamepadRightTrigger, true);
        Assert.True(ControlBindings.Held(ControlBindings.Climb));
        Hold(KeyCode.GamepadRightTrigger, false);

        Hold(KeyCode.F12, true);
        Assert.True(ControlBindings.Pressed(ControlBindings.Screenshot));
        // F12 is still down during this second frame, which separates Pressed, true for one frame,
        // from Held.
        _m.Host.Step();
        Assert.False(ControlBindings.Pressed(ControlBindings.Screenshot)); // once a press
        Hold(KeyCode.F12, false);
        // One bind per device: the second fills the gamepad slot and leaves F9 in the keyboard
        // slot, so both work below.
        ControlBindings.Bind(ControlBindings.Screenshot, KeyCode.F9);
        ControlBindings.Bind(ControlBindings.Screenshot, KeyCode.GamepadLeftStick);
        Hold(KeyCode.F12, true);
        Assert.False(ControlBindings.Pressed(ControlBindings.Screenshot));
        Hold(KeyCode.F12, false);
        Hold(KeyCode.F9, true);
        Assert.True(ControlBindings.Pressed(ControlBindings.Screenshot));
        Hold(KeyCode.F9, false);
        Hold(KeyCode.GamepadLeftStick, true);
        Assert.True(ControlBindings.Pressed(ControlBindings.Screenshot));
        Hold(KeyCode.GamepadLeftStick, false);

        // The camera keys, as a look direction.
        Hold(KeyCode.L, true);
        Hold(KeyCode.I, true);
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), ControlBindings.CameraKeys());
        Hold(KeyCode.L, false);
        Hold(KeyCode.I, false);
        // A gamepad button bound to CameraLeft feeds the same direction as its key, here -1 in X.
        ControlBindings.Bind(ControlBindings.CameraLeft, KeyCode.GamepadRightBumper);
        Hold(KeyCode.GamepadRightBumper, true);
        Assert.Equal(new System.Numerics.Vector2(-1f, 0f), ControlBindings.CameraKeys());
    }

    [Fact]
    public void The_page_rebinds_a_gamepad_button_for_a_control_that_had_none()
    {
        _m.Open();
        ControlsPage p = OpenControls();
        // Rows on the page follow the order of ControlBindings.Actions, so an action's index there
        // is also its label index.
        int row = Array.IndexOf(ControlBindings.Actions, ControlBindings.Screenshot);
        Assert.Equal(("Screenshot", "F12", "–"), (p.ActionLabels[row].Content, p.KeyLabels[row].Content, p.PadLabels[row].Content));
        _m.Press("SettingPanel/Card/Body/Content/ControlsPage/Screenshot/Pad");
        Assert.Equal((row, true), (p.Capturing, p.CapturingPad));
        _m.Key(KeyCode.GamepadRightStick);
        Assert.Equal("Pad R3", p.PadLabels[row].Content);
        // The handbrake's key for the drone's climb: both keep it, and the page says so.
        _m.Press("SettingPanel/Card/Body/Content/ControlsPage/Climb/Key");
        _m.Key(KeyCode.Space);
        int hb = Array.IndexOf(ControlBindings.Actions, A("Handbrake"));
        // Climb sits six rows above Screenshot, so row - 6 is its label. Adding or moving an
        // action between the two shifts this offset.
        Assert.Equal(("Space", "Space"), (p.KeyLabels[row - 6].Content, p.KeyLabels[hb].Content));
        Assert.Contains("Handbrake keeps it too", p.Status!.Content, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reaches the page by pressing the menu's own buttons, so the scene must have been opened
    /// first.
    /// </summary>
    private ControlsPage OpenControls()
    {
        _m.Press("MainMenuPanel/Settings");
        _m.Press("SettingPanel/Card/Tab2");
        return _m.Part("SettingPanel/Card/Body/Content/ControlsPage").GetComponent<ControlsPage>()!;
    }

    [Fact]
    public void The_page_rebinds_by_the_next_key_pressed_and_says_what_moved()
    {
        _m.Open();
        ControlsPage p = OpenControls();
        // The fixed rows here are 0 for Drive, 4 for Handbrake and 5 for View, and depend on the
        // order of the actions.
        Assert.Equal("Space", p.KeyLabels[4].Content);
        _m.Press("SettingPanel/Card/Body/Content/ControlsPage/Handbrake/Key");
        // Capturing holds the row waiting for a key, and -1 when the page is not listening.
        Assert.Equal(4, p.Capturing);
        Assert.Equal("…", p.KeyLabels[4].Content);
        // Arrows and a gamepad button are not taken for a keyboard binding.
        _m.Key(KeyCode.DownArrow);
        _m.Key(KeyCode.GamepadX);
        Assert.Equal(4, p.Capturing);
        _m.Key(KeyCode.W);
        Assert.Equal(-1, p.Capturing);
        // W belonged to Drive, so the swap must show in both rows, not just the one being edited.
        Assert.Equal(("W", "Space"), (p.KeyLabels[4].Content, p.KeyLabels[0].Content));
        Assert.Contains("Drive / forward", p.Status!.Content, StringComparison.Ordinal);

        // Escape while listening cancels the rebinding and leaves the settings open.
        _m.Press("SettingPanel/Card/Body/Content/ControlsPage/View/Pad");
        Assert.True(p.CapturingPad);
        _m.Key(KeyCode.Escape);
        Assert.Equal(-1, p.Capturing);
        Assert.True(_m.Menu.SettingPanel!.ActiveSelf);
        Assert.Equal("Pad Y", p.PadLabels[5].Content);

        _m.Press("SettingPanel/Card/Body/Content/ControlsPage/Reset");
        Assert.Equal(("Space", "W"), (p.KeyLabels[4].Content, p.KeyLabels[0].Content));
        // With no capture running, the same Escape that cancelled a rebinding now closes the
        // settings.
        _m.Key(KeyCode.Escape);
        Assert.False(_m.Menu.SettingPanel!.ActiveSelf);
    }

    [Fact]
    public void Camera_steering_and_handling_pick_are_stored_from_the_page()
    {
        _m.Open();
        ControlsPage p = OpenControls();
        p.MouseSlider!.Value = 1f;
        p.InvertY!.IsOn = true;
        p.SteeringSlider!.Value = 0f;
        p.HandlingSlider!.Value = 0.8f;
        // Slider positions become whole-number settings: mouse 1 gives 200, steering 0 gives 50
        // and handling 0.8 gives 4.
        Assert.Equal((200, true, 50, 4), (GameSettings.MouseSensitivity, GameSettings.InvertY, GameSettings.SteeringSensitivity, GameSettings.Handling));
        // The steering setting of 50 reaches the vehicle as a factor of 0.5.
        Assert.Equal(0.5f, VehicleInput.SteerSensitivity);
        Assert.Equal("Semi-arcade", p.HandlingValue!.Content);
        // A stored handling of 6 is not accepted and reads back as 0.
        Prefs.SetInt(GameSettings.HandlingKey, 6);
        Assert.Equal(0, GameSettings.Handling);
    }

    [Theory]
    [InlineData(false, KeyCode.N, KeyCode.M)]
    [InlineData(true, KeyCode.GamepadRightBumper, KeyCode.GamepadSelect)]
    public void The_map_control_is_rebound_on_the_page_and_the_big_map_follows_it(bool pad, KeyCode key, KeyCode before)
    {
        _m.Open();
        ControlsPage p = OpenControls();
        int row = Array.IndexOf(ControlBindings.Actions, A("Map"));
        Assert.Equal("Map", p.ActionLabels[row].Content);
        Assert.Equal(ControlsPage.KeyText(before), (pad ? p.PadLabels : p.KeyLabels)[row].Content);
        _m.Press(pad ? "SettingPanel/Card/Body/Content/ControlsPage/Map/Pad" : "SettingPanel/Card/Body/Content/ControlsPage/Map/Key");
        Assert.Equal((row, pad), (p.Capturing, p.CapturingPad));
        _m.Key(key);
        Assert.Equal(ControlsPage.KeyText(key), (pad ? p.PadLabels : p.KeyLabels)[row].Content);
        Assert.Equal(key, ControlBindings.Get(A("Map"), pad));
        Assert.Equal((int)key, Prefs.GetInt(pad ? "Settings.Pad.Map" : "Settings.Key.Map"));

        // The map is created after the rebind and given one frame before any key is sent to it.
        BigMap big = new GameObject("BigMap").AddComponent<BigMap>();
        _m.Host.Step();
        // The old key must leave the map closed, while the new one toggles it open and then shut.
        _m.Key(before);
        Assert.False(big.IsOpen);
        _m.Key(key);
        Assert.True(big.IsOpen);
        _m.Key(key);
        Assert.False(big.IsOpen);

        ControlBindings.ResetToDefaults();
        // The map that is already running must pick up the reset without being created again.
        _m.Key(before);
        Assert.True(big.IsOpen);
    }
}
