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
}
