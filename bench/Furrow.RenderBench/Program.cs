using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Furrow.RenderBench;

/// <summary>
/// Window benchmark (needs a display; CI-like: xvfb-run -a -s "-screen 0 1280x720x24"):
/// frames per second of the 4,000-box scene through the game's renderer against raylib drawing the
/// same boxes (one DrawCube each; merged with the game's lit shader, with and without the sky;
/// instanced with the same light; merged with raylib's unlit shader, the floor),
/// and the title screen's and level 1's frame times.
/// With `culling`, only the culling curve: still boxes over a 600 x 600 m world at 4,000 to 32,000,
/// seen from ground level (scenes test/CullingN), frame time against count.
/// With `ui`, only the UI's cost: the menu and level 1's HUD at 1280x720 and 1920x1080, the UI batched
/// against raylib's immediate-mode calls (FURROW_UI_IMMEDIATE=1) in turn (needs a 1920x1080 screen).
/// `dotnet run --project bench/Furrow.RenderBench -c Release [-- SECONDS] [culling|ui]`; build the game first.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        double seconds = args.Length > 0 && args[0] is not ("culling" or "ui") && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : 8;
        string game = FindGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"build the game first (dotnet build Furrow.slnx -c Release): {game} is missing");
            return 1;
        }
        string data0 = Path.Combine(Path.GetTempPath(), "furrow-renderbench");
        if (args.Contains("culling"))
        {
            Console.WriteLine("boxes   frame time (median ms)  fps");
            foreach (int count in new[] { 4000, 8000, 16000, 32000 })
            {
                (_, string line) = Game(game, data0, $"test/Culling{count}", seconds);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count,6}  {line}"));
            }
            return 0;
        }
        if (args.Contains("ui"))
            return Ui(game, data0, seconds);
        // Rounds taken in turn and medians quoted: on a shared machine the speed drifts between runs.
        const int rounds = 3;
        var bares = new List<double>();
        var lits = new List<double>();
        var litsNoSky = new List<double>();
        var instanced = new List<double>();
        var floors = new List<double>();
        var ourss = new List<double>();
        string oursLine = "";
        string data = Path.Combine(Path.GetTempPath(), "furrow-renderbench");
        for (int r = 0; r < rounds; r++)
        {
            bares.Add(Bare(seconds));
            lits.Add(LitBaseline.Run(seconds, LitBaseline.Way.MergedSky));
            litsNoSky.Add(LitBaseline.Run(seconds, LitBaseline.Way.Merged));
            instanced.Add(LitBaseline.Run(seconds, LitBaseline.Way.Instanced));
            floors.Add(LitBaseline.Run(seconds, LitBaseline.Way.UnlitFloor));
            (double o, string line) = Game(game, data, "test/RenderBench", seconds);
            ourss.Add(o);
            oursLine = line;
        }
        double bare = Median(bares), lit = Median(lits), litNoSky = Median(litsNoSky), ours = Median(ourss);
        double inst = Median(instanced), floor = Median(floors);
        (_, string titleLine) = Game(game, data, "MainMenu", seconds);
        (_, string levelLine) = Game(game, data, "GamePlay", seconds, "--mode", "traditional", "--level", "1");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib, 4000 DrawCube          fps={bare:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raylib merged, lit shader + sky      fps={lit:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raylib merged, lit shader, no sky    fps={litNoSky:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raylib instanced, lit shader, no sky fps={inst:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raylib merged, unlit floor, no sky   fps={floor:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"furrow renderer, 4000 boxes         fps={ours:F1} (median of {rounds}; last: {oursLine})"));
        Console.WriteLine($"furrow title screen                 {titleLine}");
        Console.WriteLine($"furrow level 1 (HUD, map, path)     {levelLine}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio furrow/bare DrawCube = {ours / bare:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio furrow/lit merged + sky = {ours / lit:F2} (aim 0.95 or better); round by round {string.Join(" ", ourss.Zip(lits, (o, l) => (o / l).ToString("F2", CultureInfo.InvariantCulture)))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio furrow/lit merged, no sky = {ours / litNoSky:F2}; furrow/instanced = {ours / inst:F2}; furrow/unlit floor = {ours / floor:F2}"));
        return 0;
    }

    /// <summary>Frames per second and median frame time with each UI path, runs interleaved, medians of three.</summary>
    private static int Ui(string game, string data, double seconds)
    {
        const int rounds = 3;
        Console.WriteLine("screen       size        immediate fps (ms)   batched fps (ms)   fps ratio");
        foreach (string size in new[] { "1280x720", "1920x1080" })
        {
            foreach ((string name, string[] scene) in new[] { ("menu", new[] { "MainMenu" }), ("level 1", new[] { "GamePlay", "--mode", "traditional", "--level", "1", "--autoplay" }) })
            {
                var fps = new List<double>[] { [], [] };
                var ms = new List<double>[] { [], [] };
                for (int r = 0; r < rounds; r++)
                {
                    for (int k = 0; k < 2; k++)
                    {
                        string dir = Path.Combine(data, "ui" + k);
                        if (Directory.Exists(dir))
                            Directory.Delete(dir, true);
                        (double f, string line) = GameWith(game, dir, scene[0], seconds, k == 0 ? "1" : null, [.. scene[1..], "--window", size]);
                        fps[k].Add(f);
                        ms[k].Add(Figure(line, "median_ms="));
                    }
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-12} {size,-11} {Median(fps[0]),8:F1} ({Median(ms[0]):F2})     {Median(fps[1]),8:F1} ({Median(ms[1]):F2})    {Median(fps[1]) / Median(fps[0]):F2}"));
            }
        }
        return 0;
    }

    private static double Figure(string line, string key)
    {
        int i = line.IndexOf(key, StringComparison.Ordinal);
        return i >= 0 ? double.Parse(line[(i + key.Length)..].Split(' ')[0], CultureInfo.InvariantCulture) : double.NaN;
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[(s.Count / 2) - 1] + s[s.Count / 2]) / 2;
    }

    private static string FindGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Furrow.slnx")))
            dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "src", "Furrow.Desktop", "bin", "Release", "net10.0", "furrow");
    }

    private static (double Fps, string Line) Game(string exe, string data, string scene, double seconds, params string[] extra) =>
        GameWith(exe, data, scene, seconds, null, extra);

    /// <param name="immediate">"1" draws the UI through raylib's immediate-mode calls (the reference path).</param>
    private static (double Fps, string Line) GameWith(string exe, string data, string scene, double seconds, string? immediate, string[] extra)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (immediate is not null)
            psi.Environment["FURROW_UI_IMMEDIATE"] = immediate;
        else
            psi.Environment.Remove("FURROW_UI_IMMEDIATE");
        foreach (string a in new[] { "--scene", scene, "--uncapped", "--stats", "--seconds", (seconds + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", data })
            psi.ArgumentList.Add(a);
        foreach (string a in extra)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        _ = p.StandardError.ReadToEnd();
        p.WaitForExit();
        string line = output.Split('\n').FirstOrDefault(l => l.StartsWith("stats:", StringComparison.Ordinal))?.Trim() ?? "no figures";
        return (Figure(line, "fps="), line);
    }

    /// <summary>The plain way: one DrawCube per box per frame with raylib's own shader (the heap set up as the game does).</summary>
    private static double Bare(double seconds)
    {
        Furrow.Desktop.NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare raylib boxes");
        Raylib.SetTargetFPS(0);
        var cam = new Camera3D(new Vector3(0, 55, -95), new Vector3(0, 0, 0), new Vector3(0, 1, 0), 60, CameraProjection.Perspective);
        var pos = new Vector3[4000];
        var col = new Raylib_cs.Color[4000];
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = new Vector3(((i % 80) - 39.5f) * 1.6f, 0.5f, ((i / 80) - 24.5f) * 1.6f);
            float t = (i % 8) / 7f;
            col[i] = new Raylib_cs.Color((byte)(204 - (153 * t)), (byte)(77 + (51 * t)), (byte)(51 + (153 * t)), (byte)255);
        }
        double fps = FrameTimer.Fps(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(200, 220, 240, 255));
            Raylib.BeginMode3D(cam);
            for (int i = 0; i < pos.Length; i++)
                Raylib.DrawCube(pos[i], 1, 1, 1, col[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        });
        Raylib.CloseWindow();
        return fps;
    }
}
