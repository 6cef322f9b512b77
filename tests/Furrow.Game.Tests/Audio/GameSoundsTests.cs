/*
 * Examines the samples of the game's named sounds for level, silent endings and smooth loops, and
 * checks that the names resolve through the asset system. GameSounds.Get supplies the clips and
 * IsLoop decides which of the two ending rules applies. Samples are interleaved, so sample c of
 * frame i is at i * channels + c.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Audio;

[Collection("Engine statics")]
public sealed class GameSoundsTests
{
    public static TheoryData<string> AllSounds => new(
        "MenuMusic", "TraditionalMusic", "ModernMusic", "Drive1", "Drive2", "Drive3", "Click", "Next",
        "Victory1", "Victory2", "Defeat1", "Defeat2", "Reward", "Type", "TractorEngine", "TruckEngine",
        "DroneHum", "Scrape", "Dust", "Spray", "Warning", "Birds", "Wind", "Cattle", "Traffic");

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_named_sound_exists_is_audible_and_stays_inside_full_scale(string name)
    {
        AudioClip? clip = GameSounds.Get(name);
        Assert.NotNull(clip);
        // A second request must return the same clip object, not build another.
        Assert.Same(clip, GameSounds.Get(name));
        Assert.Equal(name, clip.Name);
        Assert.Equal(48000, clip.SampleRate);
        float peak = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = Math.Max(peak, Math.Abs(s));
        }
        Assert.InRange(peak, 0.2f, 0.9f);
        // The last frame starts at Length - Channels: in a stereo clip its samples are at Length -
        // 2 and Length - 1.
        if (!GameSounds.IsLoop(name))
        {
            // One-shots end on silence, so stopping at their end never clicks.
            for (int c = 0; c < clip.Channels; c++)
                Assert.Equal(0f, clip.Samples[clip.Samples.Length - clip.Channels + c], 4);
        }
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Loops_join_their_start_without_a_click(string name)
    {
        // The data covers one-shots too; they pass here unchecked.
        if (!GameSounds.IsLoop(name))
            return;
        AudioClip clip = GameSounds.Get(name)!;
        ReadOnlySpan<float> s = clip.Samples;
        int ch = clip.Channels, frames = clip.Frames;
        for (int c = 0; c < ch; c++)
        {
            var steps = new float[frames - 1];
            for (int i = 1; i < frames; i++)
                steps[i - 1] = Math.Abs(s[(i * ch) + c] - s[((i - 1) * ch) + c]);
            Array.Sort(steps);
            // Compares against the 99.9% step, not the largest, so a few sharp jumps cannot excuse
            // a bad seam. With 48000 frames there are 47999 steps, index 47951 is taken and the 47
            // above it are ignored.
            float typical = steps[(int)(steps.Length * 0.999)];
            // The step a listener hears when playback wraps from the last frame to the first.
            float seam = Math.Abs(s[c] - s[((frames - 1) * ch) + c]);
            // The small constant keeps a nearly silent channel, with a typical step close to zero,
            // from failing on rounding.
            Assert.True(seam <= (1.5f * typical) + 1e-4f, $"{name} channel {c}: seam step {seam} against a 99.9% step of {typical}");
        }
    }

    [Fact]
    public void Unknown_names_give_no_clip_and_every_named_sound_resolves_as_an_asset()
    {
        Assert.Null(GameSounds.Get("Tracter"));
        using var host = new HeadlessHost(null, null, 12345, new GameModule());
        GameSounds.Preload();
        foreach (string name in GameSounds.Names)
            Assert.Same(GameSounds.Get(name), Assets.Resolve("clip:" + name, out _));
        // An unknown clip gives null plus an error that names it, so a wrong reference can be
        // traced.
        Assert.Null(Assets.Resolve("clip:Nope", out string? error));
        Assert.Contains("Nope", error, StringComparison.Ordinal);
    }
}
