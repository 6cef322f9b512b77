using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Furrow.Desktop.Tests.Window;

/// <summary>
/// A private Xvfb for one run of the game. The server picks a display number it could fully
/// bind (<c>-displayfd</c>), so runs on a shared machine never land on another job's screen
/// (guessing a free number from lock files, as <c>xvfb-run -a</c> does, races), and a cookie
/// keeps other clients off it.
/// </summary>
internal sealed partial class VirtualScreen : IDisposable
{
    private readonly Process _server;
    private readonly string _authFile;

    private VirtualScreen(Process server, string authFile, string display)
    {
        _server = server;
        _authFile = authFile;
        Display = display;
    }

    /// <summary>The value for DISPLAY, for example ":3".</summary>
    public string Display { get; }

    /// <summary>The value for XAUTHORITY.</summary>
    public string AuthFile => _authFile;

    public static string? Server => s_server.Value;

    private static readonly Lazy<string?> s_server = new(() => GameProcess.Which("Xvfb"));

    /// <param name="extraArgs">More server options, for example "-extension GLX" for a screen without OpenGL.</param>
    public static VirtualScreen Start(IEnumerable<string>? extraArgs = null, int timeoutSeconds = 20)
    {
        string server = Server ?? throw new InvalidOperationException("Xvfb is not installed");
        string auth = Path.Combine(Path.GetTempPath(), "furrow-xauth-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(auth, WildcardCookie(RandomNumberGenerator.GetBytes(16)));
        var psi = new ProcessStartInfo(server) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-auth", auth }.Concat(extraArgs ?? []))
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        Task<string?> line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeoutSeconds * 1000) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            Stop(p);
            File.Delete(auth);
            string why = errors.Wait(2000) ? errors.Result.Trim() : "";
            throw new InvalidOperationException($"Xvfb did not start: {why}");
        }
        return new VirtualScreen(p, auth, ":" + number.Trim());
    }

    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
        File.Delete(_authFile);
    }

    private static void Stop(Process p)
    {
        try
        {
            // A terminated server removes its lock file and socket; a killed one leaves them behind.
            if (!p.HasExited && (SendSignal(p.Id, 15) != 0 || !p.WaitForExit(5000)))
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    /// <summary>One Xauthority entry that matches any display: family "wild", no address or number.</summary>
    private static byte[] WildcardCookie(byte[] cookie)
    {
        using var ms = new MemoryStream();
        void Field(ReadOnlySpan<byte> b)
        {
            ms.WriteByte((byte)(b.Length >> 8));
            ms.WriteByte((byte)b.Length);
            ms.Write(b);
        }
        ms.WriteByte(0xff);
        ms.WriteByte(0xff);
        Field([]);
        Field([]);
        Field("MIT-MAGIC-COOKIE-1"u8);
        Field(cookie);
        return ms.ToArray();
    }
}
