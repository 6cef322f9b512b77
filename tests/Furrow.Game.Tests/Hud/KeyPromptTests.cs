/*
 * Checks that on-screen key prompts, the pause and hint keys and the big map's help text follow
 * the current control bindings and the device used last. Two kinds of setup are used: a full level
 * started through LevelRunner, or the drone canvas alone. Each test changes a binding or taps a
 * key, steps the host so that the texts can update, and reads them again. Bindings are static, and
 * the tests count on starting from the default ones, such as Space for the handbrake.
 */
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Hud;

/// <summary>
/// Shares its xUnit collection with the other HUD tests, so no two of them touch the static input
/// and scene state at once.
/// </summary>
[Collection("Engine statics")]
public sealed class KeyPromptTests
{
    /// <summary>
    /// Takes a snapshot keyed by action, so it must be called again after a change. Two prompts for
    /// the same action would throw on the duplicate key, and so would a prompt without a Text
    /// beside it.
    /// </summary>
    private static Dictionary<string, string> Prompts() =>
        SceneManager.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<KeyPrompt>())
            .ToDictionary(p => p.Action, p => p.GetComponent<Text>()!.Content);

    [Fact]
    public void The_driving_controls_name_their_bound_keys_and_switch_to_the_gamepad_when_it_is_used()
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot);
        // Bound before the level starts, so the prompts have to take the changed key from their
        // first display on.
        ControlBindings.Bind(ControlBindings.Find("Handbrake")!, KeyCode.LeftShift);
        LevelRunner.Start(host, ModeType.TunnelConstruction, 1);
        host.RunSeconds(1, LevelRunner.Frame);
        Dictionary<string, string> keys = Prompts();
        Assert.Equal("W", keys["Drive"]);
        Assert.Equal("S", keys["Reverse"]);
        Assert.Equal(("A", "D"), (keys["SteerLeft"], keys["SteerRight"]));
        Assert.Equal(("L Shift", "C"), (keys["Handbrake"], keys["View"]));

        Input.SetKey(KeyCode.GamepadX, true);
        host.Step();
        // The button is released before the texts are read: the prompts must stay on the gamepad
        // after its last press, not only while it is held.
        Input.SetKey(KeyCode.GamepadX, false);
        host.Step();
        Dictionary<string, string> pad = Prompts();
        Assert.Equal(("Pad X", "Pad Y", "Stick up"), (pad["Handbrake"], pad["View"], pad["Drive"]));

        // One keyboard key is enough to switch back, and the earlier rebinding must have survived
        // the time on the gamepad.
        Input.SetKey(KeyCode.S, true);
        host.Step();
        Assert.Equal("L Shift", Prompts()["Handbrake"]);
    }

    /// <summary>
    /// Gives the press and the release a frame each, so two taps in a row count as two presses.
    /// </summary>
    private static void Tap(HeadlessHost host, KeyCode k)
    {
        Input.SetKey(k, true);
        host.Step();
        Input.SetKey(k, false);
        host.Step();
    }

    [Fact]
    public void The_pause_and_hint_keys_press_the_hud_buttons_and_follow_a_rebinding()
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot);
        ControlBindings.Bind(ControlBindings.Find("Pause")!, KeyCode.K);
        LevelRunner.Start(host, ModeType.TunnelConstruction, 1);
        host.RunSeconds(4, LevelRunner.Frame);
        GamePlay_UiManager hud = GamePlay_UiManager.instance!;
        // P is the key that was replaced, so it must do nothing now. Testing it first shows that
        // the binding moved and was not just added to.
        Tap(host, KeyCode.P);
        Assert.False(hud.PausePanel!.ActiveSelf);
        Tap(host, KeyCode.K);
        Assert.True(hud.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The same key resumes, one press at a time.
        Tap(host, KeyCode.K);
        Assert.False(hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // Only the change is checked, since the hint may be showing or hidden by this point in the
        // level.
        bool hint = hud.HintVisible;
        Tap(host, KeyCode.H);
        Assert.NotEqual(hint, hud.HintVisible);
    }

    [Fact]
    public void Prompts_and_the_big_map_hint_follow_a_rebinding_made_during_play()
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot);
        LevelRunner.Start(host, ModeType.TunnelConstruction, 1);
        host.RunSeconds(2, LevelRunner.Frame);
        Assert.Equal("Space", Prompts()["Handbrake"]);
        // Single throws unless the scene has exactly one big map.
        BigMap map = SceneManager.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<BigMap>(true)).Single();
        Assert.NotNull(map.Hint);

        // As from the pause card's settings: the level keeps running with the new keys.
        ControlBindings.Bind(ControlBindings.Find("Handbrake")!, KeyCode.B);
        ControlBindings.Bind(ControlBindings.Find("Map")!, KeyCode.N);
        host.Step();
        Assert.Equal("B", Prompts()["Handbrake"]);
        Tap(host, KeyCode.N);
        Assert.True(map.IsOpen);
        Assert.Equal("Drag the map or use the arrow keys to look around. N or Escape closes it.", map.Hint!.Content);
        // The gamepad closes a map that the keyboard opened, and the next tap opens it again, now
        // with the help text worded for the gamepad.
        Tap(host, KeyCode.GamepadSelect);
        Assert.False(map.IsOpen);
        Tap(host, KeyCode.GamepadSelect);
        Assert.Equal("Drag the map or use the stick to look around. Pad Select or Pad B closes it.", map.Hint.Content);
        // Keyboard and gamepad keys are kept apart for an action: this replaces only the gamepad's
        // key, so the keyboard wording below still names N. The map is open meanwhile, so its text
        // has to update in place.
        ControlBindings.Bind(ControlBindings.Find("Map")!, KeyCode.GamepadLeftStick);
        host.Step();
        Assert.Equal("Drag the map or use the stick to look around. Pad L3 or Pad B closes it.", map.Hint.Content);
        Assert.Equal("Drag the map or use the arrow keys to look around. N or Escape closes it.", BigMap.HintText(pad: false));
    }

    [Fact]
    public void The_drone_buttons_name_the_climb_and_descend_keys_bound_now()
    {
        using var host = new HeadlessHost(ShippedGame.ContentRoot, null, 1, new GameModule());
        Screen.SetSize(1280, 720);
        GameObject canvas = EngineObject.Instantiate(PrefabLibrary.LoadOrThrow("gameplay/DroneCanvas"));
        host.Step();
        // Looks the text up afresh on each call, so the same helper serves before and after a
        // rebinding.
        string Prompt(string button) => canvas.Transform.Find(button + "/KeyPrompt")!.GameObject.GetComponent<Text>()!.Content;
        Assert.Equal(("L Shift", "L Ctrl"), (Prompt("Up"), Prompt("Down")));
        // The handbrake's key for the climb: the driving prompts keep it too.
        ControlBindings.Bind(ControlBindings.Climb, KeyCode.Space);
        host.Step();
        Assert.Equal(("Space", "L Ctrl"), (Prompt("Up"), Prompt("Down")));
        // The pressed button is neither of the two that the prompts then name; using the gamepad
        // at all is what switches them.
        Input.SetKey(KeyCode.GamepadA, true);
        host.Step();
        Input.SetKey(KeyCode.GamepadA, false);
        host.Step();
        Assert.Equal(("Pad RT", "Pad LT"), (Prompt("Up"), Prompt("Down")));
    }
}
