using System.Reflection;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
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
            int plus = v.IndexOf('+', StringComparison.Ordinal);
            Console.WriteLine($"Furrow {(plus > 0 ? v[..plus] : v)}");
            return ExitCodes.Ok;
        }
        if (o.Check)
        {
            string content = o.CheckDir ?? o.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
            ComponentTypes.Register(GameAssembly.Assembly);
            RenderAssets.Register();
            AudioSystem.Install();
            GameContent.Register();
            return ContentChecker.Run(content, Console.Out, Console.Error);
        }
        return new DesktopHost(o, Console.Error).Run();
    }
}
