/*
 * Drives AudioSource components through a headless game and checks the samples that come out. Each
 * call to Frame steps the host, syncs the sources to the shared mixer, lets the pump render the
 * same span of time and drains the result from a ring. Most clips hold one constant value, so a
 * sample shows directly which sources were mixed and at what gain. The last test records a whole
 * scene to a WAV file instead.
 */
using System.Numerics;
using Furrow.Engine.Tests.Services;
using static Furrow.Engine.Tests.Audio.AudioTestKit;

namespace Furrow.Engine.Tests.Audio;

/// <summary>
/// The mixer, the listener volume and the clip registry are static, so these tests share a
/// collection, within which xUnit runs tests one after another.
/// </summary>
[Collection("Engine statics")]
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly AudioPump _pump;
    /// <summary>
    /// Holds 65,536 frames, far above the 4,800 of the longest step used here (0.1 s); one Frame
    /// call must fit, as it is drained only afterwards.
    /// </summary>
    private readonly AudioRing _heard = new(1 << 16);

    public AudioSourceTests()
    {
        _host = new HeadlessHost();
        _pump = new AudioPump(AudioSystem.Mixer, _heard);
    }

    /// <summary>
    /// Releases in the reverse order of the constructor, so the pump is gone before the host whose
    /// mixer it drives.
    /// </summary>
    public void Dispose()
    {
        _pump.Dispose();
        _host.Dispose();
    }

    /// <summary>One frame of the game, then what the mixer made of it.</summary>
    private float[] Frame(double seconds = 0.01)
    {
        // The order matters: Sync runs after the step and before the pump, so changes made in this
        // frame are heard in this frame's samples.
        _host.Step(seconds);
        AudioSystem.Sync();
        int frames = _pump.Advance(seconds);
        var heard = new float[frames * 2];
        _heard.Read(heard);
        return heard;
    }

    private static AudioSource Source(string name, AudioClip clip, bool active = true)
    {
        var go = new GameObject(name);
        // Set before the component is added, so an inactive source never sees an enabled object
        // and PlayOnEnable can still be set before the first switch-on.
        go.SetActive(active);
        AudioSource s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void A_play_on_enable_source_sounds_while_its_object_is_on()
    {
        AudioSource ambient = Source("Birds", Constant("bed", 48000, 0.1f), active: false);
        ambient.PlayOnEnable = true;
        ambient.Loop = true;
        Assert.All(Frame(), s => Assert.Equal(0f, s));

        ambient.GameObject.SetActive(true);
        Assert.True(ambient.IsPlaying);
        Assert.All(Frame(), s => Assert.Equal(0.1f, s, 6));

        ambient.GameObject.SetActive(false);
        Assert.False(ambient.IsPlaying);
        // The first mix after the switch is left unchecked, and silence is required from the
        // second one on.
        Frame();
        Assert.All(Frame(), s => Assert.Equal(0f, s));

        // Switched on again, it starts from the top.
        ambient.GameObject.SetActive(true);
        Assert.Equal(0f, ambient.Time);
        Assert.True(ambient.IsPlaying);
    }

    [Fact]
    public void An_inactive_source_does_not_play_and_fields_reach_the_mixer_within_the_frame()
    {
        AudioSource off = Source("Off", Constant("c", 48000, 0.3f), active: false);
        off.Play();
        off.PlayOneShot(off.Clip);
        Assert.False(off.IsPlaying);
        Assert.All(Frame(), s => Assert.Equal(0f, s));

        AudioSource engine = Source("Engine", Constant("e", 48000, 0.2f));
        engine.Loop = true;
        engine.Play();
        Frame();
        engine.Volume = 0.5f;
        float[] heard = Frame(0.02);
        // Looks at the last sample only, when the new volume must have been reached: 0.2 * 0.5 =
        // 0.1.
        Assert.Equal(0.1f, heard[^1], 6);
        engine.Pitch = 2f;
        Frame(0.1);
        // 0.01 s and 0.02 s at pitch 1, then 0.1 s at pitch 2.
        Assert.Equal(0.23f, engine.Time, 4);
    }

    [Fact]
    public void Listener_volume_and_ignoring_sources_follow_the_mute_pattern()
    {
        AudioSource effects = Source("Effects", Constant("fx", 48000, 0.1f));
        AudioSource music = Source("Music", Constant("music", 48000, 0.2f));
        music.IgnoreListenerVolume = true;
        music.Play();
        AudioListener.Volume = 0f;
        effects.PlayOneShot(effects.Clip);
        Assert.All(Frame(), s => Assert.Equal(0.2f, s, 6));

        AudioListener.Volume = 1f;
        Frame();
        // 0.1 + 0.2 shows that the one-shot begun under mute was still running and only unheard; a
        // dropped one would leave 0.2.
        Assert.All(Frame(), s => Assert.Equal(0.3f, s, 6));
    }

    [Fact]
    public void A_world_source_is_heard_relative_to_the_listener()
    {
        var ears = new GameObject("Camera");
        ears.AddComponent<AudioListener>();
        AudioSource hum = Source("Drone", Constant("hum", 96000, 0.2f));
        hum.SpatialBlend = 1f;
        hum.MaxDistance = 100f;
        hum.Loop = true;
        hum.Transform.Position = new Vector3(0, 0, 20);
        hum.Play();
        Frame();
        // The last sample but one is the left channel of the final frame. Source and listener
        // differ only along z, first by 20 and then by 2, and the expected level is 0.2 divided by
        // that distance.
        float far = Frame()[^2];

        ears.Transform.Position = new Vector3(0, 0, 18);
        Frame();
        float near = Frame()[^2];

        Assert.Equal(0.2f / 20f, far, 4);
        Assert.Equal(0.2f / 2f, near, 4);
    }

    [Fact]
    public void A_destroyed_source_goes_quiet_and_leaves_the_registry()
    {
        AudioSource s = Source("Truck", Constant("c", 48000, 0.2f));
        s.Loop = true;
        s.Play();
        Frame();
        // Compared as a difference, so other registered sources do not matter. The count is read
        // again after a further frame, which gives the destruction time to take effect.
        int before = AudioSystem.SourceCount;
        EngineObject.Destroy(s.GameObject);
        Frame();
        Assert.Equal(before - 1, AudioSystem.SourceCount);
        Assert.All(Frame(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_scene_plays_a_named_clip_and_the_recording_holds_it_then_silence()
    {
        using var dir = new TempDirectory();
        string content = dir.File("content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": ["Jingle"] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Jingle.scene.json"), """
            {
              "objects": [
                { "name": "Speaker", "components": [
                  { "type": "AudioSource", "Clip": { "asset": "clip:TestJingle" }, "PlayOnEnable": true, "IgnoreListenerVolume": true }
                ] }
              ]
            }
            """);
        string wav = dir.File("out/heard.wav");
        AudioClip jingle = Tone("TestJingle", 1.5, 523.25, channels: 2);
        // Must come before the scene loads, because the scene refers to the clip by this name.
        AudioSystem.AddClip("TestJingle", () => jingle);

        // The inner block ends the recording before the file is read. The pump is declared after
        // the host, so it is disposed first.
        using (var host = new HeadlessHost(content))
        {
            using AudioPump recording = AudioSystem.RunHeadless(wav);
            host.LoadScene("Jingle");
            host.RunSeconds(5.0);
            Assert.False(File.Exists(wav), "the file appears only when the recording is finished");
        }

        float[] heard = ReadWav(wav);
        float length = jingle.Length;
        Assert.Equal(5 * 48000 * 2, heard.Length);
        // The window ends at 1.0 s, well inside the note, which Tone holds for 0.9 * 1.5 = 1.35 s.
        Assert.True(Rms(heard, 0.05, length - 0.5) > 0.02, "the jingle is audible while it plays");
        Assert.Equal(0f, Peak(heard, length + 0.05, 5.0));
        Assert.False(File.Exists(wav + ".part"));
    }
}
