using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench;

/// <summary>Mixing cost with 32 voices, and how long the synthesized catalogue takes to make.</summary>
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

        MixCost(output, clips, voices: 32, inv);
        MixCost(output, clips, voices: 64, inv);
    }

    private static void MixCost(TextWriter output, List<AudioClip> clips, int voices, CultureInfo inv)
    {
        var mixer = new Mixer(voices);
        for (int i = 0; i < voices; i++)
        {
            MixerChannel ch = mixer.CreateChannel();
            ch.Loop = true;
            ch.Pitch = 0.75f + (0.5f * (i % 5) / 4f);
            ch.Volume = 0.5f;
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
        for (int i = 0; i < 200; i++)
            mixer.Render(buffer);

        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < blocks; i++)
        {
            mixer.ListenerPosition = new Vector3(i * 0.01f, 0, 0);
            mixer.Render(buffer);
        }
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        double audioSeconds = (double)blocks * block / Mixer.SampleRate;
        double msPerSecond = elapsed.TotalMilliseconds / audioSeconds;
        output.WriteLine(string.Create(inv,
            $"audio: mixing {voices} voices (pitched, looping, half of them 3-D), {block}-frame blocks: {msPerSecond:0.00} ms per second of audio = {msPerSecond / 10:0.00}% of one core; {alloc} bytes allocated over {audioSeconds:0} s"));
    }
}
