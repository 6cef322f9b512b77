using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length > 0 && args[0] == "--check")
        {
            string content = args.Length > 1 ? args[1] : Path.Combine(AppContext.BaseDirectory, "content");
            ComponentTypes.Register(GameAssembly.Assembly);
            return ContentChecker.Run(content, Console.Out, Console.Error);
        }
        Console.WriteLine("Furrow");
        return 0;
    }
}
