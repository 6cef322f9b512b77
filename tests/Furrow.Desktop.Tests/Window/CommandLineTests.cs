/*
 * Covers the game's command line at two levels. The quick tests call CommandLine.Parse directly
 * and check either the options it fills in or the null result and reason it gives for a refusal.
 * The others start the built executable through GameProcess without a virtual screen and check
 * exit codes, printed text and files. Those are skipped when the game is not built, and the ones
 * that write files use a uniquely named temporary folder that they delete in a finally block.
 */
namespace Furrow.Desktop.Tests.Window;

public sealed class CommandLineTests
{
    /// <summary>
    /// The cases cover an unknown option, malformed or too small values, a missing value and
    /// numbers out of range. An option name is not taken as a value, so "--data-dir --fullscreen"
    /// lacks its folder. The highest level depends on the mode: 15 is refused for modern but
    /// accepted for traditional, while 16 is refused even with no mode given.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "big")]
    [InlineData("--window", "10x10")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--scene")]
    [InlineData("--data-dir", "--fullscreen")]
    [InlineData("--mode", "future")]
    [InlineData("--mode", "2")]
    [InlineData("--level", "0")]
    [InlineData("--level", "16")]
    [InlineData("--mode", "modern", "--level", "15")]
    [InlineData("--level", "-1")]
    public void Wrong_options_are_refused_with_a_reason(params string[] args)
    {
        // A refusal is a null result together with a reason; both are checked, since a null alone
        // would leave the player without an explanation.
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Every_option_is_read()
    {
        Options o = CommandLine.Parse(
            ["--data-dir", "d", "--scene", "MainMenu", "--window", "800x600", "--fullscreen", "--frames", "5", "--seconds", "1.5",
             "--screenshot", "s.png", "--record-audio", "a.wav", "--check", "content"], out _)!;
        Assert.Equal(("d", "MainMenu", 800, 600, true, 5, 1.5), (o.DataDir, o.Scene, o.Width, o.Height, o.FullScreen, o.Frames!.Value, o.Seconds!.Value));
        // The folder after --check ends up in CheckDir, the same property that --configure-traffic
        // fills.
        Assert.Equal(("s.png", "a.wav", true, "content"), (o.Screenshot, o.RecordAudio, o.Check, o.CheckDir));
    }

    /// <summary>
    /// The folder may be left out, so the parser has to look at the next word: "mine" is taken as
    /// the folder, but "--data-dir" starts another option and leaves CheckDir null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--configure-traffic" }, null)]
    [InlineData(new[] { "--configure-traffic", "mine" }, "mine")]
    [InlineData(new[] { "--configure-traffic", "--data-dir", "d" }, null)]
    public void Configure_traffic_takes_an_optional_content_folder(string[] args, string? dir)
    {
        Options o = CommandLine.Parse(args, out string? error)!;
        Assert.Null(error);
        Assert.True(o.ConfigureTraffic);
        Assert.Equal(dir, o.CheckDir);
    }

    [SkippableFact]
    public void Configuring_the_shipped_traffic_network_changes_nothing()
    {
        Skip.If(!File.Exists(GameProcess.Executable), "the game is not built");
        string copy = Path.Combine(Path.GetTempPath(), "furrow-traffic-cli-" + Guid.NewGuid().ToString("N"));
        // The command works on the folder it is given, so it gets a copy of the content beside the
        // executable, and the build output stays as it was.
        string shipped = Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "content");
        try
        {
            foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(copy, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            string prefab = Path.Combine(copy, "prefabs", "world", "TrafficNetwork.prefab.json");
            // Raw bytes are compared, so even a rewrite with the same data but other spacing or
            // line ends would fail.
            byte[] before = File.ReadAllBytes(prefab);
            GameProcess.Result r = GameProcess.Run(["--configure-traffic", copy], virtualScreen: false);
            Assert.Equal(0, r.ExitCode);
            // These counts describe the shipped network, so a deliberate change to its junctions,
            // paths or nodes has to be matched here.
            Assert.Contains("GamePlay: TrafficNetwork: 23 junctions, 58 paths, 350 nodes -> prefabs/world/TrafficNetwork.prefab.json (unchanged)", r.Output, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(prefab));
        }
        finally
        {
            if (Directory.Exists(copy))
                Directory.Delete(copy, true);
        }
    }

    /// <summary>
    /// A mode can be given by name or number, with traditional as 0 and modern as 1. Levels count
    /// from 1 and are kept as typed, so "modern" with "14" gives (1, 14).
    /// </summary>
    [Theory]
    [InlineData("traditional", "15", 0, 15)]
    [InlineData("0", "1", 0, 1)]
    [InlineData("modern", "14", 1, 14)]
    [InlineData("1", "3", 1, 3)]
    public void Mode_and_level_choose_a_level_as_the_menu_numbers_them(string mode, string level, int expectedMode, int expectedLevel)
    {
        Options o = CommandLine.Parse(["--scene", "GamePlay", "--mode", mode, "--level", level], out string? error)!;
        Assert.Null(error);
        Assert.Equal((expectedMode, expectedLevel), (o.Mode!.Value, o.Level!.Value));
    }

    /// <summary>
    /// The expected reason comes first because a params array must be the last parameter. The rules
    /// behind the cases: --all needs both --headless and --autoplay and excludes --frames, --level
    /// and --write-script; --write-script needs --autoplay and a file name, and "--headless" does
    /// not pass for one; a headless run without autoplay needs --frames or --seconds to end it.
    /// </summary>
    [Theory]
    [InlineData("--all plays every level headless", "--all")]
    [InlineData("--all plays every level headless", "--headless", "--all", "--frames", "5")]
    [InlineData("--all plays every level headless", "--autoplay", "--all")]
    [InlineData("leave out --level", "--headless", "--autoplay", "--all", "--level", "1")]
    [InlineData("use it with --autoplay", "--write-script", "s.txt")]
    [InlineData("--write-script needs a value", "--autoplay", "--write-script")]
    [InlineData("--write-script needs a value", "--autoplay", "--write-script", "--headless")]
    [InlineData("leave out --all", "--headless", "--autoplay", "--all", "--write-script", "s.txt")]
    [InlineData("needs --frames or --seconds", "--headless")]
    [InlineData("needs --frames or --seconds", "--headless", "--scene", "MainMenu")]
    public void Autoplay_options_that_do_not_fit_together_are_refused(string reason, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_options_are_read()
    {
        Options all = CommandLine.Parse(["--headless", "--autoplay", "--all"], out string? error)!;
        Assert.Null(error);
        Assert.Equal((true, true, true, null), (all.Headless, all.Autoplay, all.All, all.WriteScript));
        // Autoplay is also accepted without --headless, and a script may be written when a single
        // level is chosen.
        Options one = CommandLine.Parse(["--autoplay", "--mode", "modern", "--level", "1", "--write-script", "s.txt"], out error)!;
        Assert.Null(error);
        Assert.Equal((false, true, false, "s.txt", 1, 1), (one.Headless, one.Autoplay, one.All, one.WriteScript, one.Mode!.Value, one.Level!.Value));
        // Without autoplay, the length in seconds is what makes a headless run acceptable.
        Options plain = CommandLine.Parse(["--headless", "--seconds", "2"], out error)!;
        Assert.Equal((true, false, 2.0), (plain.Headless, plain.Autoplay, plain.Seconds!.Value));
    }

    [SkippableFact]
    public void Headless_runs_need_no_display_and_say_what_they_did()
    {
        Skip.If(!File.Exists(GameProcess.Executable), "the game is not built");
        string data = Path.Combine(Path.GetTempPath(), "furrow-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A null value makes GameProcess remove the variable from the child's environment. As
            // no virtual screen is started either, a run that tried to open a window would have no
            // display to open it on.
            var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
            GameProcess.Result help = GameProcess.Run(["--help"], virtualScreen: false);
            Assert.Equal(0, help.ExitCode);
            // The spaces on both sides make each option match as a whole entry of the help, not as
            // part of a longer name.
            foreach (string option in new[] { "--autoplay", "--headless", "--all", "--write-script FILE" })
                Assert.Contains("  " + option + " ", help.Output, StringComparison.Ordinal);

            GameProcess.Result won = GameProcess.Run(["--headless", "--autoplay", "--mode", "modern", "--level", "1", "--data-dir", data], virtualScreen: false, env: noDisplay);
            Assert.True(won.ExitCode == 0, won.Output + won.Errors);
            // The pattern is anchored at both ends, so this one line must be all that the run
            // prints to standard output.
            Assert.Matches(@"^completed modern 1 in \d+\.\d s of \d+ s \(\d+% to spare\)\r?\n$", won.Output);

            // A level with no content: the reason, exit 1, and no window was needed to find out.
            string content = Path.Combine(data, "content");
            GameProcess.CopyContent(content);
            string scene = Path.Combine(content, "scenes", "GamePlay.scene.json");
            string text = File.ReadAllText(scene);
            // The scene file holds comments, and the level is swapped as plain text between two of
            // them: everything from the level 9 marker up to the level 10 marker gives way to an
            // entry with no objectives. Without the first marker the search below would throw, so
            // both comments must stay in the scene file.
            int from = text.IndexOf("// Traditional level 9", StringComparison.Ordinal);
            int to = text.IndexOf("// Traditional level 10", from, StringComparison.Ordinal);
            File.WriteAllText(scene, string.Concat(text.AsSpan(0, from),
                "{ \"LevelNumber\": \"9\", \"LevelTime\": 300, \"Objectives\": [] },\n", text.AsSpan(to)));
            GameProcess.Result none = GameProcess.Run(["--headless", "--autoplay", "--mode", "traditional", "--level", "9", "--content-dir", content, "--data-dir", data], virtualScreen: false, env: noDisplay);
            Assert.Equal(ExitCodes.Failure, none.ExitCode);
            Assert.Contains("failed traditional 9", none.Output, StringComparison.Ordinal);
            Assert.Contains("the level has no objectives", none.Output, StringComparison.Ordinal);

            GameProcess.Result plain = GameProcess.Run(["--headless", "--scene", "MainMenu", "--frames", "30", "--data-dir", data], virtualScreen: false, env: noDisplay);
            Assert.Equal(0, plain.ExitCode);
            // The virtual clock runs at 60 frames a second, so 30 frames are 0.5 seconds of play.
            Assert.StartsWith("ran MainMenu for 30 frames (0.5 s of play)", plain.Output, StringComparison.Ordinal);

            // The folders above the script file do not exist, and the run must report that it
            // cannot write there.
            GameProcess.Result bad = GameProcess.Run(["--headless", "--autoplay", "--write-script", Path.Combine(data, "no", "such", "dir", "s.txt"), "--data-dir", data], virtualScreen: false, env: noDisplay);
            Assert.Equal(ExitCodes.Failure, bad.ExitCode);
            Assert.Contains("cannot write the input script", bad.Errors, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    [SkippableFact]
    public void Stats_report_the_start_up_milestones_in_order_up_to_the_menu_after_the_loading_screen()
    {
        Skip.If(!File.Exists(GameProcess.Executable), "the game is not built");
        string data = Path.Combine(Path.GetTempPath(), "furrow-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 400 frames of the virtual clock cover the loading screen's six seconds.
            GameProcess.Result r = GameProcess.Run(["--headless", "--frames", "400", "--stats", "--data-dir", data], virtualScreen: false,
                env: new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.Output + r.Errors);
            string line = r.Output.Split('\n').Single(l => l.StartsWith("startup: ", StringComparison.Ordinal)).Trim();
            // Each match is one milestone, with its name in group 1 and its seconds in group 2.
            // From "startup: main 0.050 s, engine 0.210 s" come main with 0.050 and engine with
            // 0.210. The closing ", since ..." has no figure after it and so gives no match.
            System.Text.RegularExpressions.MatchCollection marks = System.Text.RegularExpressions.Regex.Matches(line, @"(?:startup: |, )([^,]+?) (\d+\.\d{3}) s");
            Assert.Equal(["main", "engine", "first frame (Startup)", "first MainMenu frame"], marks.Select(m => m.Groups[1].Value));
            double[] at = [.. marks.Select(m => double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))];
            // Pairs each time with the next one. Equal times pass, because two milestones can
            // round to the same millisecond.
            Assert.True(at.Zip(at.Skip(1)).All(p => p.First <= p.Second), line);
            // The zero point differs by system: on Linux the times count from the start of the
            // process, elsewhere from Main.
            Assert.EndsWith(OperatingSystem.IsLinux() ? ", since the process started" : ", since Main", line, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    [SkippableFact]
    public void Unknown_option_prints_the_usage_and_exits_with_two()
    {
        Skip.If(!File.Exists(GameProcess.Executable), "the game is not built");
        // The reason and the usage text are both expected on standard error, not on standard
        // output.
        GameProcess.Result r = GameProcess.Run(["--nope"], virtualScreen: false);
        Assert.Equal(ExitCodes.Usage, r.ExitCode);
        Assert.Contains("unknown option '--nope'", r.Errors, StringComparison.Ordinal);
        Assert.Contains("Usage: furrow", r.Errors, StringComparison.Ordinal);
        GameProcess.Result v = GameProcess.Run(["--version"], virtualScreen: false);
        Assert.Equal((0, "Furrow 0.1.0"), (v.ExitCode, v.Output.Trim()));
    }
}
