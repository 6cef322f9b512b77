using System.Globalization;

namespace Furrow.Desktop.Tests.Window;

/// <summary>
/// The batched UI against raylib's own immediate-mode shape and text calls (FURROW_UI_IMMEDIATE=1): the
/// same scripted runs, screen for screen, must come out with the same pixels, menus and HUD, at normal
/// and at the largest UI scale.
/// </summary>
public sealed class UiBatchWindowTests : IDisposable
{
    private readonly ScriptedRun _run = new("uibatch");

    public void Dispose() => _run.Dispose();

    // A click in a 1280x720 window on a point of the 1920x1080 reference layout.
    private static string Click(int frame, float refX, float refY) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} move {refX * 2 / 3:0} {refY * 2 / 3:0}\n{frame + 2} down\n{frame + 4} up\n");

    [SkippableTheory]
    [InlineData(100)]
    [InlineData(150)]
    public void The_batch_draws_the_pixels_of_the_immediate_calls(int uiScale)
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        string S(string painter, string screen) => _run.F($"{painter}-{uiScale}-{screen}.png");
        // Main menu (icons, circles, rounded buttons), the mode and level pages (a clipped, scrolled list).
        string Menu(string p) =>
            $"400 screenshot {S(p, "main")}\n" + Click(410, 960, 690) +
            $"440 screenshot {S(p, "mode")}\n" + Click(450, 1730, 984) +
            $"510 screenshot {S(p, "levels")}\n520 quit\n";
        // Level 1's HUD (minimap, pedals, timer bar, hint box), then its pause menu.
        string Hud(string p) =>
            $"900 screenshot {S(p, "hud")}\n" + Click(905, 1833, 82) + $"930 screenshot {S(p, "paused")}\n940 quit\n";
        var runs = new List<(string Painter, string Script, string[] Args)>();
        foreach (string p in new[] { "batch", "immediate" })
        {
            runs.Add((p, Menu(p), ["--scene", "MainMenu"]));
            runs.Add((p, Hud(p), ["--scene", "GamePlay", "--mode", "traditional", "--level", "1", "--autoplay"]));
        }
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, r =>
        {
            string name = $"{r.Painter}-{uiScale}-{(r.Args[1] == "MainMenu" ? "menu" : "hud")}";
            string data = _run.F("data-" + name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"),
                $$"""{ "Settings.UiScale": {{uiScale}}, "CashEarned": 500, "DiamondsEarned": 100 }""");
            File.WriteAllText(_run.F(name + ".txt"), r.Script);
            var env = new Dictionary<string, string?> { ["FURROW_UI_IMMEDIATE"] = r.Painter == "immediate" ? "1" : null };
            GameProcess.Result res = GameProcess.Run([.. r.Args, "--window", "1280x720", "--data-dir", data, "--input-script", _run.F(name + ".txt")],
                env: env, timeoutSeconds: 480);
            Assert.True(res.ExitCode == 0, $"{name}: exit {res.ExitCode}: {res.Errors}");
            Assert.Equal(r.Painter == "immediate", (res.Output + res.Errors).Contains("immediate-mode calls (the reference)", StringComparison.Ordinal));
        });

        foreach (string screen in new[] { "main", "mode", "levels", "hud", "paused" })
        {
            Png batch = _run.Shot($"batch-{uiScale}-{screen}"), reference = _run.Shot($"immediate-{uiScale}-{screen}");
            Assert.Equal((reference.Width, reference.Height), (batch.Width, batch.Height));
            int off = 0, worst = 0;
            for (int i = 0; i < batch.Rgba.Length; i += 4)
            {
                int d = Math.Max(Math.Abs(batch.Rgba[i] - reference.Rgba[i]), Math.Max(Math.Abs(batch.Rgba[i + 1] - reference.Rgba[i + 1]), Math.Abs(batch.Rgba[i + 2] - reference.Rgba[i + 2])));
                worst = Math.Max(worst, d);
                if (d > 8)
                    off++;
            }
            // Edge pixels may round the other way; a shape missing, misplaced or in the wrong order would not hide in this.
            int pixels = batch.Width * batch.Height;
            Assert.True(off <= pixels / 5000, $"{screen} at {uiScale}%: {off} of {pixels} pixels differ (worst by {worst})");
        }
    }
}
