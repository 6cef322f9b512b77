/*
 * Checks how the crop heap rises while filling, holds, and sinks while unloading, judged by its
 * height and its Full and unloading flags. Both tests run in 0.02 second steps, because the heap
 * moves about a millimetre per step and the expected heights follow from the step count.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Fieldwork;

[Collection("Engine statics")]
public sealed class CropHeapTests
{
    /// <summary>
    /// The caller must dispose the returned host.
    /// </summary>
    private static (HeadlessHost Host, Maize_Filling Heap) Make()
    {
        var host = new HeadlessHost(null, null, 1, new GameModule());
        Maize_Filling heap = new GameObject("Heap").AddComponent<Maize_Filling>();
        return (host, heap);
    }

    [Fact]
    public void Fills_for_ten_seconds_then_stays_and_pausing_holds_the_clock()
    {
        (HeadlessHost host, Maize_Filling heap) = Make();
        using (host)
        {
            host.RunSeconds(5, 0.02);
            Time.TimeScale = 0f;
            // Far longer than the ten-second fill, so a timer on unscaled time would set Full
            // here.
            host.RunSeconds(20, 0.02);
            Assert.False(heap.Full);
            Time.TimeScale = 1f;
            host.RunSeconds(6, 0.02);
            Assert.True(heap.Full);
            float top = heap.Transform.Position.Y;
            Assert.InRange(top, 0.495f, 0.505f); // 500 steps of a millimetre
            host.RunSeconds(3, 0.02);
            Assert.Equal(top, heap.Transform.Position.Y);
        }
    }

    [Fact]
    public void Unloading_at_five_seconds_holds_until_ten_then_sinks_until_fifteen_and_a_quick_restart_is_cut_short()
    {
        (HeadlessHost host, Maize_Filling heap) = Make();
        using (host)
        {
            host.RunSeconds(5, 0.02);
            float at5 = heap.Transform.Position.Y;
            heap.start_Unloading();
            host.RunSeconds(5, 0.02);
            Assert.InRange(heap.Transform.Position.Y, at5 - 0.002f, at5 + 0.002f);
            // Sinking lasts from ten to fifteen seconds: 250 steps of a millimetre, about 0.25 in
            // all.
            host.RunSeconds(5.1, 0.02);
            Assert.False(heap.unloading);
            Assert.InRange(heap.Transform.Position.Y, at5 - 0.254f, at5 - 0.248f);
            float low = heap.Transform.Position.Y;
            heap.start_Unloading(); // calls from the last emptying are still pending
            host.RunSeconds(0.1, 0.02);
            Assert.False(heap.unloading);
            // 0.1 seconds is five steps, so at most some 5 millimetres are lost.
            Assert.True(low - heap.Transform.Position.Y < 0.01f);
        }
    }
}
