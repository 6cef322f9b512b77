/*
 * Measures three audio costs and writes them as text lines. Run first makes each catalogue clip
 * under its own stopwatch and keeps the clips in one list. That list goes to Streaming, which
 * plays only the streamed songs, and its remaining clips go to MixCost, once with 32 voices and
 * once with 64. The order matters: the synthesis timings stand for first use, so nothing may ask
 * for a clip before that loop. Mixers are rendered directly into a float buffer on the calling
 * thread, which is also the only thread the allocation counts cover.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench;

/// <summary>Mixing cost with 32 voices, how long the synthesized catalogue takes to make, and what streamed songs cost while they play.</summary>
public static class AudioBench
{
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        CultureInfo inv = CultureInfo.InvariantCulture;

        // Generation first, in a cold process, one clip at a time.
        output.WriteLine("audio: synthesis of the clip catalogue (single thread, first use)");
        double total = 0;
        long bytes = 0;
        // Holding every clip here lets the later sections play them without paying for their
        // synthesis again.
        var clips = new List<AudioClip>();
        foreach (string name in GameSounds.Names)
        {
            var sw = Stopwatch.StartNew();
            AudioClip clip = GameSounds.Get(name)!;
            sw.Stop();
            total += sw.Elapsed.TotalMilliseconds;
            bytes += clip.SizeInBytes;
            clips.Add(clip);
            output.WriteLine(string.Create(inv, $"  {name,-17} {clip.Length,6:0.00} s {(clip.Channels == 1 ? "mono  " : "stereo")} {sw.Elapsed.TotalMilliseconds,7:0.0} ms"));
        }
        output.WriteLine(string.Create(inv, $"  total {total:0} ms, {bytes / (1024.0 * 1024.0):0.0} MiB of samples"));

        // Gets the whole list and skips kept clips itself, whereas MixCost plays whatever it is
        // given and so needs the filtered list.
        Streaming(output, clips, inv);
        // The mixing itself, over kept clips (a streamed song adds its synthesis, measured above).
        var kept = clips.Where(c => !c.IsStreamed).ToList();
        MixCost(output, kept, voices: 32, inv);
        MixCost(output, kept, voices: 64, inv);
    }

    /// <summary>
    /// Each streamed song alone on the mixer, as the game's pump drives it: synthesis per second of
    /// music, the slowest block against the block's own length, the first block after a start and
    /// after a seek, and the memory kept against the song whole.
    /// </summary>
    private static void Streaming(TextWriter output, List<AudioClip> clips, CultureInfo inv)
    {
        // The game pump's own block size, so the slowest block can be compared with the time the
        // game has to fill one.
        const int block = AudioPump.BlockFrames;
        double blockMs = 1000.0 * block / Mixer.SampleRate;
        output.WriteLine(string.Create(inv, $"audio: streamed songs, one voice each, {block}-frame blocks ({blockMs:0.0} ms of sound each), 60 s of music"));
        // Two floats per frame, left and right. The buffer is made once, outside the timed loops,
        // so it does not count as allocation.
        var buffer = new float[block * 2];
        double totalMs = 0;
        foreach (AudioClip clip in clips)
        {
            if (!clip.IsStreamed)
                continue;
            // A new mixer for each song, so no voice of the previous song is still sounding in
            // this one's figures.
            var mixer = new Mixer(4);
            MixerChannel ch = mixer.CreateChannel();
            // Looping keeps the voice busy for the full minute even when the song is shorter than
            // that.
            ch.Loop = true;
            ch.Play(clip);
            long t0 = Stopwatch.GetTimestamp();
            // The first block is timed alone, because work done at the start of a song would
            // otherwise hide in the average or pass for the slowest block.
            mixer.Render(buffer);
            double startMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Whole blocks only: integer division drops a last partial one.
            int blocks = 60 * Mixer.SampleRate / block;
            double worst = 0;
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < blocks; i++)
            {
                long b0 = Stopwatch.GetTimestamp();
                mixer.Render(buffer);
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Read before the seek below, so neither the seek nor the report line adds to the
            // loop's bytes.
            long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            // Jumps to 61% of the song's length; the next Render is then the first block after a
            // seek.
            ch.Time = clip.Length * 0.61;
            t0 = Stopwatch.GetTimestamp();
            mixer.Render(buffer);
            double seekMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double perSecond = ms / 60;
            totalMs += perSecond;
            // What the song would take if every sample were stored as 16 bits: frames times
            // channels times two bytes.
            double wholeMiB = clip.Frames * clip.Channels * sizeof(short) / (1024.0 * 1024.0);
            // A second holds 1000 ms, so ms per second divided by 10 is the percentage of a core:
            // 5 ms gives 0.50%.
            output.WriteLine(string.Create(inv,
                $"  {clip.Name,-17} {perSecond,5:0.00} ms per second of music ({perSecond / 10:0.00}% of a core); slowest block {worst:0.00} ms; first block {startMs:0.00} ms, after a seek {seekMs:0.00} ms; keeps {clip.SizeInBytes / 1024.0:0} KiB (whole {wholeMiB:0.0} MiB); {alloc} bytes allocated"));
        }
        // The floor of 1 makes the average print as 0.00 when no clip is streamed, instead of
        // dividing zero by zero.
        output.WriteLine(string.Create(inv, $"  average {totalMs / Math.Max(1, clips.Count(c => c.IsStreamed)):0.00} ms per second of music"));
    }

    /// <summary>
    /// Needs at least one clip, since voices pick theirs by the remainder of the clip count and an
    /// empty list would divide by zero.
    /// </summary>
    private static void MixCost(TextWriter output, List<AudioClip> clips, int voices, CultureInfo inv)
    {
        var mixer = new Mixer(voices);
        for (int i = 0; i < voices; i++)
        {
            MixerChannel ch = mixer.CreateChannel();
            ch.Loop = true;
            // Spreads voices over five pitches, 0.75, 0.875, 1, 1.125 and 1.25, so most of them
            // play at a changed rate. Voice 6 has remainder 1 and gets 0.875.
            ch.Pitch = 0.75f + (0.5f * (i % 5) / 4f);
            ch.Volume = 0.5f;
            // Odd voices are spatial and spaced along x, even ones stay flat, so both kinds share
            // the cost equally.
            if ((i & 1) == 1)
            {
                ch.SpatialBlend = 1f;
                ch.Position = new Vector3(i, 0, 10);
            }
            ch.Play(clips[i % clips.Count]);
        }

        const int block = 512;
        const int seconds = 60;
        var buffer = new float[block * 2];
        int blocks = seconds * Mixer.SampleRate / block;
        // Untimed blocks let JIT compilation and first-use work finish before the counters are
        // read.
        for (int i = 0; i < 200; i++)
            mixer.Render(buffer);

        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < blocks; i++)
        {
            // Moving the listener a little before each block keeps the spatial voices' geometry
            // changing through the run.
            mixer.ListenerPosition = new Vector3(i * 0.01f, 0, 0);
            mixer.Render(buffer);
        }
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        // Uses the length actually rendered, which can fall just short of 60 s because the block
        // count was rounded down.
        double audioSeconds = (double)blocks * block / Mixer.SampleRate;
        double msPerSecond = elapsed.TotalMilliseconds / audioSeconds;
        output.WriteLine(string.Create(inv,
            $"audio: mixing {voices} voices of kept clips (pitched, looping, half of them 3-D), {block}-frame blocks: {msPerSecond:0.00} ms per second of audio = {msPerSecond / 10:0.00}% of one core; {alloc} bytes allocated over {audioSeconds:0} s"));
    }
}
