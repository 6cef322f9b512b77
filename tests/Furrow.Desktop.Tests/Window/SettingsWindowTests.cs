using System.Globalization;

namespace Furrow.Desktop.Tests.Window;

/// <summary>
/// The display settings in the real window: changed on the settings page, applied in the same
/// run and again after a restart; the render scale judged by the pixels of a level.
/// Screenshots are kept in the folder named by FURROW_SHOTS when it is set.
/// </summary>
public sealed class SettingsWindowTests : IDisposable
{
    private readonly ScriptedRun _run = new("settings");

    public void Dispose() => _run.Dispose();

    private string F(string name) => _run.F(name);

    private GameProcess.Result Run(string data, string script, params string[] args) => _run.Run(data, script, args);

    private Png Shot(string name) => _run.Shot(name);

    /// <summary>A point of the 1920x1080 layout in a window of the given width (16:9).</summary>
    private static string At(float refX, float refY, int width)
    {
        float k = width / 1920f;
        return string.Create(CultureInfo.InvariantCulture, $"{refX * k:0} {refY * k:0}");
    }

    private static string Click(int frame, string at) => $"{frame} move {at}\n{frame + 2} down\n{frame + 4} up\n";

    /// <summary>Mean brightness step between neighbouring pixels: how much fine detail a region holds.</summary>
    private static double Detail(Png p, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1 - 1; x++)
            {
                (byte r, byte g, byte b) = p[x, y];
                (byte r2, byte g2, byte b2) = p[x + 1, y];
                sum += Math.Abs((r + g + b) - (r2 + g2 + b2));
            }
        }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    [SkippableFact]
    public void Full_screen_and_render_scale_apply_from_the_page_and_again_after_a_restart()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        // A 960x540 window on the 1280x720 screen: full screen is the screen's size.
        string script =
            Click(120, At(580, 930, 960)) +           // Settings
            Click(150, At(960, 189, 960)) +           // Display
            "170 screenshot " + F("display-windowed.png") + "\n" +
            Click(180, At(970, 302, 960)) +           // Full screen
            Click(220, At(905, 602, 1280)) +          // render scale at its left end
            "250 screenshot " + F("display-full.png") + "\n" +
            "251 quit\n";
        Run("data", script, "--scene", "MainMenu", "--window", "960x540");
        Png windowed = Shot("display-windowed"), full = Shot("display-full");
        Assert.Equal((960, 540), (windowed.Width, windowed.Height));
        Assert.Equal((1280, 720), (full.Width, full.Height));
        string prefs = File.ReadAllText(F("data/prefs.json"));
        Assert.Contains("\"Settings.FullScreen\": 1", prefs, StringComparison.Ordinal);
        Assert.Contains("\"Settings.RenderScale\": 50", prefs, StringComparison.Ordinal);

        // The next start opens full screen again.
        Run("data", "30 screenshot " + F("restart.png") + "\n31 quit\n", "--scene", "MainMenu", "--window", "960x540");
        Png restart = Shot("restart");
        Assert.Equal((1280, 720), (restart.Width, restart.Height));
    }

    [SkippableFact]
    public void Half_render_scale_softens_the_world_but_not_the_hud_and_the_ui_scale_grows_it()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        var shots = new Dictionary<int, Png>();
        foreach ((int scale, string prefs) in new[] { (100, "RenderScale"), (50, "RenderScale"), (150, "UiScale") })
        {
            string data = "scale" + scale;
            Directory.CreateDirectory(F(data));
            File.WriteAllText(F(data + "/prefs.json"), $$"""{ "Settings.{{prefs}}": {{scale}} }""");
            // A fixed clock: both runs show the same moment of the level.
            Run(data, $"240 screenshot {F("level-" + scale + ".png")}\n241 quit\n",
                "--scene", "GamePlay", "--mode", "traditional", "--level", "2");
            shots[scale] = Shot("level-" + scale);
        }
        Png full = shots[100], half = shots[50];
        Assert.Equal((full.Width, full.Height), (half.Width, half.Height));
        // The harvester and the field below the HUD; the timer's digits.
        double worldFull = Detail(full, 520, 380, 1000, 540), worldHalf = Detail(half, 520, 380, 1000, 540);
        double hudFull = Detail(full, 560, 25, 720, 70), hudHalf = Detail(half, 560, 25, 720, 70);
        Assert.True(worldHalf < 0.85 * worldFull, $"the world is as sharp at half scale: {worldHalf:0.00} vs {worldFull:0.00}");
        Assert.True(Math.Abs(hudHalf - hudFull) < 0.1 * hudFull, $"the HUD changed with the render scale: {hudHalf:0.00} vs {hudFull:0.00}");

        // At 150% UI scale the timer's panel (the colour beside its digits) grows, but in a 720-high
        // window only as far as the HUD keeps 930 units down (0.77 against 0.667: about a sixth more).
        int normal = Matching(full, full[450, 60], 60), large = Matching(shots[150], full[450, 60], 60);
        Assert.InRange(large, normal * 1.05, normal * 1.3);
    }

    /// <summary>Pixels of a row within a few levels of <paramref name="c"/>.</summary>
    private static int Matching(Png p, (byte R, byte G, byte B) c, int y)
    {
        int n = 0;
        for (int x = 0; x < p.Width; x++)
        {
            (byte r, byte g, byte b) = p[x, y];
            if (Math.Abs(r - c.R) + Math.Abs(g - c.G) + Math.Abs(b - c.B) <= 9)
                n++;
        }
        return n;
    }
}
