using System.Diagnostics;
using Furrow.Engine;
using Furrow.Engine.Services;
using Furrow.Game;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Furrow.Desktop;

/// <summary>
/// The window and its loop: read devices into the engine's input, run one engine frame,
/// pump audio, build the draw list and draw it. Quits on the window's close button, on the
/// game's request, or after the frames or seconds asked for.
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>How much of raylib's own log the player sees.</summary>
    public const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    private readonly Options _o;
    private readonly TextWriter _err;
    private readonly Action? _beforeFrame;

    // With --stats: the start-up milestones, printed at quit.
    private readonly StartupClock? _startup;

    /// <param name="beforeFrame">Called each frame after the devices are read (the autopilot's controls).</param>
    public DesktopHost(Options options, TextWriter errors, Action? beforeFrame = null)
    {
        _o = options;
        _err = errors;
        _beforeFrame = beforeFrame;
        _startup = options.Stats ? new StartupClock() : null;
    }

    /// <summary>A script replay or the autopilot: fixed seed, exact solver, fixed clock.</summary>
    private bool Repeatable(InputScript? script) => script is not null || _o.Autoplay;

    public int Run()
    {
        string contentRoot = Path.GetFullPath(_o.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(_o.DataDir);
        }
        catch (IOException ex)
        {
            _err.WriteLine($"furrow: {ex.Message}");
            return ExitCodes.Failure;
        }
        // Paths from the command line are relative to where the player started us.
        string? screenshot = _o.Screenshot is null ? null : Path.GetFullPath(_o.Screenshot);
        string? record = _o.RecordAudio is null ? null : Path.GetFullPath(_o.RecordAudio);
        if (screenshot is not null && OutputProblem(ScreenshotFile(screenshot)) is { } shotProblem)
        {
            _err.WriteLine($"furrow: cannot save the screenshot {ScreenshotFile(screenshot)}: {shotProblem}");
            return ExitCodes.Usage;
        }
        if (record is not null && OutputProblem(record) is { } recordProblem)
        {
            _err.WriteLine($"furrow: cannot record audio to '{record}': {recordProblem}");
            return ExitCodes.Usage;
        }
        InputScript? script = null;
        if (_o.InputScript is not null)
        {
            try
            {
                script = InputScript.Load(Path.GetFullPath(_o.InputScript));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                _err.WriteLine($"furrow: cannot read the input script: {LogText.Line(ex.Message)}");
                return ExitCodes.Usage;
            }
        }

        try
        {
            // A replayed script must come out the same as where it was recorded: fixed seed, exact solver.
            GameEngine.Start(new EngineSetup
            {
                Seed = Repeatable(script) ? 12345 : Environment.TickCount,
                DeterministicPhysics = Repeatable(script),
                ContentRoot = contentRoot,
                DataDirectory = dataDir,
                Modules = [new GameModule()],
            });
        }
        catch (DataDirectoryInUseException ex)
        {
            _err.WriteLine($"furrow: {LogText.Line(ex.Message)}");
            return ExitCodes.DataDirectoryInUse;
        }
        catch (SceneFileException ex)
        {
            _err.WriteLine($"furrow: cannot load the game's content: {LogText.Line(ex.Message)}");
            return ExitCodes.BadContent;
        }
        _startup?.Mark("engine");
        Application.ContentRoot = SceneManager.ContentRoot;
        string scene = _o.Scene ?? SceneManager.BuildList[0];
        if (SceneManager.BuildIndexOf(scene) < 0)
        {
            _err.WriteLine($"furrow: there is no scene '{scene}' (scenes: {string.Join(", ", SceneManager.BuildList)})");
            return ExitCodes.Usage;
        }

        if (DisplayProbe.Problem() is { } problem)
        {
            _err.WriteLine($"furrow: {problem}");
            return ExitCodes.NoDisplay;
        }

        // Screenshots taken in play go into the data directory.
        Directory.SetCurrentDirectory(dataDir);
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(RaylibLogLevel);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (GameSettings.VSync && !_o.Uncapped ? ConfigFlags.VSyncHint : 0));
        try
        {
            Raylib.InitWindow(_o.Width, _o.Height, "Furrow");
        }
        finally
        {
            DisplayProbe.Release();
        }
        if (!Raylib.IsWindowReady())
        {
            _err.WriteLine("furrow: the window could not be opened");
            return ExitCodes.NoDisplay;
        }
        _startup?.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        GameSettings.Apply();
        if (_o.FullScreen)
            GameSettings.FullScreen = true;

        AudioOutput? audio = null;
        int code = ExitCodes.Ok;
        try
        {
            WavWriter? recorder = null;
            if (record is not null)
            {
                try
                {
                    recorder = WavWriter.Create(record);
                }
                catch (IOException ex)
                {
                    // WavWriter's message names the file and the cause.
                    _err.WriteLine($"furrow: {LogText.Line(ex.Message)}");
                    return ExitCodes.Failure;
                }
            }
            audio = AudioOutput.Start(AudioSystem.Mixer, recorder, frameClock: script is not null);
            using UiPainter ui = UiPainter.Create(contentRoot);
            using var renderer = new Renderer(ui);
            code = Loop(scene, script, screenshot, renderer, audio);
        }
        finally
        {
            audio?.Dispose();
            Raylib.CloseWindow();
            GameEngine.Current.Dispose();
        }
        return code;
    }

    private int Broken(SceneLoadOperation op)
    {
        _err.WriteLine($"furrow: cannot load the game's content: {LogText.Line(op.Error ?? "")}");
        return ExitCodes.BadContent;
    }

    private int Loop(string scene, InputScript? script, string? screenshot, Renderer renderer, AudioOutput? audio)
    {
        var input = new InputReader(script is not null);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_o.Mode is { } mode)
        {
            MainMenu_Manager.ModeNum = mode;
            MainMenu_Manager.CurrentMode = (ModeType)mode;
        }
        if (_o.Level is { } level)
            MainMenu_Manager.LevelNum = level - 1;
        // A direct start still gets the services the start-up scene keeps alive (loader, sound).
        // A scene file that does not load is a broken install: say which and stop, rather than show nothing.
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        int logged = Log.Entries.Count;
        SceneLoadOperation? failed = null;
        if (scene != SceneManager.BuildList[0] && SceneManager.StartLoad(SceneManager.BuildList[0]) is { Failed: true } boot)
            failed = boot;
        else if (SceneManager.StartLoad(scene) is { Failed: true } first)
            failed = first;
        Log.EchoToConsole = echo;
        if (failed is not null)
            return Broken(failed);
        // The load went well: what it logged (the chosen tractor and the like) still reaches the terminal.
        if (echo)
        {
            for (int i = Math.Min(logged, Log.Entries.Count); i < Log.Entries.Count; i++)
                _err.WriteLine(EchoLine(Log.Entries[i]));
        }
        var clock = Stopwatch.StartNew();
        var frameTimes = new List<double>();
        var frameDraws = new List<int>();
        var updateTimes = new List<double>();
        var drawTimes = new List<double>();
        // Reused: a frame with no screenshot due allocates nothing here.
        var shots = new List<string>();
        double last = 0;
        int code = ExitCodes.Ok;
        for (int frame = 1; ; frame++)
        {
            double now = clock.Elapsed.TotalSeconds;
            double real = frame == 1 ? 1.0 / 60.0 : now - last;
            // A scripted run replays frame by frame: a fixed clock makes it come out the same every time.
            double dt = Repeatable(script) ? 1.0 / 60.0 : real;
            last = now;
            // The first second warms up (JIT, uploads) and is left out of the figures.
            if (_o.Stats && now > 1.0)
                frameTimes.Add(real);

            bool quit = false;
            shots.Clear();
            if (script is not null)
            {
                foreach (ScriptEvent e in script.Due(frame))
                {
                    if (e.Action == "screenshot")
                        shots.Add(e.Path!);
                    else if (e.Action == "quit")
                        quit = true;
                    else if (e.Action == "place")
                        Place(e);
                    else
                        input.Apply(e);
                }
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
                GameSettings.FullScreen = !Screen.FullScreen;
            GameSettings.WindowFocused(Raylib.IsWindowFocused());
            ApplyDisplay(renderer);
            input.Read();
            // The screenshot control (F12 unless rebound), not while a key is being rebound on the controls page.
            if (ControlBindings.Pressed(ControlBindings.Screenshot) && !ControlsPage.Listening)
            {
                shots.Add(FreeShotName(Directory.GetCurrentDirectory(), frame));
                Notices.Flash($"Screenshot saved in {Directory.GetCurrentDirectory()}");
            }
            _beforeFrame?.Invoke();
            long t0 = Stopwatch.GetTimestamp();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            GameLoop.RunFrame(dt);
            audio?.Pump();

            quit |= Application.QuitRequested || Raylib.WindowShouldClose()
                || (_o.Frames is { } n && frame >= n)
                || (_o.Seconds is { } s && clock.Elapsed.TotalSeconds >= s);
            if (quit && screenshot is not null)
                shots.Add(screenshot);

            RenderFrame f = RenderWorld.BuildFrame();
            long t1 = Stopwatch.GetTimestamp();
            Image? img = renderer.Draw(f, shots.Count > 0);
            _startup?.Frame();
            if (_o.Stats && now > 1.0)
            {
                frameDraws.Add(renderer.MeshDraws);
                updateTimes.Add(Stopwatch.GetElapsedTime(t0, t1).TotalSeconds);
                drawTimes.Add(Stopwatch.GetElapsedTime(t1).TotalSeconds);
            }
            if (img is { } image)
            {
                foreach (string path in shots)
                {
                    if (!Save(image, path))
                        code = ExitCodes.Failure;
                }
                Raylib.UnloadImage(image);
            }
            if (quit)
            {
                if (_o.Stats)
                {
                    PrintStats(frameTimes, frameDraws, updateTimes, drawTimes);
                    Console.WriteLine(_startup!.Line());
                }
                return code;
            }
        }
    }

    /// <summary>Sets a scene object down at a point with a heading, standing still (scripted tests and screenshots).</summary>
    private void Place(ScriptEvent e)
    {
        if (GameObject.Find(e.Path!) is not { } go)
        {
            _err.WriteLine($"furrow: input script: no object '{e.Path}' to place");
            return;
        }
        go.SetActive(true);
        go.Transform.Position = new System.Numerics.Vector3(e.Place[0], e.Place[1], e.Place[2]);
        go.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, e.Place[3], 0f);
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    private static string EchoLine(LogEntry e) => e.Level switch
    {
        LogLevel.Warning => "warning: " + e.Message,
        LogLevel.Error => "error: " + e.Message,
        _ => e.Message,
    };

    /// <summary>
    /// Frame figures: rate, median and 95th-percentile frame time, mesh draws, and the median time
    /// the game's own update took (update_ms) and handing the frame to the driver (draw_ms, which
    /// includes waiting for the previous frame to reach the screen).
    /// </summary>
    private static void PrintStats(List<double> times, List<int> draws, List<double> update, List<double> draw)
    {
        if (times.Count == 0)
        {
            Console.WriteLine("stats: too few frames");
            return;
        }
        double total = times.Sum();
        times.Sort();
        draws.Sort();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stats: frames={times.Count} fps={times.Count / total:F1} median_ms={times[times.Count / 2] * 1000:F2} p95_ms={times[(int)(times.Count * 0.95)] * 1000:F2} draws={(draws.Count > 0 ? draws[draws.Count / 2] : 0)} update_ms={Median(update) * 1000:F2} draw_ms={Median(draw) * 1000:F2}"));
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0)
            return 0;
        v.Sort();
        return v[v.Count / 2];
    }

    private bool Save(Image image, string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"furrow: cannot save the screenshot {path}: {ex.Message}");
            return false;
        }
        path = ScreenshotFile(path);
        if (OutputProblem(path) is { } problem)
        {
            _err.WriteLine($"furrow: cannot save the screenshot {path}: {problem}");
            return false;
        }
        if (Raylib.ExportImage(image, path))
            return true;
        _err.WriteLine($"furrow: cannot save the screenshot {path}");
        return false;
    }

    /// <summary>A screenshot name in <paramref name="dir"/> that no earlier run has taken.</summary>
    private static string FreeShotName(string dir, int frame)
    {
        string path = Path.Combine(dir, $"screenshot-{frame:D5}.png");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(dir, $"screenshot-{frame:D5}-{n}.png");
        return path;
    }

    private static string ScreenshotFile(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : path + ".png";

    /// <summary>Why an output file may not be written at <paramref name="path"/>, or null: only a
    /// missing path or a regular file (an earlier output) may be replaced.</summary>
    internal static string? OutputProblem(string path) => UnixHostFiles.Instance.KindOf(path) switch
    {
        PathKind.Directory => "it is a directory, which the file would replace",
        PathKind.Other => "it is a device, pipe or socket, which the file would replace",
        _ => null,
    };

    private bool? _vsync;
    private int? _cap;

    /// <summary>Brings the window in line with the stored display settings; a change from the settings page shows the same frame.</summary>
    private void ApplyDisplay(Renderer renderer)
    {
        if (GameSettings.FullScreen != Screen.FullScreen)
            ToggleFullScreen();
        bool vsync = GameSettings.VSync && !_o.Uncapped;
        if (vsync != _vsync)
        {
            if (vsync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
        int cap = _o.Uncapped ? 0 : GameSettings.FrameCap;
        if (cap != _cap)
        {
            Raylib.SetTargetFPS(cap);
            _cap = cap;
        }
        renderer.RenderScale = GameSettings.RenderScale / 100f;
        renderer.ShowFps = GameSettings.ShowFps;
    }

    private static void ToggleFullScreen()
    {
        // Borderless rather than exclusive full screen: the latter keeps the old size on some X servers.
        Raylib.ToggleBorderlessWindowed();
        Screen.FullScreen = !Screen.FullScreen;
    }
}
