using System.Diagnostics;

namespace Furrow.Desktop.Tests.Window;

/// <summary>
/// Runs the built game as a child process (raylib wants the main thread of its own process),
/// under a virtual screen when there is no display.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        !File.Exists(Executable) ? $"the game is not built at {Executable}"
        : HasDisplay || VirtualScreen.Server is not null ? null
        : "no display and no Xvfb (Debian: apt-get install xvfb)";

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

    /// <param name="screenArgs">When given, the run always gets a virtual screen of its own, started with these server options.</param>
    public static Result Run(IEnumerable<string> args, bool virtualScreen = true, Dictionary<string, string?>? env = null, int timeoutSeconds = 240,
        string[]? screenArgs = null)
    {
        var psi = new ProcessStartInfo(Executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using VirtualScreen? screen = screenArgs is not null ? VirtualScreen.Start(screenArgs)
            : virtualScreen && !HasDisplay ? VirtualScreen.Start() : null;
        if (screen is not null)
        {
            psi.Environment["DISPLAY"] = screen.Display;
            psi.Environment["XAUTHORITY"] = screen.AuthFile;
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

    /// <summary>A copy of the shipped content that a test may break or change.</summary>
    public static void CopyContent(string to)
    {
        string from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }

    public static string? Which(string name)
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
