namespace Furrow.Desktop.Tests.Window;

public sealed class CommandLineTests
{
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
        Assert.Equal(("s.png", "a.wav", true, "content"), (o.Screenshot, o.RecordAudio, o.Check, o.CheckDir));
    }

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
            byte[] before = File.ReadAllBytes(prefab);
            GameProcess.Result r = GameProcess.Run(["--configure-traffic", copy], virtualScreen: false);
            Assert.Equal(0, r.ExitCode);
            Assert.Contains("GamePlay: TrafficNetwork: 8 junctions, 18 paths, 50 nodes -> prefabs/world/TrafficNetwork.prefab.json (unchanged)", r.Output, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(prefab));
        }
        finally
        {
            if (Directory.Exists(copy))
                Directory.Delete(copy, true);
        }
    }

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

    [SkippableFact]
    public void Unknown_option_prints_the_usage_and_exits_with_two()
    {
        Skip.If(!File.Exists(GameProcess.Executable), "the game is not built");
        GameProcess.Result r = GameProcess.Run(["--nope"], virtualScreen: false);
        Assert.Equal(ExitCodes.Usage, r.ExitCode);
        Assert.Contains("unknown option '--nope'", r.Errors, StringComparison.Ordinal);
        Assert.Contains("Usage: furrow", r.Errors, StringComparison.Ordinal);
        GameProcess.Result v = GameProcess.Run(["--version"], virtualScreen: false);
        Assert.Equal((0, "Furrow 0.1.0"), (v.ExitCode, v.Output.Trim()));
    }
}
