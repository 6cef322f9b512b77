namespace Furrow.Engine;

/// <summary>The size of the window's drawing area in pixels; the host sets it every frame.</summary>
public static class Screen
{
    private static readonly CurrentSlot<RenderingModule> s_module = new();

    private static RenderingModule S => s_module.Value;

    public static int Width { get => S.ScreenWidth; private set => S.ScreenWidth = value; }

    public static int Height { get => S.ScreenHeight; private set => S.ScreenHeight = value; }

    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }

    internal static void Use(RenderingModule? module) => s_module.Use(module);

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
