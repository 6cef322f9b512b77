namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("Furrow");
        return 0;
    }
}
