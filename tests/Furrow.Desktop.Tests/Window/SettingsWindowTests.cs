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
            Click(150, At(960, 161, 960)) +           // Display
            "170 screenshot " + F("display-windowed.png") + "\n" +
            Click(180, At(970, 262, 960)) +           // Full screen
            Click(220, At(905, 562, 1280)) +          // render scale at its left end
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

    private static string Tap(int frame, string key) => $"{frame} key {key} down\n{frame + 2} key {key} up\n";

    [SkippableFact]
    public void At_150_percent_in_1280x720_the_card_fits_and_a_control_scrolled_into_view_is_rebound_from_the_keyboard()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        Directory.CreateDirectory(F("large"));
        File.WriteAllText(F("large/prefs.json"), $$"""{ "Settings.UiScale": 150, "Settings.Key.Screenshot": {{(int)Furrow.Engine.KeyCode.F9}} }""");
        // The menu at 150% keeps 930 units down: Settings sits at the left of the bottom row.
        string script = Click(120, "345 603") + Click(150, "895 115") + "175 screenshot " + F("card-150.png") + "\n";
        int f = 180;
        // Down the right-hand column to the camera's down key, rebind it, then on to the foot of the page.
        for (int i = 0; i < 4; i++, f += 8)
            script += Tap(f, "DownArrow");
        script += Tap(f, "Return") + Tap(f + 10, "N") + $"{f + 30} screenshot {F("rebound-150.png")}\n";
        f += 40;
        for (int i = 0; i < 9; i++, f += 8)
            script += Tap(f, "DownArrow");
        script += $"{f + 10} screenshot {F("foot-150.png")}\n";
        // The screenshot control was moved to F9: F12 takes none, F9 one.
        script += Tap(f + 20, "F12") + Tap(f + 40, "F9") + $"{f + 60} quit\n";
        Run("large", script, "--scene", "MainMenu", "--window", "1280x720");

        Png card = Shot("card-150"), foot = Shot("foot-150");
        _ = Shot("rebound-150");
        // Title at the top and Done at the bottom are both in the window.
        Assert.True(Count(card, 540, 30, 740, 70, p => p.R > 200 && p.G > 180 && p.B < 160) > 200, "no title at the top of the card");
        Assert.True(Count(card, 520, 640, 760, 690, p => p.G > p.R + 50 && p.G > p.B + 50) > 2000, "no Done button at the foot of the card");
        string prefs = File.ReadAllText(F("large/prefs.json"));
        Assert.Contains($"\"Settings.Key.CameraDown\": {(int)Furrow.Engine.KeyCode.N}", prefs, StringComparison.Ordinal);
        // Focus went down past the bottom of the view: the page scrolled, so the list looks different.
        Assert.True(Difference(card, foot, 200, 150, 1080, 580) > 0.05, "the page did not scroll with the focus");
        Assert.Single(Directory.GetFiles(F("large"), "screenshot-*.png"));
        Assert.Empty(Directory.GetFiles(F("large"), "screenshot0*.png"));
    }

    private static int Count(Png p, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
                n += test(p[x, y]) ? 1 : 0;
        }
        return n;
    }

    /// <summary>Share of pixels in a region that changed markedly between two shots.</summary>
    private static double Difference(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (byte r, byte g, byte bl) = a[x, y];
                (byte r2, byte g2, byte b2) = b[x, y];
                n += Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(bl - b2) > 60 ? 1 : 0;
            }
        }
        return n / (double)((x1 - x0) * (y1 - y0));
    }
}
