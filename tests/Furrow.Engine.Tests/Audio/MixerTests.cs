/*
 * Renders a Mixer's output by hand and compares the samples with values worked out from the clips,
 * volumes and pitches that went in. A typical test creates a mixer and channels, starts clips,
 * then calls Render with a frame count; time moves just as far as those frames, so the tests need
 * no audio device and no waiting. Output is interleaved stereo, left first, and Left picks one
 * side of it. Volume changes, pauses and stops fade over Mixer.RampFrames, so tests that change
 * one render past the fade before they expect a steady level.
 */
using System.Numerics;
using static Furrow.Engine.Tests.Audio.AudioTestKit;

namespace Furrow.Engine.Tests.Audio;

/// <summary>
/// Classes that carry the same xUnit collection name don't run in parallel with one another, so
/// tests that touch the engine's static state can't disturb each other.
/// </summary>
[Collection("Engine statics")]
public class MixerTests
{
    [Fact]
    public void A_looping_clip_and_a_one_shot_add_up_sample_by_sample()
    {
        var mixer = new Mixer();
        MixerChannel music = mixer.CreateChannel();
        music.Loop = true;
        music.Play(Mono("loop", 0.1f, 0.2f, 0.3f, 0.4f));
        MixerChannel fx = mixer.CreateChannel();
        // The channel volume scales the one-shot too: 0.2 and -0.2 reach the mix as 0.1 and -0.1.
        fx.Volume = 0.5f;
        fx.PlayOneShot(Mono("blip", 0.2f, -0.2f));

        float[] out6 = Render(mixer, 6);

        // The loop gives 0.1, 0.2, 0.3, 0.4 and then wraps to 0.1, 0.2. The halved blip adds 0.1
        // to frame 0 and -0.1 to frame 1, which makes 0.2 and 0.1; from frame 2 on the loop is
        // alone.
        float[] expected = [0.2f, 0.1f, 0.3f, 0.4f, 0.1f, 0.2f];
        for (int i = 0; i < 6; i++)
        {
            // Frame i sits at 2i (left) and 2i + 1 (right). A mono clip without spatial blend has
            // to reach both sides at the same level.
            Assert.Equal(expected[i], out6[2 * i], 6);
            Assert.Equal(expected[i], out6[(2 * i) + 1], 6);
        }
        Assert.True(music.IsPlaying);
        Assert.Equal(0, fx.VoiceCount); // the one-shot ran out and freed its voice at once
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_16_bit_clip_plays_as_its_floats_within_one_step_at_half_the_memory(int channels)
    {
        // A ramp through full scale and past it (clipped), interleaved when stereo.
        float[] f = new float[64 * channels];
        // Runs evenly from -1.25 at the first index to +1.25 at the last, so both ends lie outside
        // what 16 bits can hold.
        for (int i = 0; i < f.Length; i++)
            f[i] = -1.25f + (2.5f * i / (f.Length - 1));
        AudioClip floats = new("f", f, channels), pcm = AudioClip.Pcm16("p", f, channels);
        Assert.True(pcm.Is16Bit);
        // Two bytes a sample against four for a float, with the same number of frames.
        Assert.Equal(floats.SizeInBytes / 2, pcm.SizeInBytes);
        Assert.Equal(floats.Frames, pcm.Frames);
        ReadOnlySpan<float> back = pcm.Samples;
        // Values past full scale come back as exactly -1 or 1 at best, hence the clamp on the
        // expected side; rounding to 16 bits may cost up to one step of 1 / FullScale.
        for (int i = 0; i < f.Length; i++)
            Assert.Equal(Math.Clamp(f[i], -1f, 1f), back[i], 1f / AudioClip.FullScale);

        // Played: a ramp inside full scale, read between samples too.
        float[] g = new float[f.Length];
        for (int i = 0; i < g.Length; i++)
            g[i] = -0.99f + (1.98f * i / (g.Length - 1));
        float[] Play(AudioClip c)
        {
            var mixer = new Mixer();
            MixerChannel ch = mixer.CreateChannel();
            ch.Pitch = 0.75f; // between samples too
            ch.Play(c);
            // At pitch 0.75 the last of the 60 frames reads position 59 * 0.75 = 44.25, so the
            // 64-frame clip doesn't run out during the comparison.
            return Render(mixer, 60);
        }
        float[] a = Play(new AudioClip("g", g, channels)), b = Play(AudioClip.Pcm16("g16", g, channels));
        // Without this check two silent renders would agree and the comparison below would prove
        // nothing.
        Assert.Contains(a, v => Math.Abs(v) > 0.1f);
        for (int i = 0; i < a.Length; i++)
            Assert.Equal(a[i], b[i], 2f / AudioClip.FullScale);
    }

    [Fact]
    public void Overlapping_one_shots_on_one_channel_both_sound()
    {
        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        // The first voice covers frames 0 to 99 and the second, started after 50 frames, covers 50
        // to 149. So the three renders see one voice, then two (0.1 + 0.1 = 0.2), then 50 frames
        // of the second voice and 10 of silence.
        AudioClip clip = Constant("c", 100, 0.1f);
        ch.PlayOneShot(clip);
        float[] first = Left(Render(mixer, 50));
        ch.PlayOneShot(clip);
        float[] overlap = Left(Render(mixer, 50));
        float[] tail = Left(Render(mixer, 60));

        Assert.All(first, s => Assert.Equal(0.1f, s, 6));
        Assert.All(overlap, s => Assert.Equal(0.2f, s, 6));
        Assert.All(tail[..50], s => Assert.Equal(0.1f, s, 6));
        // Compared without a tolerance: once the last voice has ended, the output must be exactly
        // zero.
        Assert.All(tail[50..], s => Assert.Equal(0f, s));
        Assert.Equal(0, ch.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        AudioClip ramp = Ramp("ramp", 48000);
        ch.Play(ramp);
        Render(mixer, 1000);
        ch.Pause();
        Assert.False(ch.IsPlaying);
        Assert.True(ch.IsPaused);
        // Pausing fades out, and the position keeps moving during that fade. It must be rendered
        // to its end before Time is read, or the held position would still change in the next
        // block.
        Render(mixer, Mixer.RampFrames);
        double held = ch.Time;
        float[] silent = Render(mixer, 4800);
        Assert.All(silent, s => Assert.Equal(0f, s));
        Assert.Equal(held, ch.Time);
        // The fade-out moved on by at most the ramp length, never further.
        Assert.InRange(held * 48000, 1000, 1000 + Mixer.RampFrames);

        ch.UnPause();
        Assert.True(ch.IsPlaying);
        float[] resumed = Left(Render(mixer, Mixer.RampFrames + 10));
        // Five frames past the fade-in, where the gain is full again and the sample shows the
        // clip's own value.
        int at = Mixer.RampFrames + 5;
        // The ramp rises by 1e-5 a frame, so a sample's value tells which frame it came from: held
        // frame plus frames rendered since the resume, times 1e-5. A restart or a skipped stretch
        // would give another number.
        Assert.Equal((float)((held * 48000) + at) * 1e-5f, resumed[at], 5);
    }

    [Fact]
    public void Play_restarts_the_clip_from_its_start()
    {
        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        AudioClip ramp = Ramp("ramp", 48000);
        ch.Play(ramp);
        Render(mixer, 10000);
        // Time is in seconds of the clip: 10000 frames at 48000 a second are about 0.2083.
        Assert.Equal(10000 / 48000.0, ch.Time, 6);
        ch.Play(ramp);
        // Read before any further render, so Play itself must move the reported position to the
        // new voice's start, even though the old voice still has its fade to finish.
        Assert.Equal(0, ch.Time);
        // 300 frames are enough for the replaced voice to fade out, which is why the count below
        // is 1 and not 2.
        Render(mixer, 300);
        Assert.Equal(300 / 48000.0, ch.Time, 6);
        // The old voice faded out instead of stopping dead, then let go.
        Assert.Equal(1, ch.VoiceCount);
        Assert.True(ch.IsPlaying);
    }

    [Fact]
    public void Listener_volume_zero_silences_all_but_the_sources_that_ignore_it()
    {
        var mixer = new Mixer();
        MixerChannel effects = mixer.CreateChannel();
        effects.Loop = true;
        effects.Play(Constant("fx", 480, 0.1f));
        MixerChannel music = mixer.CreateChannel();
        music.Loop = true;
        music.IgnoreListenerVolume = true;
        music.Play(Constant("music", 480, 0.25f));
        // Both loops at full listener volume: 0.1 + 0.25 = 0.35.
        Assert.All(Left(Render(mixer, 200)), s => Assert.Equal(0.35f, s, 6));

        mixer.ListenerVolume = 0f;
        float[] fading = Left(Render(mixer, Mixer.RampFrames));
        float[] after = Left(Render(mixer, 1000));
        // During the ramp the effects share may lie anywhere between its full 0.1 and nothing, on
        // top of the steady 0.25 of the music.
        Assert.All(fading, s => Assert.InRange(s, 0.25f - 1e-6f, 0.35f + 1e-6f));
        Assert.All(after, s => Assert.Equal(0.25f, s, 6));

        // A one-shot started while the listener is muted is silent from its first sample.
        effects.PlayOneShot(Constant("click", 100, 0.5f));
        // The check starts at the first frame, so a voice that began at full gain and then faded
        // to the muted level would fail here.
        Assert.All(Left(Render(mixer, 100)), s => Assert.Equal(0.25f, s, 6));
    }

    [Fact]
    public void A_one_shot_keeps_the_listener_volume_it_started_with_when_the_listener_is_muted()
    {
        var mixer = new Mixer();
        MixerChannel effects = mixer.CreateChannel();
        effects.Loop = true;
        effects.Play(Constant("engine", 4800, 0.1f));
        // The click of the press that mutes sound starts first, then the listener goes quiet.
        effects.PlayOneShot(Constant("click", 2000, 0.5f));
        // Nothing is rendered between PlayOneShot and this line, so the one-shot has to take its
        // listener volume at the call and not at the first block it is mixed in. The looping clip
        // follows the new volume instead.
        mixer.ListenerVolume = 0f;
        float[] next = Left(Render(mixer, 1500));
        Assert.All(next[(Mixer.RampFrames + 10)..], s => Assert.Equal(0.5f, s, 5)); // the loop faded, the click did not
        // The click has 2000 - 1500 = 500 frames left in this render, so from frame 600 on there
        // is nothing to hear.
        Assert.All(Left(Render(mixer, 1000))[600..], s => Assert.Equal(0f, s, 6)); // then silence after the click
    }

    [Theory]
    [InlineData(1f, 4800)]
    [InlineData(2f, 2400)]
    [InlineData(0.5f, 9600)]
    public void Pitch_scales_the_duration(float pitch, int expectedFrames)
    {
        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        ch.Pitch = pitch;
        ch.Play(Constant("c", 4800, 0.1f));
        int frames = 0;
        // One frame a render makes the count exact to a frame. The limit of 20000, above the
        // longest case of 9600, ends the loop if the voice doesn't stop, and the range check then
        // fails.
        while (ch.IsPlaying && frames < 20000)
        {
            Render(mixer, 1);
            frames++;
        }
        // Duration is clip frames divided by pitch: 4800 / 2 = 2400 and 4800 / 0.5 = 9600. One
        // frame either way is allowed for where the end falls.
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void Pitch_two_plays_every_other_sample()
    {
        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        ch.Pitch = 2f;
        ch.Play(Ramp("ramp", 1000, 0.001f));
        // At pitch 2 output frame i reads clip frame 2i, so frame 3 gives 6 * 0.001 = 0.006.
        float[] l = Left(Render(mixer, 10));
        for (int i = 0; i < 10; i++)
            Assert.Equal(2 * i * 0.001f, l[i], 6);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.73f)]
    [InlineData(1.9f)]
    public void A_looped_whole_period_sine_has_no_jump_at_the_loop_point(float pitch)
    {
        const int frames = 4800; // 0.1 s: 44 whole periods of 440 Hz
        var s = new float[frames];
        for (int i = 0; i < frames; i++)
            s[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 48000f);
        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        ch.Loop = true;
        ch.Pitch = pitch;
        ch.Play(new AudioClip("sine", s, 1));
        // Five clip lengths of output pass the loop point several times at any of the three
        // pitches; at 0.73 it is still 3.65 clip lengths.
        float[] l = Left(Render(mixer, frames * 5));

        // The steepest a sine gets is amplitude times angular frequency. At pitch 1 that is 0.5 *
        // 2π * 440 / 48000, about 0.0288 a frame. A larger step means a break in the wave; the
        // factor 1.02 leaves room for rounding.
        double maxStep = 0.5 * 2 * Math.PI * 440 * pitch / 48000;
        for (int i = 1; i < l.Length; i++)
            Assert.True(Math.Abs(l[i] - l[i - 1]) <= maxStep * 1.02, $"jump of {Math.Abs(l[i] - l[i - 1])} at frame {i}");
        Assert.True(ch.IsPlaying);
    }

    [Fact]
    public void Stop_fades_out_quickly_and_frees_every_voice()
    {
        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        ch.Loop = true;
        ch.Play(Constant("c", 480, 0.5f));
        // Neither sound would end by itself within this test, as one loops and the other lasts
        // 48000 frames. Silence later on can therefore only come from Stop, which has to end
        // one-shots as well as the main clip.
        ch.PlayOneShot(Constant("o", 48000, 0.2f));
        Render(mixer, 100);
        ch.Stop();
        Assert.False(ch.IsPlaying);
        float[] fade = Left(Render(mixer, Mixer.RampFrames));
        // Both clips are constant, so the summed output may only fall during the fade; a rise
        // would mean that a voice started again or changed its gain upwards.
        for (int i = 1; i < fade.Length; i++)
            Assert.True(fade[i] <= fade[i - 1] + 1e-6f);
        Assert.All(Render(mixer, 1000), s => Assert.Equal(0f, s));
        // Asked of the mixer and not the channel, so a voice that stays allocated but silent is
        // found too.
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Rendering_allocates_nothing_per_block()
    {
        // The argument is the number of voices the mixer can play at once.
        var mixer = new Mixer(16);
        AudioClip mono = Ramp("m", 4800, 1e-4f);
        AudioClip stereo = new("s", new float[9600], 2);
        var channels = new MixerChannel[6];
        for (int i = 0; i < channels.Length; i++)
        {
            channels[i] = mixer.CreateChannel();
            // Even channels loop and odd ones don't; the blends run from 0 to 1 in steps of 0.2,
            // so flat, mixed and fully spatial voices are all rendered.
            channels[i].Loop = (i & 1) == 0;
            channels[i].SpatialBlend = i / 5f;
            channels[i].Position = new Vector3(i * 3, 0, 2);
        }
        var buffer = new float[1024];
        // Each round acts on one channel and then renders 512 frames. The divisors are different
        // primes, so the actions meet in changing combinations. Rounds and channel indexes share
        // their parity (six channels), so Play gives the mono clip to the looping channels and the
        // silent stereo clip to the others.
        void Work(int round)
        {
            MixerChannel ch = channels[round % channels.Length];
            if (round % 7 == 0)
                ch.Play((round & 1) == 0 ? mono : stereo);
            if (round % 5 == 0)
                ch.PlayOneShot(mono, 0.5f);
            if (round % 11 == 0)
                ch.Pause();
            if (round % 13 == 0)
                ch.UnPause();
            if (round % 17 == 0)
                ch.Stop();
            // Cycles through nine pitches from 0.5 to 2.1, while the listener volume goes through
            // 0, 0.5 and 1, so that gain ramps and resampling stay busy.
            ch.Pitch = 0.5f + ((round % 9) * 0.2f);
            mixer.ListenerVolume = (round % 3) * 0.5f;
            mixer.ListenerPosition = new Vector3(round * 0.1f, 0, 0);
            mixer.Render(buffer);
        }
        // These rounds run outside the measurement, so one-time costs such as static setup and
        // buffers made on first use don't count against the steady state.
        for (int i = 0; i < 200; i++)
            Work(i);

        // Counts this thread's allocations alone, so other threads of the test run don't affect
        // it. A single small object in 2000 rounds is enough to fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 2200; i++)
            Work(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_same_calls_give_the_same_samples()
    {
        // Static, so it can't capture anything from the test: the two runs have separate mixers
        // and channels and build their clips anew.
        static float[] Run()
        {
            var mixer = new Mixer();
            MixerChannel a = mixer.CreateChannel();
            a.Loop = true;
            a.Pitch = 1.37f;
            a.Play(Tone("Hum", 0.05, 330));
            Render(mixer, 333);
            MixerChannel b = mixer.CreateChannel();
            b.SpatialBlend = 1;
            b.Position = new Vector3(4, 0, 1);
            b.PlayOneShot(Tone("Chirp", 0.1, 880, channels: 2));
            a.Pause();
            var all = new List<float>(Render(mixer, 2000));
            a.UnPause();
            all.AddRange(Render(mixer, 2000));
            return [.. all];
        }
        // Compares element by element with no tolerance, over a looped, pitched voice, a spatial
        // one-shot, and a pause and resume.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void The_limiter_keeps_loud_mixes_inside_full_scale_and_leaves_quiet_ones_alone()
    {
        var mixer = new Mixer();
        for (int i = 0; i < 12; i++)
        {
            // Twelve voices at 0.9 add up to 10.8, far beyond full scale, so the output stays in
            // range just if the limiter works on the sum.
            MixerChannel ch = mixer.CreateChannel();
            ch.Loop = true;
            ch.Play(Constant("loud", 480, 0.9f));
        }
        Assert.All(Render(mixer, 480), s => Assert.InRange(s, -1f, 1f));

        Assert.Equal(0.5f, Mixer.Limit(0.5f));
        // The threshold itself still passes unchanged; bending starts above it, for negative
        // samples as for positive ones.
        Assert.Equal(-Mixer.LimiterThreshold, Mixer.Limit(-Mixer.LimiterThreshold));
        Assert.InRange(Mixer.Limit(3f), 0.99f, 1f);
        // A NaN would spoil whatever is computed from it, so it has to leave the limiter as
        // silence.
        Assert.Equal(0f, Mixer.Limit(float.NaN));
    }

    [Fact]
    public void A_world_emitter_fades_with_distance_and_pans_to_its_side()
    {
        var mixer = new Mixer();
        AudioClip tone = Constant("c", 4800, 0.2f);
        float Level(Vector3 at, out float left, out float right)
        {
            // The mixer is shared by the four measurements; the reset keeps the previous emitter
            // from sounding in the next one.
            mixer.Reset();
            MixerChannel ch = mixer.CreateChannel();
            ch.SpatialBlend = 1f;
            ch.MinDistance = 1f;
            ch.MaxDistance = 50f;
            ch.Position = at;
            ch.Play(tone);
            float[] o = Render(mixer, 256);
            // Indexes 500 and 501 are the two sides of frame 250, late in the 256-frame block.
            left = o[500];
            right = o[501];
            return left + right;
        }
        float near = Level(new Vector3(0, 0, 1), out float nl, out float nr);
        float far = Level(new Vector3(0, 0, 10), out _, out _);
        float gone = Level(new Vector3(0, 0, 60), out _, out _);
        Level(new Vector3(5, 0, 0), out float rl, out float rr);

        Assert.Equal(nl, nr, 6);
        // Level falls as MinDistance / distance: full at 1, a tenth at 10. The third position, at
        // 60, lies beyond MaxDistance and must give exactly zero, not just a small value.
        Assert.Equal(near / 10f, far, 4);
        Assert.Equal(0f, gone);
        // Positive X is the listener's right.
        Assert.True(rr > rl * 3, $"right {rr} should dominate left {rl}");
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_one_shot_gives_way()
    {
        var mixer = new Mixer(2);
        MixerChannel ch = mixer.CreateChannel();
        ch.PlayOneShot(Constant("a", 48000, 0.1f));
        ch.PlayOneShot(Constant("b", 48000, 0.2f));
        ch.PlayOneShot(Constant("c", 48000, 0.4f));
        // With two voices allowed, c takes the place of a, which leaves 0.2 + 0.4 = 0.6. Refusing
        // the newest sound would give 0.3, and going over the limit 0.7.
        Assert.All(Left(Render(mixer, 10)), s => Assert.Equal(0.6f, s, 5));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, false, 0.2f, 0.2f)]
    [InlineData(0.5f, 1f, 1f, false, 0.1f, 0.1f)]
    [InlineData(1f, 0.25f, 1f, false, 0.05f, 0.2f)]
    [InlineData(1f, 1f, 0f, false, 0.2f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, false, 0.05f, 0.05f)]
    [InlineData(1f, 1f, 1f, true, 0f, 0f)]
    public void Master_music_and_effects_buses_scale_their_channels(float master, float music, float effects, bool silenced, float musicOut, float fxOut)
    {
        // The master gain applies to both channels. IgnoreListenerVolume decides which other gain
        // is used: the song takes MusicVolume, the plain channel EffectsVolume. For example 0.2 *
        // 0.5 * 0.5 = 0.05, and Silenced turns both to 0.
        var mixer = new Mixer { MasterVolume = master, MusicVolume = music, EffectsVolume = effects, Silenced = silenced };
        MixerChannel song = mixer.CreateChannel();
        song.IgnoreListenerVolume = true;
        song.Loop = true;
        song.Play(Constant("song", 4000, 0.2f));
        float[] songOnly = Left(Render(mixer, 2000));
        song.Stop();
        // Lets the song's fade finish, so that no rest of it is added to the effects measurement.
        Render(mixer, 400);
        MixerChannel fx = mixer.CreateChannel();
        fx.Loop = true;
        fx.Play(Constant("fx", 4000, 0.2f));
        float[] fxOnly = Left(Render(mixer, 2000));

        // Past the start ramp the level holds at the product of the gains.
        Assert.Equal(musicOut, songOnly[^1], 5);
        Assert.Equal(fxOut, fxOnly[^1], 5);
    }

    [Fact]
    public void Silencing_ramps_down_and_back_without_losing_the_place()
    {
        var mixer = new Mixer();
        MixerChannel ch = mixer.CreateChannel();
        ch.Loop = true;
        ch.Play(Constant("c", 4000, 0.2f));
        Render(mixer, 500);
        mixer.Silenced = true;
        float[] quiet = Left(Render(mixer, 500));
        Assert.True(quiet[0] > 0f, "the change fades rather than cuts");
        Assert.Equal(0f, quiet[^1], 6);
        // Silencing is a gain, not a stop: the voice goes on playing at zero and is still there
        // when the gain returns.
        Assert.True(ch.IsPlaying);
        mixer.Silenced = false;
        Assert.Equal(0.2f, Left(Render(mixer, 500))[^1], 5);
    }
}
