using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Furrow.Bench.Gameplay;

/// <summary>
/// Cold start: the built game (src/Furrow.Desktop/bin/Release/net10.0) started afresh again and
/// again, each run a new process, so the runtime's start, loading the assemblies, precompiled or
/// JIT-compiled code and the first scene loads are all in the figures. Reports medians of the
/// whole process's wall time and of the milestones the game itself prints with --stats.
/// </summary>
public static partial class StartupBench
{
    private const int Runs = 7;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# cold start (a new process each run)");
        string? exe = Executable();
        if (exe is null)
        {
            output.WriteLine("the game is not built: run `dotnet build Furrow.slnx -c Release` first");
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "furrow-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Measure(output, exe, "first headless level (traditional 1)", ["--headless", "--autoplay", "--mode", "traditional", "--level", "1", "--stats", "--data-dir", data]);
            Measure(output, exe, "headless to the first menu frame", ["--headless", "--scene", "MainMenu", "--frames", "1", "--stats", "--data-dir", data]);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    private static void Measure(TextWriter output, string exe, string name, string[] args)
    {
        var walls = new List<double>();
        var marks = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        var speeds = new List<double>();
        for (int i = 0; i <= Runs; i++)
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in args)
                psi.ArgumentList.Add(a);
            // No window is wanted: a display would not change a headless run, but keep it out.
            psi.Environment.Remove("DISPLAY");
            long t0 = Stopwatch.GetTimestamp();
            using Process p = Process.Start(psi)!;
            Task<string> errors = p.StandardError.ReadToEndAsync();
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            _ = errors.Result;
            if (p.ExitCode != 0)
            {
                output.WriteLine($"{name}: the game exited with {p.ExitCode}: {text.Trim()}");
                return;
            }
            if (i == 0)
                continue; // warm-up: the files in the page cache, as for any later start
            walls.Add(wall);
            foreach (Match m in Milestone().Matches(text.Split('\n').FirstOrDefault(l => l.StartsWith("startup:", StringComparison.Ordinal)) ?? ""))
            {
                string what = m.Groups[1].Value.Trim();
                if (!marks.TryGetValue(what, out List<double>? list))
                    marks[what] = list = [];
                list.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            if (Speed().Match(text) is { Success: true } s)
                speeds.Add(double.Parse(s.Groups[1].Value, CultureInfo.InvariantCulture) / wall);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-52} median {Median(walls),7:F3} s  min {walls.Min(),7:F3}  max {walls.Max(),7:F3}  (whole process, {Runs} runs)"));
        if (speeds.Count > 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"  level time over whole-process time",-52} median {Median(speeds),7:F1} x real time"));
        foreach ((string what, List<double> at) in marks)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-50} median {Median(at),7:F3} s from the process's start"));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string? Executable()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Furrow.slnx")))
            {
                string exe = Path.Combine(dir, "src", "Furrow.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "furrow.exe" : "furrow");
                return File.Exists(exe) ? exe : null;
            }
        }
        return null;
    }

    // "main 0.031 s" in the game's "startup: main 0.031 s, engine 0.064 s, ..." line.
    [GeneratedRegex(@"(?:startup: |, )([^,]+?) (\d+\.\d+) s")]
    private static partial Regex Milestone();

    // The level's own time, "completed traditional 1 in 30.4 s of 60 s ...", over the whole process's.
    [GeneratedRegex(@"completed \S+ \d+ in (\d+\.\d+) s")]
    private static partial Regex Speed();
}
