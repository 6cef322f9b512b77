using static Furrow.Engine.Tests.Audio.AudioTestKit;

namespace Furrow.Engine.Tests.Audio;

[Collection("Engine statics")]
public class LaterClipTests
{
    [Theory]
    [InlineData(false)] // made by the first play, on the caller's thread
    [InlineData(true)] // made on a worker, the play waiting for it if it is not done
    public void A_later_clip_plays_its_made_samples_from_the_very_first_frame(bool started)
    {
        int makes = 0;
        AudioClip made = Constant("made", 256, 0.25f);
        AudioClip clip = AudioClip.Later("hum", () =>
        {
            Interlocked.Increment(ref makes);
            return made;
        });
        Assert.Equal("hum", clip.Name);
        Assert.False(clip.IsMade);
        Assert.Equal(0, makes);
        if (started)
            clip.StartMaking();

        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        ch.Play(clip);
        float[] out8 = Render(mixer, 8);

        Assert.True(clip.IsMade);
        Assert.All(out8, s => Assert.Equal(0.25f, s, 5)); // no silent lead-in while it was made
        Assert.Equal(256, clip.Frames);
        Assert.Equal(made.Channels, clip.Channels);
        Assert.Equal(made.SizeInBytes, clip.SizeInBytes);
        clip.StartMaking();
        Assert.Equal(1, makes);
    }

    [Fact]
    public async Task Many_readers_and_a_worker_make_the_clip_once_and_see_the_same_samples()
    {
        int makes = 0;
        using var gate = new ManualResetEventSlim(false);
        using var making = new ManualResetEventSlim(false);
        AudioClip clip = AudioClip.Later("song", () =>
        {
            Interlocked.Increment(ref makes);
            making.Set();
            gate.Wait();
            return Ramp("song", 4096);
        });
        clip.StartMaking();
        Task<float>[] readers = Enumerable.Range(0, 8)
            .Select(_ => Task.Run(() => clip.Samples[4000]))
            .ToArray();
        await Task.Run(() => making.Wait());
        Assert.All(readers, r => Assert.False(r.IsCompleted)); // they wait, never read a half-made clip
        gate.Set();
        float[] seen = await Task.WhenAll(readers);
        Assert.Equal(1, makes);
        Assert.All(seen, v => Assert.Equal(4000 * 1e-5f, v, 6));
    }

    [Fact]
    public void A_failing_recipe_reaches_the_reader_not_the_worker()
    {
        AudioClip clip = AudioClip.Later("broken", () => throw new InvalidDataException("bad recipe"));
        clip.StartMaking();
        Assert.Throws<InvalidDataException>(() => clip.Frames);
        Assert.Throws<InvalidDataException>(() => clip.EnsureMade());
    }
    /// <summary>A clip whose making waits for the test to open the gate.</summary>
    private static AudioClip Gated(ManualResetEventSlim gate, Func<AudioClip> make) => AudioClip.Later("gated", () =>
    {
        gate.Wait();
        return make();
    });

    [Theory]
    [InlineData(0.0)] // played from its start
    [InlineData(0.001)] // moved on while it was made: it starts there
    public async Task A_live_mix_starts_a_sound_at_once_silent_and_plays_it_from_its_place_once_made(double seconds)
    {
        using var gate = new ManualResetEventSlim(false);
        AudioClip clip = Gated(gate, () => Ramp("made", 4800));
        var mixer = new Mixer { WaitsForClips = false };
        MixerChannel ch = mixer.CreateChannel();
        // Playing and mixing return while the worker is still held: nothing on the game's thread waits.
        Task<float[]> play = Task.Run(() =>
        {
            ch.Play(clip);
            ch.Time = seconds;
            return Render(mixer, 8);
        });
        // Waits a long time only if the play itself waits for the held worker: that is the fault.
        float[] first = await play.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.All(first, s => Assert.Equal(0f, s));
        Assert.True(ch.IsPlaying);
        Assert.Same(clip, ch.CurrentClip);
        Assert.Equal(seconds, ch.Time, 9);
        Assert.False(clip.IsMade);

        gate.Set();
        clip.EnsureMade();
        float[] left = Left(Render(mixer, 4));
        int from = (int)Math.Round(seconds * Mixer.SampleRate);
        for (int i = 0; i < left.Length; i++)
            Assert.Equal((from + i) * 1e-5f, left[i], 6);
    }

    [Fact]
    public void A_sound_stopped_or_failed_while_its_clip_was_made_ends_without_a_sound_or_an_error()
    {
        using var gate = new ManualResetEventSlim(false);
        AudioClip slow = Gated(gate, () => Constant("made", 256, 0.5f));
        AudioClip broken = AudioClip.Later("broken", () => throw new InvalidDataException("bad recipe"));
        var mixer = new Mixer { WaitsForClips = false };
        MixerChannel stopped = mixer.CreateChannel(), failing = mixer.CreateChannel();
        stopped.Play(slow);
        failing.Play(broken);
        stopped.Stop();
        Assert.Throws<InvalidDataException>(() => broken.EnsureMade());
        gate.Set();
        slow.EnsureMade();

        Assert.All(Render(mixer, 8), s => Assert.Equal(0f, s));
        Assert.Equal(0, stopped.VoiceCount);
        Assert.Equal(0, failing.VoiceCount);
        Assert.False(failing.IsPlaying);
    }
    [Fact]
    public void A_mixer_nothing_mixes_does_not_make_the_clips_it_is_asked_to_play_until_a_pump_drives_it()
    {
        AudioClip unheard = AudioClip.Later("unheard", () => Constant("a", 64, 0.5f));
        AudioClip heard = AudioClip.Later("heard", () => Constant("b", 64, 0.5f));
        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        ch.Play(unheard);
        Assert.False(mixer.HasOutput);
        Assert.False(unheard.MakingStarted);
        Assert.True(ch.IsPlaying);

        using var pump = new AudioPump(mixer);
        Assert.True(mixer.HasOutput);
        ch.Play(heard);
        Assert.True(heard.MakingStarted);
        // Mixed on the frame clock, the sound plays at once, made on the spot if the worker is not done.
        pump.Render(4);
        Assert.True(heard.IsMade);
    }
}
