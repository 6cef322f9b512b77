/*
 * Turns the command line into a single run and its exit code. Main parses the arguments and takes
 * the first mode that applies: help, version, content check, traffic configuration, headless,
 * watched autoplay, then the plain window. Each branch returns, so an earlier flag wins when
 * several are given. The check and traffic modes start an engine for the length of the call, while
 * the later modes pass the options on.
 */
using System.Reflection;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.MainEntered();
        ArgumentNullException.ThrowIfNull(args);
        Furrow.Engine.Services.IHostFiles.Default = UnixHostFiles.Instance;
        Options? o = CommandLine.Parse(args, out string? error);
        if (o is null)
        {
            Console.Error.WriteLine($"furrow: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }
        if (o.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (o.Version)
        {
            string v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            // "1.4.0+abc" prints as "Furrow 1.4.0"; with no plus, IndexOf gives -1 and the whole
            // string is printed.
            int plus = v.IndexOf('+', StringComparison.Ordinal);
            Console.WriteLine($"Furrow {(plus > 0 ? v[..plus] : v)}");
            return ExitCodes.Ok;
        }
        if (o.Check)
        {
            string content = o.CheckDir ?? o.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
            using GameEngine engine = GameEngine.Start(new EngineSetup { Modules = [new GameModule()] });
            return ContentChecker.Run(content, Console.Out, Console.Error, [GuideCheck.Check, TrafficCheck.Check, ControlTextCheck.Check]);
        }
        if (o.ConfigureTraffic)
        {
            // Same order of choice as the check, but the last resort is the source tree, since
            // this run edits the content.
            string content = o.CheckDir ?? o.ContentDir ?? SourceContent();
            using GameEngine engine = GameEngine.Start(new EngineSetup { Modules = [new GameModule()] });
            return TrafficConfiguration.Run(content, Console.Out, Console.Error);
        }
        if (o.Headless)
            return HeadlessRunner.Run(o, Console.Out, Console.Error);
        if (o.Autoplay)
            return WatchAutoplay(o);
        return new DesktopHost(o, Console.Error).Run();
    }

    /// <summary>
    /// The content folder of the source tree the executable was built from (an authoring run
    /// edits that, not the copy next to the executable); the copy when there is no source tree.
    /// </summary>
    private static string SourceContent()
    {
        // Climbs from the executable's folder to the root; the nearest folder holding both the
        // solution file and a content folder wins.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Furrow.slnx")) && Directory.Exists(Path.Combine(d.FullName, "content")))
                return Path.Combine(d.FullName, "content");
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>The autopilot plays the chosen level in the window; the player watches.</summary>
    private static int WatchAutoplay(Options o)
    {
        // Fills only what the command line left null, and before the host gets the options; the
        // Value reads below rely on it.
        o.Scene ??= "GamePlay";
        o.Mode ??= 0;
        o.Level ??= 1;
        var pilot = new Autopilot { Script = o.WriteScript is null ? null : new System.Text.StringBuilder() };
        int code = new DesktopHost(o, Console.Error, pilot.BeforeFrame).Run();
        string level = $"{Autopilot.ModeName((ModeType)o.Mode.Value)} {o.Level.Value}";
        // Finishing in 45 s of 60 s reads as 25% to spare.
        Console.WriteLine(pilot.Status switch
        {
            AutopilotStatus.Completed => string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"completed {level} in {pilot.Elapsed:0.0} s of {pilot.LevelTime:0} s ({(1f - (pilot.Elapsed / pilot.LevelTime)) * 100f:0}% to spare)"),
            AutopilotStatus.Failed => $"failed {level}: {pilot.Reason}",
            _ => $"stopped {level} at {pilot.CurrentStep}",
        });
        // Written whatever the outcome, so a failed or stopped run also leaves its script.
        if (o.WriteScript is not null && pilot.Script is not null)
            File.WriteAllText(Path.GetFullPath(o.WriteScript), pilot.Script.ToString());
        // The host's own error code comes first; a run stopped before the end still counts as Ok.
        return code != ExitCodes.Ok ? code : pilot.Status == AutopilotStatus.Failed ? ExitCodes.Failure : ExitCodes.Ok;
    }
}
