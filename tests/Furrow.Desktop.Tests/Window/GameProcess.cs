using System.Diagnostics;

namespace Furrow.Desktop.Tests.Window;

/// <summary>
/// Runs the built game as a child process (raylib wants the main thread of its own process),
/// under a virtual screen when there is no display.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    private static readonly Lazy<string?> s_xvfb = new(() => Which("xvfb-run"));

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        !File.Exists(Executable) ? $"the game is not built at {Executable}"
        : HasDisplay || s_xvfb.Value is not null ? null
        : "no display and no xvfb-run (Debian: apt-get install xvfb xauth)";

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The executable built next to this test project, same configuration.</summary>
    public static string Executable
    {
        get
        {
            // .../tests/Furrow.Desktop.Tests/bin/CONFIG/TFM/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = here.Name, config = here.Parent!.Name;
            DirectoryInfo root = here.Parent!.Parent!.Parent!.Parent!.Parent!;
            return Path.Combine(root.FullName, "src", "Furrow.Desktop", "bin", config, tfm, OperatingSystem.IsWindows() ? "furrow.exe" : "furrow");
        }
    }

    public static Result Run(IEnumerable<string> args, bool virtualScreen = true, Dictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (virtualScreen && !HasDisplay)
        {
            psi.FileName = s_xvfb.Value!;
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", Executable })
                psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = Executable;
        }
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        if (env is not null)
        {
            foreach ((string k, string? v) in env)
            {
                if (v is null)
                    psi.Environment.Remove(k);
                else
                    psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? Which(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string f = Path.Combine(dir, name);
            if (File.Exists(f))
                return f;
        }
        return null;
    }
}
