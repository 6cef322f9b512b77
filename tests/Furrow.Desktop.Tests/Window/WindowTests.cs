/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * error output and the pictures it saves. Most tests go through Play, which writes an input script
 * into a folder belonging to that test, starts the game and requires exit code 0; the saved
 * pictures are then read back with Png and checked by colour at chosen pixels. The two display
 * tests call GameProcess.Run directly, because there a refusal with ExitCodes.NoDisplay is the
 * expected result. Tests skip when what they need is absent, so a skip says nothing about the
 * game.
 */
namespace Furrow.Desktop.Tests.Window;

/// <summary>The real executable in a real (virtual) window, judged by the pixels it saves.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own folder and
    /// no picture can be mistaken for another test's.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests()
    {
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// Deletes recursively, after a failed test too, so the pictures must be copied out before this
    /// point if someone wants to look at them.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private string F(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Calling this twice in one test overwrites input.txt but keeps the same data folder, so the
    /// second run sees what the first left in it.
    /// </summary>
    private GameProcess.Result Play(string script, params string[] args)
    {
        File.WriteAllText(F("input.txt"), script);
        GameProcess.Result r = GameProcess.Run([.. args, "--data-dir", F("data"), "--input-script", F("input.txt")]);
        // The game's error output goes into the message, since a bare exit code would not tell why
        // a run failed.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        return r;
    }

    /// <summary>Pixels of the loading bar's fill colour along the bar's middle row.</summary>
    private static int BarFill(Png p)
    {
        // The row is measured up from the bottom and scaled from a 1080-high layout: at height
        // 720, 250 * 720 / 1080 is cut to 166, which gives row 554.
        int y = p.Height - (int)(250 * p.Height / 1080f), n = 0;
        for (int x = 0; x < p.Width; x++)
        {
            (byte r, byte g, byte b) = p[x, y];
            if (r > 220 && g > 190 && b < 130)
                n++;
        }
        return n;
    }

    /// <summary>
    /// Takes three pictures in one run, so the bar's growth and its disappearance are seen in the
    /// same start-up.
    /// </summary>
    [SkippableFact]
    public void Loading_screen_bar_grows_then_the_title_screen_takes_over()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        Play($"""
            20 screenshot {F("early.png")}
            150 screenshot {F("held.png")}
            460 screenshot {F("title.png")}
            460 quit
            """);
        Png early = Png.Read(F("early.png")), held = Png.Read(F("held.png")), title = Png.Read(F("title.png"));
        // The fixed size matters below: the 300-pixel margin and the sky pixel at (640, 5) are
        // only meaningful in a 1280 by 720 picture.
        Assert.Equal((1280, 720), (early.Width, early.Height));
        int a = BarFill(early), b = BarFill(held);
        Assert.True(b > a + 300, $"the bar did not grow: {a} then {b} pixels");
        Assert.Equal(0, BarFill(title));
        // The loading screen's dark green is gone: the sky is at the top now.
        (byte r, byte g, byte bl) = title[640, 5];
        Assert.True(bl > 150 && bl > r, $"no sky at the top of the title screen: {r},{g},{bl}");
    }

    [SkippableFact]
    public void In_a_level_F12_saves_a_screenshot_with_a_sign_and_the_chosen_tractor_is_told_on_the_terminal()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        // Escape skips the level's intro, whose letterbox bar would sit where the sign goes.
        GameProcess.Result r = Play($"""
            20 key Escape down
            21 key Escape up
            50 screenshot {F("before.png")}
            60 key F12 down
            61 key F12 up
            70 screenshot {F("after.png")}
            70 quit
            """, "--scene", "GamePlay", "--mode", "0", "--level", "1");
        Assert.Contains("currentplayer", r.Errors, StringComparison.Ordinal);
        // Exactly one file proves that one press and release saves one picture. The scripted
        // pictures go to the folder above, so they are not counted here.
        Assert.Single(Directory.GetFiles(F("data"), "screenshot-*.png"));
        Png before = Png.Read(F("before.png")), after = Png.Read(F("after.png"));
        // The sign is a dark strip in the middle, just under the timer panel: in each column some pixel
        // of that band (between the letters, or above and below them) turns much darker.
        int dark = 0;
        for (int x = 600; x < 680; x++)
        {
            for (int y = 118; y < 158; y++)
            {
                (byte ar, byte ag, byte ab) = after[x, y];
                (byte br, byte bg, byte bb) = before[x, y];
                // Compares summed channels, so the change may be spread over them: 200,200,200
                // turning into 130,130,130 drops from 600 to 390, and 210 counts.
                if (br + bg + bb - (ar + ag + ab) > 200)
                {
                    dark++;
                    // Leaving at the first dark pixel counts a column once at most, so the total
                    // is a number of columns out of 80 and the sign has to span nearly the full
                    // width to pass 70.
                    break;
                }
            }
        }
        Assert.True(dark > 70, $"no sign: {dark} of 80 columns darkened after F12");
    }

    [SkippableFact]
    public void Title_screen_draws_the_farm_and_the_name()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        Play("30 quit\n", "--scene", "MainMenu", "--screenshot", F("menu.png"));
        Png p = Png.Read(F("menu.png"));
        var colours = new HashSet<int>();
        int grass = 0, title = 0;
        // Looks at every third pixel in both directions. At 1280 by 720 that is 240 rows of 427,
        // or 102,480 samples, so the limits below count samples and not pixels; changing the step
        // means changing them too.
        for (int y = 0; y < p.Height; y += 3)
        {
            for (int x = 0; x < p.Width; x += 3)
            {
                (byte r, byte g, byte b) = p[x, y];
                // Packs the three bytes into one integer, so that the set counts distinct colours.
                colours.Add((r << 16) | (g << 8) | b);
                if (g > r + 30 && g > b + 30)
                    grass++;
                // Only the top 200 rows are searched, so yellow lower in the scene does not count.
                // No sample can be both grass and title: with red above 230, green would have to
                // exceed 260.
                if (y < 200 && r > 230 && g > 200 && b < 160)
                    title++;
            }
        }
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: not a scene");
        Assert.True(grass > 5000, $"only {grass} grass pixels");
        Assert.True(title > 300, $"only {title} pixels of the title's yellow");
    }

    [SkippableFact]
    public void A_button_fires_when_pressed_and_released_on_it_and_not_when_released_elsewhere()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        Play($"""
            5 move 640 360
            10 down
            14 up
            20 screenshot {F("clicked.png")}
            20 quit
            """, "--scene", "test/ButtonTest");
        // The same press as before, but the pointer moves away between down and up, so the place
        // of release is the only thing that differs.
        Play($"""
            5 move 640 360
            10 down
            12 move 40 700
            14 up
            20 screenshot {F("missed.png")}
            20 quit
            """, "--scene", "test/ButtonTest");
        // The test scene shows a fired button as green at (640, 20). The clicked run proves that
        // this signal can appear, which gives the missing green in the second run its meaning.
        static bool Green(Png p) => p[640, 20] is { R: < 40, G: > 220, B: < 40 };
        Assert.True(Green(Png.Read(F("clicked.png"))), "the click did not fire");
        Assert.False(Green(Png.Read(F("missed.png"))), "a release elsewhere fired the button");
    }

    [SkippableFact]
    public void Without_a_display_it_says_so_and_exits_with_its_own_code()
    {
        // Needs only the executable, since the run is made without a virtual screen on purpose.
        Skip.If(!File.Exists(GameProcess.Executable), "the game is not built");
        GameProcess.Result r = GameProcess.Run(["--data-dir", F("data"), "--frames", "1"], virtualScreen: false,
            env: new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(ExitCodes.NoDisplay, r.ExitCode);
        Assert.Contains("display", r.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", r.Errors, StringComparison.Ordinal);
        // Lines of a .NET stack trace start this way, so this catches a trace printed by a handler
        // as well as one from an unhandled exception.
        Assert.DoesNotContain("   at ", r.Errors, StringComparison.Ordinal);

        // Here a display is named but is not expected to answer, which is a different path from
        // having none: the message must quote the name that was tried.
        GameProcess.Result bad = GameProcess.Run(["--data-dir", F("data2"), "--frames", "1"], virtualScreen: false, env: new() { ["DISPLAY"] = ":987" });
        Assert.Equal(ExitCodes.NoDisplay, bad.ExitCode);
        Assert.Contains("cannot open the display ':987'", bad.Errors, StringComparison.Ordinal);
    }

    // raylib cannot live without an OpenGL 3.3 core context: a display that lacks one gets a sentence, not a crash.
    [SkippableTheory]
    [InlineData("-extension GLX", null, "has no OpenGL (GLX) support")]
    [InlineData("", "2.1", "has no OpenGL 3.3")]
    public void A_display_without_OpenGL_3_3_is_named_and_the_game_exits_with_its_own_code(string serverArgs, string? glVersion, string message)
    {
        // Xvfb is required by name because the test passes options to that server. Each word must
        // be an argument of its own, so "-extension GLX" is split into two.
        Skip.If(!File.Exists(GameProcess.Executable) || VirtualScreen.Server is null, "needs the built game and Xvfb");
        // The virtual screen's OpenGL is Mesa's, which can be told to offer an older version.
        GameProcess.Result r = GameProcess.Run(["--data-dir", F("data"), "--frames", "5"],
            env: new() { ["MESA_GL_VERSION_OVERRIDE"] = glVersion }, screenArgs: serverArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(r.ExitCode == ExitCodes.NoDisplay, $"exit {r.ExitCode}: {r.Errors}");
        Assert.Contains(message, r.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.Errors, StringComparison.Ordinal);
    }
}
