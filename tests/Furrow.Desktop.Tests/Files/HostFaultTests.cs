/*
 * Tests how the host side copes with awkward files and a stuck sound device: file kinds,
 * preferences, recordings, input scripts and the data directory lock. xUnit makes a new instance
 * for each test case, so the constructor and Dispose give each one a temporary directory of its
 * own. Some tests call the classes directly, while others run the built executable through
 * GameProcess and check its exit code and error text. Tests that need Linux, a device file or the
 * executable return early without it, and so count as passed rather than skipped.
 */
using System.Diagnostics;
using Furrow.Desktop.Tests.Window;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Desktop.Tests.Files;

/// <summary>Files that are not what their names promise, and a sound device that never lets go.</summary>
public sealed class HostFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-host-" + Guid.NewGuid().ToString("N"));

    public HostFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs the system's mkfifo command and waits for it to end, so the pipe is there before a test
    /// uses its path.
    /// </summary>
    private string MakeFifo(string name)
    {
        string path = Path.Combine(_dir, name);
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return path;
    }

    [Fact]
    public void File_kinds_come_from_the_system_and_a_directory_syncs()
    {
        if (!OperatingSystem.IsLinux())
            return;
        IHostFiles files = UnixHostFiles.Instance;
        File.WriteAllText(Path.Combine(_dir, "a.txt"), "x");
        File.CreateSymbolicLink(Path.Combine(_dir, "null-link"), "/dev/null");

        Assert.Equal(PathKind.RegularFile, files.KindOf(Path.Combine(_dir, "a.txt")));
        Assert.Equal(PathKind.Directory, files.KindOf(_dir));
        Assert.Equal(PathKind.Missing, files.KindOf(Path.Combine(_dir, "none")));
        // Here the parent is a regular file, not a directory; that must count as Missing just like
        // a name that is not there.
        Assert.Equal(PathKind.Missing, files.KindOf(Path.Combine(_dir, "a.txt", "below")));
        Assert.Equal(PathKind.Other, files.KindOf(MakeFifo("pipe")));
        Assert.Equal(PathKind.Other, files.KindOf("/dev/null"));
        // The link is followed: the answer is the kind of its target, the null device, and not of
        // the link.
        Assert.Equal(PathKind.Other, files.KindOf(Path.Combine(_dir, "null-link")));
        Assert.True(files.SyncDirectory(_dir));
    }

    [Fact]
    public async Task A_pipe_named_like_the_preferences_file_is_set_aside_without_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux())
            return;
        MakeFifo(PreferencesStore.FileName);

        // Opening a pipe to read normally blocks until a writer comes, so the store is opened on a
        // pool thread and the 30-second limit turns a hang into a failure.
        Task<PreferencesStore> open = Task.Run(() => PreferencesStore.OpenIn(_dir, UnixHostFiles.Instance));
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await open.WaitAsync(limit.Token);

        (await open).SetInt("CashEarned", 7);
        // Once a value is set, the name belongs to a regular file again, and one entry with the
        // corrupt suffix shows that the old one was moved aside.
        Assert.Equal(PathKind.RegularFile, UnixHostFiles.Instance.KindOf(Path.Combine(_dir, PreferencesStore.FileName)));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_sound_device_that_never_closes_is_left_after_the_recording_is_finished()
    {
        string wav = Path.Combine(_dir, "take.wav");
        var stuck = new ManualResetEventSlim();
        // The limit is static and so shared by the whole process. It is cut to 0.2 seconds because
        // the close callback below waits on an event that is set only in the finally block, so
        // Dispose has to give up on it.
        AudioOutput.CloseLimit = TimeSpan.FromMilliseconds(200);
        try
        {
            var output = AudioOutput.WithDevice(new Mixer(), WavWriter.Create(wav), () => stuck.Wait());
            output.Pump(0);
            output.Pump(0.5);

            output.Dispose();

            // A recording in progress carries the .part suffix. The final name without a .part
            // file beside it shows that the recording was completed although the device never
            // closed.
            Assert.True(File.Exists(wav));
            Assert.False(File.Exists(wav + ".part"));
        }
        finally
        {
            // Puts the longer limit back for later tests, then frees whatever still waits in the
            // close callback.
            AudioOutput.CloseLimit = TimeSpan.FromSeconds(2);
            stuck.Set();
        }
    }

    /// <summary>
    /// The expected text follows the path and starts with the line number, counted from 1: the
    /// second script has its escape character on its second line, hence ":2:". "{long}" is a marker
    /// replaced in the test by a line one character over the limit, because attribute arguments
    /// must be constants.
    /// </summary>
    [Theory]
    [InlineData("1 screenshot a\0b.png", ":1: ")]
    [InlineData("1 quit\n2 move 1\u001b[2J 2", ":2: a line holds a control character")]
    [InlineData("{long}", ":1: a line is longer than")]
    public void Bad_input_script_lines_are_located_errors(string text, string expected)
    {
        string path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, text.Replace("{long}", new string('1', InputScript.MaxLineChars + 1), StringComparison.Ordinal));

        FormatException ex = Assert.Throws<FormatException>(() => InputScript.Load(path));

        Assert.StartsWith(path + expected, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The device yields zero bytes without end and never a line break, so this passes only if the
    /// loader checks the length while it reads; reading a whole line or file first would not
    /// finish.
    /// </summary>
    [Fact]
    public void An_endless_input_script_is_refused_at_its_first_overlong_line()
    {
        if (!File.Exists("/dev/zero"))
            return;
        FormatException ex = Assert.Throws<FormatException>(() => InputScript.Load("/dev/zero"));
        Assert.StartsWith("/dev/zero:1: a line", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--record-audio", "cannot record audio to")]
    [InlineData("--screenshot", "cannot save the screenshot")]
    public void Outputs_refuse_a_path_that_is_not_a_regular_file(string option, string message)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(GameProcess.Executable))
            return;
        // Neither file name contains "pipe", so finding that word in the errors below shows that
        // the message tells what kind of file is in the way.
        string pipe = MakeFifo(option == "--screenshot" ? "shot.png" : "take.wav");

        GameProcess.Result r = GameProcess.Run(["--data-dir", Path.Combine(_dir, "data"), option, pipe, "--frames", "1"], virtualScreen: false, timeoutSeconds: 60);

        Assert.Equal(ExitCodes.Usage, r.ExitCode);
        Assert.Contains(message, r.Errors, StringComparison.Ordinal);
        Assert.Contains("pipe", r.Errors, StringComparison.Ordinal);
        // The refused run must leave the pipe in place, not replace it with an output file.
        Assert.Equal(PathKind.Other, UnixHostFiles.Instance.KindOf(pipe));
    }

    /// <summary>
    /// The recording asked for is take.wav in both cases. The pipe sits first at that final name,
    /// then at the .part name used while recording, and each has its own message.
    /// </summary>
    [Theory]
    [InlineData("take.wav", "it is a device, pipe or socket, which the recording would replace")]
    [InlineData("take.wav.part", "is in the way and is not a regular file")]
    public void A_recording_refuses_to_replace_or_write_through_a_pipe(string pipe, string message)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // What the executable sets at start-up.
        IHostFiles.Default = UnixHostFiles.Instance;
        MakeFifo(pipe);

        var ex = Assert.Throws<IOException>(() => WavWriter.Create(Path.Combine(_dir, "take.wav")));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_start_shows_the_preferences_warning_on_the_terminal_and_in_the_log_file()
    {
        if (!File.Exists(GameProcess.Executable))
            return;
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // Text that does not parse as JSON must only cause a warning: the run still exits with Ok,
        // and the warning reaches both standard error and the log.
        File.WriteAllText(Path.Combine(data, PreferencesStore.FileName), "{ not json");

        GameProcess.Result r = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data], virtualScreen: false, timeoutSeconds: 120);

        Assert.Equal(ExitCodes.Ok, r.ExitCode);
        Assert.Contains("warning: preferences file", r.Errors, StringComparison.Ordinal);
        Assert.Contains("warning: preferences file", File.ReadAllText(Path.Combine(data, LogModule.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_a_data_directory_in_use_exits_with_its_own_code()
    {
        if (!File.Exists(GameProcess.Executable))
            return;
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using IDisposable first = DataDirectory.Lock(data);

        // This process holds the lock until the method returns, so the child finds the directory
        // in use for its whole run.
        GameProcess.Result r = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data], virtualScreen: false, timeoutSeconds: 120);

        Assert.Equal(ExitCodes.DataDirectoryInUse, r.ExitCode);
        Assert.Contains("another copy of the game is using the data directory", r.Errors, StringComparison.Ordinal);
    }
}
