/*
 * Checks from end to end that the autopilot's run can be repeated. A headless run writes its
 * inputs as a script; the test adds a screenshot and a quit, and a windowed run replays it. The
 * two runs have separate data directories, so equal cash in both shows that the replay earned its
 * own reward. The screenshot is then sampled for the completion panel.
 */
using System.Text.Json;

namespace Furrow.Desktop.Tests.Window;

/// <summary>The autopilot's inputs, written headless, replay in the window to the same win.</summary>
public sealed class AutoplayScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayScriptTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private string F(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Reads the cash a run saved in its preferences. A missing key counts as 0, so a run that
    /// earned nothing fails the comparison with a plain number instead of an exception.
    /// </summary>
    private int Cash(string dataDir)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        return prefs.RootElement.TryGetProperty("CashEarned", out JsonElement c) ? c.GetInt32() : 0;
    }

    [SkippableFact]
    public void A_script_written_headless_wins_traditional_level_1_again_in_the_window()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        GameProcess.Result written = GameProcess.Run(
            ["--headless", "--autoplay", "--mode", "traditional", "--level", "1", "--write-script", F("drive.txt"), "--data-dir", F("headless")],
            virtualScreen: false);
        Assert.True(written.ExitCode == 0, $"exit {written.ExitCode}: {written.Output}{written.Errors}");
        Assert.StartsWith("completed traditional 1 in ", written.Output, StringComparison.Ordinal);
        string[] lines = File.ReadAllLines(F("drive.txt"));
        Assert.Contains(lines, l => l.EndsWith(" down", StringComparison.Ordinal));
        // Each script line starts with its frame number, so the largest is the last input. If that
        // is 1000, the screenshot and quit fall on frame 1330; at 60 frames a second the extra 330
        // are 5.5 seconds, past the four-second wait.
        int end = lines.Select(l => int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).Max();

        // The level's reward is paid with the completion panel, four seconds after the last input.
        File.WriteAllLines(F("replay.txt"), [.. lines, $"{end + 330} screenshot {F("end.png")}", $"{end + 330} quit"]);
        GameProcess.Result r = GameProcess.Run(
            ["--scene", "GamePlay", "--mode", "traditional", "--level", "1", "--uncapped", "--input-script", F("replay.txt"), "--data-dir", F("window")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        Assert.Equal(Cash(F("headless")), Cash(F("window")));
        Assert.Equal(500, Cash(F("window")));
        // The completion panel's green Next button, lower right of the panel.
        Png shot = Png.Read(F("end.png"));
        // Every second pixel of the block is sampled: 28 rows of 85 make 2380, so more than 1190
        // must be green. Green has to exceed red and blue by more than 40, and the half left over
        // makes room for the button's lettering.
        int green = 0, all = 0;
        for (int y = 485; y < 540; y += 2)
        {
            for (int x = 710; x < 880; x += 2)
            {
                (byte red, byte g, byte b) = shot[x, y];
                all++;
                if (g > red + 40 && g > b + 40)
                    green++;
            }
        }
        Assert.True(green > all / 2, $"no Next button on the completion panel: {green} of {all} pixels green");
    }
}
