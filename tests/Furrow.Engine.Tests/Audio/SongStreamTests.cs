/*
 * Checks songs synthesised during playback against the same SongSpec rendered in full by
 * SongRenderer.Render. The comparison happens at three levels: the complete PCM data, blocks read
 * through a SongCursor, and the output of a Mixer that plays either clip. Both clips of the main
 * song are made on first use and then shared by the tests, since rendering is the costly part. A
 * cursor is rented from the clip's SongScore, asked for frames with Need, read through Samples and
 * then returned.
 */
namespace Furrow.Engine.Tests.Audio;

/// <summary>A song made while it plays must be the song kept whole, sample for sample, however it is read.</summary>
public class SongStreamTests
{
    // Notes that ring over the loop point (long pad releases, echo taps of a late melody), a bell
    // with eight partials, vibrato, a bass with a sub, every drum.
    private static readonly SongSpec Song = new("TestSong", 150, "C Am/G F G7")
    {
        Melody = "E5 G5 C6:2 | B5:0.5 G5:0.5 D5 F5:2 | E5:4",
        MelodyAt = [2],
        Lead = new Instrument(Waveform.Square, new Envelope(0.01, 0.25, 0.6f, 0.4)) { Detune = 7, Cutoff = 3200, Vibrato = 0.1f },
        Bass = BassStyle.Octaves,
        BassSound = new Instrument(Waveform.Triangle, new Envelope(0.006, 0.35, 0.55f, 0.08)) { Cutoff = 700, Sub = 0.4f },
        ChordSound = new Instrument(Waveform.Saw, Envelope.Pad(0.3, 1.2)) { Detune = 12, Cutoff = 1100 },
        Arp = ArpStyle.UpDown8,
        ArpSound = new Instrument(Waveform.Sine, Envelope.Pluck(0.6, 0.9)) { Partials = [2f, 0.3f, 3f, 0.1f, 4.2f, 0.05f, 5f, 0.04f, 6f, 0.03f, 7f, 0.02f, 8f, 0.02f, 9f, 0.01f] },
        Kick = "x.......x.......",
        Snare = "....x.......x...",
        Clap = "............x...",
        Hat = "x.x.x.x.x.x.x.xo",
        Shaker = "..x...x...x...x.",
    };

    // A bell with more partials than a note keeps inline (its state then lives in arrays of its own).
    private static readonly SongSpec ManyPartials = Song with
    {
        Name = "TestSong2",
        ArpSound = new Instrument(Waveform.Sine, Envelope.Pluck(0.6, 0.9)) { Partials = [.. Enumerable.Range(2, 11).SelectMany(p => new[] { p * 1.01f, 0.3f / p })] },
    };

    /// <summary>
    /// Lazy renders the song once for the whole class, when the first test asks for it. The clips
    /// are shared, so a test must leave their data unchanged.
    /// </summary>
    private static readonly Lazy<AudioClip> s_whole = new(() => SongRenderer.Render(Song));
    private static readonly Lazy<AudioClip> s_streamed = new(() => SongRenderer.Stream(Song));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_streamed_song_is_the_whole_render_bit_for_bit_at_a_fraction_of_its_memory(bool manyPartials)
    {
        // The variant with many partials is used by this test alone, so it is rendered here and
        // not kept.
        AudioClip whole = manyPartials ? SongRenderer.Render(ManyPartials) : s_whole.Value;
        AudioClip streamed = manyPartials ? SongRenderer.Stream(ManyPartials) : s_streamed.Value;
        Assert.True(streamed.IsStreamed);
        Assert.False(whole.IsStreamed);
        Assert.Equal(whole.Frames, streamed.Frames);
        Assert.Equal(2, streamed.Channels);
        Assert.True(streamed.Is16Bit);
        // Arrays of 16-bit samples compared exactly: the streaming path must do the same
        // arithmetic in the same order as the full render, as even a rounding difference can
        // change a sample.
        Assert.Equal(whole.PcmData, streamed.Score!.RenderAll());
        Assert.True(streamed.SizeInBytes < whole.SizeInBytes / 4, $"{streamed.SizeInBytes} bytes kept against {whole.SizeInBytes}");
    }

    public static TheoryData<string, int[]> Reads => new()
    {
        // (first frame, count) pairs, in the order read.
        { "on from the start in odd requests, round the loop", [0, 777, 777, 777, 777, 3072, -1, 777] },
        { "a seek into the middle, then one near the end read through the loop point", [150001, 3000, 303001, 3072, -1, 3072, -1, 3072] },
        { "back and forth: ahead, back near the start, the start", [200000, 512, 1000, 2048, 0, 1] },
        { "the last frame and the first in one request", [307199, 2, 307198, 3] },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_reader_serves_any_request_as_the_whole_loop_holds_it(string why, int[] plan)
    {
        short[] whole = s_whole.Value.PcmData!;
        SongScore score = s_streamed.Value.Score!;
        int frames = score.Frames;
        // 16 beats at 150 a minute last 6.4 s, which is 307200 frames at 48000 a second. The read
        // plans above rely on this number for their places near the loop point.
        Assert.Equal(307200, frames);
        SongCursor cursor = score.Rent();
        int next = 0;
        for (int i = 0; i < plan.Length; i += 2)
        {
            // -1: go on from where the last request ended.
            int first = plan[i] < 0 ? next : plan[i];
            int count = plan[i + 1];
            // Need makes the requested frames available and returns the frame index in Samples
            // where they begin. They lie there in one piece even when the request crosses the loop
            // point, so the index into Samples runs straight on while the song frame wraps.
            int at = cursor.Need(first, count);
            for (int j = 0; j < count; j++)
            {
                int frame = (first + j) % frames;
                for (int c = 0; c < 2; c++)
                {
                    short want = whole[(2 * frame) + c], got = cursor.Samples[(2 * (at + j)) + c];
                    Assert.True(want == got, $"{why}: frame {frame} channel {c} is {got}, the whole song has {want}");
                }
            }
            // Kept within the loop, so a following -1 gives Need a first frame below the song's
            // length.
            next = (first + count) % frames;
        }
        score.Return(cursor);
    }

    [Theory]
    [InlineData(1f, 512)]
    [InlineData(0.73f, 4801)]
    [InlineData(2.9f, 333)]
    public void A_mixer_plays_the_stream_exactly_as_the_whole_clip_through_loops_seeks_restarts_and_pauses(float pitch, int block)
    {
        // Puts one clip through a fixed script of seeks, restarts and pauses and collects what the
        // mixer gives. The script must depend on nothing but the clip's length, because the two
        // outputs are later compared sample by sample.
        float[] Play(AudioClip clip, out long steadyBytes)
        {
            var mixer = new Mixer();
            MixerChannel ch = mixer.CreateChannel();
            ch.Loop = true;
            ch.Pitch = pitch;
            ch.Volume = 0.8f;
            var output = new List<float>();
            var buffer = new float[block * 2];
            void Run(double seconds)
            {
                // Rounds up to whole blocks: 0.5 s at 512 frames is 46.875, so 47 blocks are
                // rendered.
                for (int n = 0; n < seconds * Mixer.SampleRate / block; n++)
                {
                    mixer.Render(buffer);
                    output.AddRange(buffer);
                }
            }
            ch.Play(clip);
            Run(0.5);
            // Even at pitch 0.73 the next 0.6 s cover about 0.44 s of the song, more than the 0.3
            // s left, so the loop point is passed in each case.
            ch.Time = clip.Length - 0.3; // over the loop point
            Run(0.6);
            ch.Play(clip); // a restart: the old voice fades while the new one starts
            Run(0.3);
            ch.Pause();
            Run(0.1);
            ch.UnPause();
            ch.Time = 2.0;
            Run(0.3);
            // Switched off before the seek, so the voice meets the end of the clip without
            // looping; 0.4 s is long enough for that at the slowest pitch too.
            ch.Loop = false;
            ch.Time = clip.Length - 0.2; // runs out
            Run(0.4);
            ch.Loop = true;
            ch.Play(clip);
            Run(0.5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Renders without collecting, as the growing list would allocate. The half second
            // before has already started the new voice, and at pitch 2.9 this stretch also passes
            // the loop point.
            for (int n = 0; n < 3 * Mixer.SampleRate / block; n++)
                mixer.Render(buffer);
            steadyBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return [.. output];
        }

        float[] whole = Play(s_whole.Value, out _), streamed = Play(s_streamed.Value, out long allocated);
        // Makes sure there is sound to compare, since two silent outputs would match as well.
        Assert.Contains(whole, s => Math.Abs(s) > 0.1f);
        Assert.Equal(whole.Length, streamed.Length);
        for (int i = 0; i < whole.Length; i++)
        {
            // Compares the bits and not the values, so 0 and -0 count as different, and the
            // message can name the first sample that differs.
            if (BitConverter.SingleToInt32Bits(whole[i]) != BitConverter.SingleToInt32Bits(streamed[i]))
                Assert.Fail($"output sample {i} (frame {i / 2}) is {streamed[i]}, the whole clip gives {whole[i]}");
        }
        Assert.Equal(0, allocated);
    }
}
