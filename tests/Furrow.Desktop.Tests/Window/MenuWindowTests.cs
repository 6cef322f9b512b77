using System.Buffers.Binary;
using System.Globalization;

namespace Furrow.Desktop.Tests.Window;

/// <summary>
/// The menus in the real window, driven with the pointer as a player would: from start-up to a
/// level and back, with the pixels and the stored files to judge. Screenshots are kept in the
/// folder named by FURROW_SHOTS when it is set.
/// </summary>
public sealed class MenuWindowTests : IDisposable
{
    // The canvas is laid out at 1920x1080; the window is 1280x720.
    private const float K = 1280f / 1920f;

    private readonly ScriptedRun _run = new("menu");

    public void Dispose() => _run.Dispose();

    private string F(string name) => _run.F(name);

    private static string P(float refX, float refYFromTop) =>
        string.Create(CultureInfo.InvariantCulture, $"{refX * K:0} {refYFromTop * K:0}");

    private GameProcess.Result Run(string data, string script, params string[] args) => _run.Run(data, script, args);

    private Png Shot(string name) => _run.Shot(name);

    private static bool Yellow((byte R, byte G, byte B) c) => c.R > 220 && c.G > 190 && c.B < 150;

    /// <summary>Any pixel of the yellow within a few pixels: thin frames and ticks.</summary>
    private static bool YellowNear(Png p, int x, int y, int r = 6)
    {
        for (int j = Math.Max(0, y - r); j <= Math.Min(p.Height - 1, y + r); j++)
        {
            for (int i = Math.Max(0, x - r); i <= Math.Min(p.Width - 1, x + r); i++)
            {
                if (Yellow(p[i, j]))
                    return true;
            }
        }
        return false;
    }

    private static bool Green((byte R, byte G, byte B) c) => c.G > c.R + 40 && c.G > c.B + 40;

    // A click: move, press, release a few frames apart.
    private static string Click(int frame, string at) => $"{frame} move {at}\n{frame + 2} down\n{frame + 4} up\n";

    // Level list: 15 buttons 240 wide every 290 from 40 inside a 1640-wide list centred at x 960,
    // scrolled only as far as the furthest open level needs (none while it fits beside level 1);
    // their centres sit at y 500.
    private static float LevelX(int index, int progress) =>
        140 + 40 + (index * 290) + 120 - Math.Max(0f, 40 + (progress * 290) + 240 + 40 - 1640f);

    [SkippableFact]
    public void From_start_up_to_a_level_and_home_again_with_the_same_selection()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        // A player who finished level 1 and bought the blue tractor.
        Directory.CreateDirectory(F("data"));
        File.WriteAllText(F("data/prefs.json"), """{ "CashEarned": 2500, "DiamondsEarned": 100, "UnlockLevel0": 1, "Tractor1": 1 }""");
        string play = P(960, 690), modeNext = P(1730, 984), back = P(170, 988);
        string level2 = P(LevelX(1, 1), 500), blue = P(960, 830);
        string script =
            "90 screenshot " + F("loading.png") + "\n" +
            "430 screenshot " + F("main.png") + "\n" +
            Click(440, play) +
            "470 screenshot " + F("mode.png") + "\n" +
            Click(480, modeNext) +
            "540 screenshot " + F("levels.png") + "\n" +
            Click(550, level2) +
            Click(570, modeNext) +
            Click(600, blue) +
            "620 screenshot " + F("tractor.png") + "\n" +
            Click(630, modeNext) +
            "700 screenshot " + F("to-game.png") + "\n" +
            "1080 screenshot " + F("game.png") + "\n" +
            Click(1090, "1222 55") +
            "1110 screenshot " + F("paused.png") + "\n" +
            Click(1120, P(960, 405)) +
            "1140 screenshot " + F("resumed.png") + "\n" +
            Click(1150, "1222 55") +
            Click(1170, P(960, 649)) +
            "1600 screenshot " + F("home.png") + "\n" +
            Click(1610, play) +
            Click(1640, modeNext) +
            "1700 screenshot " + F("levels-again.png") + "\n" +
            Click(1710, modeNext) +
            "1740 screenshot " + F("tractor-again.png") + "\n" +
            Click(1750, back) +
            "1770 quit\n";
        Run("data", script);

        // Loading screen, then the menu over the farm.
        Assert.Equal((34, 51, 31), Shot("loading")[640, 5]);
        Png main = Shot("main");
        Assert.True(Green(main[640, 460]), "no Play button");
        var sky = main[640, 5];
        Assert.True(sky.B > 150 && sky.B > sky.R, "no sky over the menu");

        // Mode panel: traditional chosen and framed.
        Png mode = Shot("mode");
        Assert.True(YellowNear(mode, 407, 147), "mode 0 is not framed");
        Assert.False(YellowNear(mode, 873, 147), "mode 1 is framed");

        // Levels 1 and 2 open, 3 locked; level 2 framed once picked.
        Png levels = Shot("levels");
        int y = (int)(500 * K) - 40;
        Assert.True(Green(levels[(int)(LevelX(1, 1) * K) - 40, y]), "level 2 is locked");
        Assert.False(Green(levels[(int)(LevelX(2, 1) * K) - 40, y]), "level 3 is open");
        Png tractor = Shot("tractor");
        Assert.True(YellowNear(tractor, 640, 468), "blue is not framed");
        Assert.False(YellowNear(tractor, 387, 468), "yellow is still framed");

        // The level: the loading screen first, then the HUD; pause and resume.
        Assert.Equal((34, 51, 31), Shot("to-game")[640, 5]);
        Png game = Shot("game");
        Assert.True(Yellow(game[1222, 55]), "no pause button in the level");
        Png paused = Shot("paused"), resumed = Shot("resumed");
        Assert.True(YellowNear(paused, 640, 185, 12), "no Paused title");
        Assert.False(Yellow(paused[1222, 55]), "the pause button shows while paused");
        Assert.True(Yellow(resumed[1222, 55]), "resume did not bring the pause button back");

        // Home: the menu again, with level 2 and blue still chosen.
        Assert.True(Green(Shot("home")[640, 460]), "not back in the menu");
        Png again = Shot("levels-again");
        Assert.True(YellowNear(again, (int)(LevelX(1, 1) * K), (int)(380 * K)), "level 2 is not framed after the level");
        Assert.False(YellowNear(again, (int)(LevelX(2, 1) * K), (int)(380 * K)), "level 3 is framed after the level");
        Png tractorAgain = Shot("tractor-again");
        Assert.True(YellowNear(tractorAgain, 640, 468), "blue is not framed after the level");

        string events = File.ReadAllText(F("data/analytics.jsonl"));
        Assert.Contains("\"MainMenu_Started\"", events, StringComparison.Ordinal);
        Assert.Contains("\"Traditional_FarmingLevel No: 1\"", events, StringComparison.Ordinal);
        string prefs = File.ReadAllText(F("data/prefs.json"));
        Assert.Contains("\"CashEarned\": 2500", prefs, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_fresh_data_folder_starts_with_the_grant_and_only_level_one_open()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        string script =
            "30 screenshot " + F("first-run.png") + "\n" +
            Click(40, P(960, 690)) +
            Click(70, P(1730, 984)) +
            "130 screenshot " + F("first-levels.png") + "\n" +
            "131 quit\n";
        Run("fresh", script, "--scene", "MainMenu");
        Shot("first-run");
        string prefs = File.ReadAllText(F("fresh/prefs.json"));
        Assert.Contains("\"CashEarned\": 100000", prefs, StringComparison.Ordinal);
        Assert.Contains("\"DiamondsEarned\": 100", prefs, StringComparison.Ordinal);
        Png levels = Shot("first-levels");
        int y = (int)(500 * K) - 40;
        Assert.True(Green(levels[(int)(LevelX(0, 0) * K) - 40, y]), "level 1 is locked");
        Assert.False(Green(levels[(int)(LevelX(1, 0) * K) - 40, y]), "level 2 is open on a fresh start");
    }

    /// <summary>RMS of the recording (both channels) between two times in seconds.</summary>
    private static double Rms(byte[] wav, double from, double to)
    {
        int data = 12;
        while (data + 8 <= wav.Length && !(wav[data] == 'd' && wav[data + 1] == 'a' && wav[data + 2] == 't' && wav[data + 3] == 'a'))
            data += 8 + BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(data + 4));
        data += 8;
        int a = data + ((int)(from * 48000) * 4), z = Math.Min(wav.Length - 1, data + ((int)(to * 48000) * 4));
        double sum = 0;
        int n = 0;
        for (int i = a; i + 1 < z; i += 2, n++)
        {
            double s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(i)) / 32768.0;
            sum += s * s;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    [SkippableFact]
    public void Menu_music_plays_stops_with_music_off_and_clicks_still_sound()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        // Frames are 1/60 s in a scripted run: frame f is at f / 60 s of the recording.
        string script =
            Click(120, P(580, 930)) +          // Settings
            Click(150, P(1250, 420)) +         // music off
            "170 screenshot " + F("settings-music-off.png") + "\n" +
            Click(300, P(1020, 550)) +         // sound on: a click and nothing else
            "400 quit\n";
        Run("audio", script, "--scene", "MainMenu", "--record-audio", F("menu.wav"));
        Png settings = Shot("settings-music-off");
        Assert.True(YellowNear(settings, (int)(1320 * K), (int)(420 * K), 10), "no tick on music off");
        Assert.False(YellowNear(settings, (int)(1090 * K), (int)(420 * K), 10), "a tick on music on");
        byte[] wav = File.ReadAllBytes(F("menu.wav"));
        double music = Rms(wav, 0.5, 1.9), silent = Rms(wav, 3.0, 4.9), click = Rms(wav, 300 / 60.0, 320 / 60.0), after = Rms(wav, 5.6, 6.5);
        Assert.True(music > 0.01, $"menu music too quiet: {music:0.0000}");
        Assert.True(silent < 0.001, $"music still playing after music off: {silent:0.0000}");
        Assert.True(click > 0.005 && click > 10 * silent, $"no click with music off: {click:0.0000} vs {silent:0.0000}");
        Assert.True(after < 0.001, $"sound after the click: {after:0.0000}");
    }
}
