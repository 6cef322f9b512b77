/*
 * Prints the bytes each engine frame step allocates per call on this thread, run by hand one after
 * another against a live headless host, then the same for a whole frame.
 */
using Furrow.Engine;

namespace Furrow.Bench.Core;

internal static class AllocProbe
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        host.RunSeconds(1);
        void M(string n, Action a)
        {
            // One uncounted call absorbs first-use allocation; the next 100 are averaged with
            // integer division.
            a();
            long b = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
                a();
            Console.WriteLine($"{n}: {(GC.GetAllocatedBytesForCurrentThread() - b) / 100}");
        }
        M("input", Input.BeginFrame);
        M("ui", UiSystem.Process);
        M("starts", Runtime.RunStarts);
        M("updates", Runtime.RunUpdates);
        M("tweens", Tweens.Update);
        M("routines", Coroutines.ResumeFrame);
        M("scheduler", Scheduler.RunDue);
        M("scenes", SceneManager.Tick);
        M("destroys", Runtime.FlushDestroys);
        M("frame", () => GameLoop.RunFrame(1 / 60.0));
    }
}
