using System.Diagnostics;
using Raylib_cs;

namespace Furrow.RenderBench;

/// <summary>Frames per second of a draw loop in the open window, the first second (warm-up) left out.</summary>
internal static class FrameTimer
{
    public static double Fps(double seconds, Action drawFrame)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        double start = 0;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds + 1)
        {
            if (start == 0 && clock.Elapsed.TotalSeconds > 1)
            {
                start = clock.Elapsed.TotalSeconds;
                frames = 0;
            }
            drawFrame();
            frames++;
        }
        return frames / (clock.Elapsed.TotalSeconds - start);
    }
}
