using System.Diagnostics;
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>
/// How long a run took to reach its start-up milestones (Main, the engine, the window, the first
/// frame, the first frame after the start-up scene), counted from the moment the kernel started
/// the process, so the runtime's own start is in the figure. `--stats` prints them as one line.
/// </summary>
internal sealed class StartupClock
{
    private static long s_main;

    private readonly List<(string What, double At)> _marks = [];
    private bool _firstFrame;
    private bool _sceneFrame;

    public StartupClock() => _marks.Add(("main", AgeAtMain));

    /// <summary>The first thing Main does: every later figure is this moment plus a stopwatch.</summary>
    public static void MainEntered() => s_main = Stopwatch.GetTimestamp();

    /// <summary>Seconds from the process's start to now (from Main where the start is not known).</summary>
    public static double Now => AgeAtMain + Stopwatch.GetElapsedTime(s_main).TotalSeconds;

    private static double? s_ageAtMain;

    private static double AgeAtMain => s_ageAtMain ??= Math.Max(0, ProcessAge() - Stopwatch.GetElapsedTime(s_main).TotalSeconds);

    /// <summary>
    /// The process's age from /proc: its start time and the uptime are both in hundredths of a
    /// second, so the figure is good to about 10 ms; 0 where /proc is missing.
    /// </summary>
    private static double ProcessAge()
    {
        try
        {
            if (!OperatingSystem.IsLinux())
                return 0;
            string stat = File.ReadAllText("/proc/self/stat");
            // The command name may hold spaces: fields are counted after its closing parenthesis.
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            string uptime = File.ReadAllText("/proc/uptime");
            // starttime is field 22, in clock ticks (USER_HZ, 100 on Linux) since boot.
            return double.Parse(uptime.AsSpan(0, uptime.IndexOf(' ', StringComparison.Ordinal)), CultureInfo.InvariantCulture)
                - (long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>Notes that the run reached <paramref name="what"/> now.</summary>
    public void Mark(string what) => _marks.Add((what, Now));

    /// <summary>Call after each frame: notes the first, and the first one past the start-up scene (the menu, after the loading screen).</summary>
    public void Frame()
    {
        if (_sceneFrame)
            return;
        Scene scene = SceneManager.ActiveScene;
        if (!_firstFrame)
        {
            _firstFrame = true;
            if (scene.BuildIndex <= 0)
                Mark($"first frame ({scene.Name})");
        }
        if (scene.BuildIndex > 0)
        {
            _sceneFrame = true;
            Mark($"first {scene.Name} frame");
        }
    }

    /// <summary>Counts every frame the engine runs from now on (a headless host has no loop of ours).</summary>
    public void Watch(GameEngine engine) => engine.Phases.Add(FramePhases.EndOfFrame, Frame);

    /// <summary>"startup: main 0.031 s, engine 0.064 s, ..., since the process started".</summary>
    public string Line() => "startup: "
        + string.Join(", ", _marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.What} {m.At:0.000} s")))
        + (s_ageAtMain is > 0 ? ", since the process started" : ", since Main");
}
