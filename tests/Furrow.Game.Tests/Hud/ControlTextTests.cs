/*
 * Checks how tokens such as {key:Brake} in level texts turn into the name of the key or button
 * bound at that moment. The first tests call ControlText and LiveControlText directly, with
 * bindings changed through ControlBindings. A later one plays a shipped level and reads the
 * message and hint on screen while the device and the bindings change. The last one writes a small
 * content folder with bad tokens and expects the content checker to locate each of them. Bindings
 * and input are static, so every test builds its own host and the class stays in the "Engine
 * statics" collection.
 */
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Hud;

/// <summary>Level texts name the keys bound now, on the keyboard and the gamepad, through the HUD too.</summary>
[Collection("Engine statics")]
public sealed class ControlTextTests
{
    /// <summary>
    /// Presses and releases over two frames, so the game sees the key go down and come up and it is
    /// not left held for later steps.
    /// </summary>
    private static void Tap(HeadlessHost host, KeyCode k)
    {
        Input.SetKey(k, true);
        host.Step(LevelRunner.Frame);
        Input.SetKey(k, false);
        host.Step(LevelRunner.Frame);
    }

    [Theory]
    [InlineData("Hold {key:Brake} or BRAKE to reverse.", false, "", "Hold S or BRAKE to reverse.")]
    [InlineData("Hold {key:Brake} or BRAKE to reverse.", true, "", "Hold Stick down or BRAKE to reverse.")]
    [InlineData("Hold {key:Reverse} or BRAKE.", false, "Reverse=K", "Hold K or BRAKE.")]
    [InlineData("{key:climb} climbs, {key:Descend} sinks", false, "Climb=Space", "Space climbs, L Ctrl sinks")]
    [InlineData("{key:Climb} climbs, {key:Descend} sinks", true, "Climb=GamepadY", "Pad Y climbs, Pad LT sinks")]
    [InlineData("Fly with {key:Move}; {key:TurnLeft} and {key:TurnRight} turn.", false, "TurnLeft=Z", "Fly with W A S D; Z and E turn.")]
    [InlineData("Fly with {key:Move}; {key:TurnLeft} turns.", true, "", "Fly with Left stick; (unbound) turns.")]
    [InlineData("Walk with {key:Move}.", false, "Drive=I,Reverse=K", "Walk with I A K D.")]
    [InlineData("Press {key:Drop} or Drop, then {key:Map}.", true, "Drop=GamepadRightStick", "Press Pad R3 or Drop, then Pad Select.")]
    [InlineData("Press {key:Jump} now", false, "", "Press Jump now")]
    [InlineData("Press {key: Gas } now", false, "", "Press W now")]
    [InlineData("Left open {key:Brake", false, "", "Left open Brake")]
    [InlineData("{key:Hint}{key:Pause}", false, "", "HP")]
    public void A_token_reads_as_the_key_or_button_bound_now(string text, bool pad, string binds, string expected)
    {
        using var host = new HeadlessHost(ShippedGame.ContentRoot, null, 1, new GameModule());
        // Each entry has the form Name=Key. Removing empty entries lets a row without rebindings
        // skip the loop.
        foreach (string bind in binds.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] p = bind.Split('=');
            Assert.NotNull(ControlBindings.Find(p[0]));
            ControlBindings.Bind(ControlBindings.Find(p[0])!, Enum.Parse<KeyCode>(p[1]));
        }
        Assert.Equal(expected, ControlText.Expand(text, pad));
    }

    [Fact]
    public void A_text_without_tokens_is_handed_back_as_it_is_and_bad_tokens_are_named()
    {
        using var host = new HeadlessHost(ShippedGame.ContentRoot, null, 1, new GameModule());
        // Braces without the key: prefix are ordinary text, so this counts as having no tokens.
        string plain = "Plough the field until the bar is full {not a token}.";
        // Same compares references: a text without tokens must come back as the very same string,
        // not as an equal copy.
        Assert.Same(plain, ControlText.Expand(plain, false));
        Assert.Same(plain, ControlText.Expand(plain));
        var live = new LiveControlText();
        Assert.Same(plain, live.Get(plain));
        Assert.False(live.Stale);
        Assert.Equal("", ControlText.Expand(null, true));

        // A steady text with tokens is expanded once, not on every read.
        string tokens = "Hold {key:Brake} or BRAKE";
        string first = live.Get(tokens);
        Assert.Same(first, live.Get(tokens));
        // The Brake token is served by the Reverse control, so rebinding Reverse makes the held
        // text stale. Refresh expands the remembered source text again, without being given it.
        ControlBindings.Bind(ControlBindings.Find("Reverse")!, KeyCode.K);
        Assert.True(live.Stale);
        Assert.Equal("Hold K or BRAKE", live.Refresh());

        Assert.Empty(ControlText.Faults(plain));
        Assert.Empty(ControlText.Faults("{key:Move} {key:brake} {key:Gas} {key:CameraUp}"));
        // Drop is a real control and raises nothing, which leaves the unknown Jump and the
        // unclosed Drive, reported in text order.
        string[] faults = [.. ControlText.Faults("{key:Jump} then {key:Drop} then {key:Drive")];
        Assert.Equal(2, faults.Length);
        Assert.StartsWith("'{key:Jump}' names no control", faults[0], StringComparison.Ordinal);
        Assert.StartsWith("a control token is not closed", faults[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_message_and_its_hint_name_the_rebound_key_and_follow_the_device_while_shown()
    {
        using var game = new ShippedGame();
        // Bound before the level starts, so the message is expanded with B from its first typed
        // letter.
        ControlBindings.Bind(ControlBindings.Climb, KeyCode.B);
        // Modern level 2: the drone licence, whose first message names the climb control.
        GamePlayManager gm = game.Start(ModeType.CareerMode, 1);
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        // Typing starts on the expanded text: no part of a token is ever on screen.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            game.Host.Step(LevelRunner.Frame);
            // Checked on every frame, because a token expanded after typing began would show its
            // brace for a moment only. The content may still be null early on.
            Assert.DoesNotContain("{", ui.ObjectiveDescription!.Content ?? "", StringComparison.Ordinal);
        }
        // The OK button is showing by now, so the message can be compared as a finished text.
        Assert.True(ui.OkBtn!.ActiveSelf);
        Assert.StartsWith("Drone licence: hold B or UP to climb and steer with W A S D. Fly through", ui.ObjectiveDescription!.Content, StringComparison.Ordinal);

        ui.hint_Toggle();
        game.Host.Step(LevelRunner.Frame);
        Assert.Equal("Hold B or UP to climb, L Ctrl or DOWN to sink. W A S D or the on-screen stick flies; Q and E turn.", ui.hint_Text!.Content);

        // The player picks up the gamepad: both texts on screen name its buttons.
        Tap(game.Host, KeyCode.GamepadDpadUp);
        // The earlier binding of B changed only the keyboard side, so the gamepad still offers its
        // own Pad RT for climbing.
        Assert.StartsWith("Drone licence: hold Pad RT or UP to climb and steer with Left stick", ui.ObjectiveDescription.Content, StringComparison.Ordinal);
        Assert.StartsWith("Hold Pad RT or UP to climb, Pad LT or DOWN to sink.", ui.hint_Text.Content, StringComparison.Ordinal);
        // A rebinding made while they show (the pause card's settings) is named at once.
        ControlBindings.Bind(ControlBindings.Climb, KeyCode.GamepadY);
        game.Host.Step(LevelRunner.Frame);
        Assert.StartsWith("Hold Pad Y or UP", ui.hint_Text.Content, StringComparison.Ordinal);
        // Neither the button press nor the rebinding may advance the level while its message is
        // up.
        Assert.Equal(0, gm.currentObjective);
    }

    [Fact]
    public void The_content_check_locates_a_token_naming_no_control_in_a_scene_a_prefab_and_a_sequence()
    {
        // A fresh name per run keeps leftovers of an aborted run out of the check; the finally
        // block removes the folder.
        string root = Path.Combine(Path.GetTempPath(), "furrow-tokens-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "prefabs"));
            Directory.CreateDirectory(Path.Combine(root, "sequences"));
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Play"] }""");
            File.WriteAllText(Path.Combine(root, "scenes", "Play.scene.json"), """
                { "objects": [
                  { "name": "HUD", "components": [ { "type": "Text", "Content": "Hold {key:Brake} or BRAKE" } ] },
                  { "name": "Sign", "components": [ { "type": "Text",
                    "Content": "Press {key:Jump} to jump" } ] },
                  { "prefab": "Board", "name": "Board" },
                  { "name": "Player", "components": [ { "type": "SequencePlayer", "Sequence": { "asset": "sequence:Intro" } } ] }
                ] }
                """);
            File.WriteAllText(Path.Combine(root, "prefabs", "Board.prefab.json"), """
                { "name": "Board", "components": [ { "type": "Text", "Content": "Open {key:Map" } ] }
                """);
            File.WriteAllText(Path.Combine(root, "sequences", "Intro.json"), """
                { "tracks": [ { "kind": "SubtitleTrack", "bind": "HUD", "clips": [
                  { "start": 0, "duration": 2, "subtitleData": { "text": "Fly with {key:Move} and {key:Hover}" } } ] } ] }
                """);
            using var host = new HeadlessHost(null, null, 1, new GameModule());
            var errors = new StringWriter();
            // Normal output is discarded and only the error output is kept. ControlTextCheck.Check
            // is passed in as an extra check, and the run returns 1 when faults are found.
            int code = ContentChecker.Run(root, TextWriter.Null, errors, [ControlTextCheck.Check]);
            string said = errors.ToString();
            Assert.True(code == 1, said);
            Assert.Contains(Path.Combine("scenes", "Play.scene.json") + ":4:16: '{key:Jump}' names no control", said, StringComparison.Ordinal);
            Assert.Contains(Path.Combine("prefabs", "Board.prefab.json") + ":1:65: a control token is not closed", said, StringComparison.Ordinal);
            Assert.Contains(Path.Combine("sequences", "Intro.json") + ":2:58: '{key:Hover}' names no control", said, StringComparison.Ordinal);
            // The valid token in the HUD object must not be mentioned, and the total of 3 rules
            // out further reports.
            Assert.DoesNotContain("{key:Brake}", said, StringComparison.Ordinal);
            Assert.Contains("3 faults", said, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
