namespace Furrow.Engine;

/// <summary>The size of the window's drawing area in pixels; the host sets it every frame.</summary>
public static class Screen
{
    static Screen()
    {
        EngineState.Reset += () => SetSize(1280, 720);
    }

    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    public static bool FullScreen { get; set; }

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
