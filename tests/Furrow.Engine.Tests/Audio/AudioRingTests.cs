/*
 * Checks that AudioRing hands frames back in the order they were written, first on one thread
 * around the wrap and at the full and empty limits, then with a writer and a reader running at
 * once. Buffers are interleaved stereo, two floats to a frame, while Write and Read return counts
 * of frames.
 */
namespace Furrow.Engine.Tests.Audio;

public class AudioRingTests
{
    [Fact]
    public void Reads_what_was_written_across_the_wrap_and_pads_a_shortfall_with_silence()
    {
        var ring = new AudioRing(16);
        var frame = new float[20];
        // Ten frames a round in a ring of 16 make the second round cross the end, and later rounds
        // start at other offsets.
        for (int round = 0; round < 5; round++)
        {
            // The values are never zero and differ between rounds, so neither silence nor a stale
            // frame can pass as the right one.
            for (int i = 0; i < frame.Length; i++)
                frame[i] = (round * 100) + i + 1;
            Assert.Equal(10, ring.Write(frame));
            var back = new float[20];
            Assert.Equal(10, ring.Read(back));
            Assert.Equal(frame, back);
        }
        // Offers 20 frames to an empty ring of 16: the surplus is refused, not written over older
        // frames.
        Assert.Equal(16, ring.Write(new float[40]));
        Assert.Equal(0, ring.Write(new float[2]));

        var more = new float[40];
        // A marker in the last slot shows that Read clears the part it cannot fill: 20 frames
        // asked, 16 there, 4 silent and counted as missing.
        more[^1] = 9;
        Assert.Equal(16, ring.Read(more));
        Assert.Equal(0f, more[^1]);
        Assert.Equal(4, ring.MissingFrames);
    }

    [Fact]
    public void One_writer_and_one_reader_on_two_threads_keep_every_frame_in_order()
    {
        var ring = new AudioRing(256);
        const int total = 200_000;
        var reader = new Thread(() =>
        {
            var buf = new float[2 * 64];
            int expected = 0;
            while (expected < total)
            {
                // Asks for no more than is buffered, so no padding is requested. Only this thread
                // removes frames, so the amount cannot shrink between the check and the read.
                int n = ring.Read(buf.AsSpan(0, 2 * Math.Min(64, ring.BufferedFrames)));
                for (int i = 0; i < n; i++)
                {
                    if (buf[2 * i] != expected || buf[(2 * i) + 1] != -expected)
                        throw new InvalidOperationException($"frame {expected} arrived as {buf[2 * i]}");
                    expected++;
                }
            }
        });
        Exception? failure = null;
        var guarded = new Thread(() =>
        {
            try
            {
                reader.Start();
                reader.Join();
            }
            catch (InvalidOperationException ex)
            {
                failure = ex;
            }
        });
        guarded.Start();
        var chunk = new float[2 * 100];
        int next = 0;
        while (next < total)
        {
            int n = Math.Min(100, total - next);
            for (int i = 0; i < n; i++)
            {
                // Left holds the frame's number and right its negative, which exposes a lost frame
                // as well as swapped or torn channels. Floats hold whole numbers of this size
                // exactly.
                chunk[2 * i] = next + i;
                chunk[(2 * i) + 1] = -(next + i);
            }
            // Moves on only by what was accepted: if 40 of 100 frames fit, the next chunk starts
            // at the 41st.
            next += ring.Write(chunk.AsSpan(0, 2 * n));
        }
        Assert.True(guarded.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(failure);
    }
}
