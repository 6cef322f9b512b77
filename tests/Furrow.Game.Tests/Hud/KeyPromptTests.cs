using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Hud;

[Collection("Engine statics")]
public sealed class KeyPromptTests
{
    private static Dictionary<string, string> Prompts() =>
        SceneManager.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<KeyPrompt>())
            .ToDictionary(p => p.Action, p => p.GetComponent<Text>()!.Content);

    [Fact]
    public void The_driving_controls_name_their_bound_keys_and_switch_to_the_gamepad_when_it_is_used()
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot);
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
        Input.SetKey(KeyCode.GamepadX, false);
        host.Step();
        Dictionary<string, string> pad = Prompts();
        Assert.Equal(("Pad X", "Pad Y", "Stick up"), (pad["Handbrake"], pad["View"], pad["Drive"]));

        Input.SetKey(KeyCode.S, true);
        host.Step();
        Assert.Equal("L Shift", Prompts()["Handbrake"]);
    }
}
