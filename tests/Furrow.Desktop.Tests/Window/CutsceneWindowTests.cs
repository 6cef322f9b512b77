/*
 * Plays a level's intro in a window with scripted input and judges two screenshots by their
 * colours: one during the intro, one after a click on Skip. Pixel counts over bands of rows show
 * the bars, subtitle and timer, and single pixels show the Skip control and the sky. The positions
 * are fixed screen coordinates, so a change to the layout or window size means changing them too.
 */
namespace Furrow.Desktop.Tests.Window;

/// <summary>A level's intro in a real (virtual) window: letterboxed with a subtitle and Skip, then play.</summary>
public sealed class CutsceneWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-cutscene-" + Guid.NewGuid().ToString("N"));

    public CutsceneWindowTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private string F(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Counts matching pixels in rows y0 up to but not including y1, looking at every second
    /// column. The limits in the test are therefore in samples: in an image 1280 wide, 60 rows give
    /// 38400 of them.
    /// </summary>
    private static int Count(Png p, int y0, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < p.Width; x += 2)
            {
                (byte r, byte g, byte b) = p[x, y];
                if (match(r, g, b))
                    n++;
            }
        }
        return n;
    }

    [SkippableFact]
    public void The_intro_draws_its_frame_subtitle_and_skip_and_a_click_on_skip_starts_play()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        // Each line starts with its frame. The intro is captured at 150, the pointer moves onto
        // Skip at 160 and presses from 162 to 165, and play is captured at 170, five frames after
        // the release. The indentation is stripped from the raw string, so the numbers begin their
        // lines.
        File.WriteAllText(F("input.txt"), $"""
            150 screenshot {F("intro.png")}
            160 move 1180 37
            162 down
            165 up
            170 screenshot {F("play.png")}
            170 quit
            """);
        GameProcess.Result r = GameProcess.Run(["--scene", "GamePlay", "--mode", "traditional", "--level", "1", "--data-dir", F("data"), "--input-script", F("input.txt")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        Png intro = Png.Read(F("intro.png")), play = Png.Read(F("play.png"));

        // Both tests are looser on blue: Dark admits a bluish black, and Light admits cream
        // letters as well as white.
        static bool Dark(byte r, byte g, byte b) => r < 60 && g < 60 && b < 70;
        static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 170;
        // Letterbox bars above and below, the subtitle's light letters in the lower one, Skip's yellow top right.
        Assert.True(Count(intro, 0, 60, Dark) > 15000, "no bar along the top");
        Assert.True(Count(intro, 640, 720, Dark) > 10000, "no bar along the bottom");
        Assert.True(Count(intro, 630, 700, Light) > 300, "no subtitle in the lower bar");
        (byte sr, byte sg, byte sb) = intro[1130, 20];
        // High red and green with low blue make yellow.
        Assert.True(sr > 220 && sg > 180 && sb < 130, $"no Skip control top right: {sr},{sg},{sb}");

        // Play: the sky at the top again, no bars, and the HUD's timer back.
        Assert.True(Count(play, 0, 10, Dark) < 200, "the top bar stayed");
        (byte kr, byte kg, byte kb) = play[300, 5];
        // Blue must be bright and stronger than red, which neither a dark bar nor a grey would
        // satisfy.
        Assert.True(kb > 150 && kb > kr, $"no sky at the top once play starts: {kr},{kg},{kb}");
        Assert.True(Count(play, 30, 70, (r, g, b) => Light(r, g, b)) > 100, "no timer figures at the top");
    }
}
