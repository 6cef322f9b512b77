/*
 * Tests the sequence player by running parsed JSON timelines against a small rig of live objects.
 * The constructor builds the rig with its camera and flag switched off; tests then make a player,
 * call Play and advance the host in fixed steps before they look at what the tracks did. Recorder
 * collects the calls of event tracks, and the Probe types form a custom track whose mixer keeps
 * its latest input for inspection. The last test covers the parser alone and the positions it
 * reports. The class shares engine statics with its collection, so it must not run in parallel
 * with those classes.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Sequencing;

[Collection("Engine statics")]
public sealed class SequencePlayerTests : IDisposable
{
    /// <summary>
    /// Step length in seconds; the times the tests check are whole multiples of it, such as 20
    /// steps for 1 s.
    /// </summary>
    private const double Frame = 0.05;

    // A camera switched on for 0..4 s and flown along three keys; a flag on for 1..2 s; two calls.
    private const string Flight = """
        {
          "tracks": [
            { "kind": "activation", "bind": "Rig/Camera", "clips": [ { "start": 0, "duration": 4 } ] },
            { "kind": "activation", "bind": "Rig/Flag", "WhenStopped": "Keep", "clips": [ { "start": 1, "duration": 1 } ] },
            { "kind": "transform", "bind": "Rig/Camera", "clips": [ { "start": 0, "duration": 4, "Keys": [
              { "Time": 0, "Position": [0, 10, 0], "Rotation": [0, 0, 0] },
              { "Time": 2, "Position": [10, 10, 0], "Rotation": [0, 90, 0] },
              { "Time": 4, "Position": [10, 0, 20], "Rotation": [0, 90, 0], "Ease": "InOut" } ] } ] },
            { "kind": "event", "bind": "Rig", "clips": [
              { "start": 3, "Method": "Mark", "Component": "Recorder", "Arg": "three" },
              { "start": 0.5, "Method": "Mark", "Component": "Recorder", "Arg": "half" } ] }
          ]
        }
        """;

    /// <summary>
    /// A field initialiser runs before the constructor body, so the engine is up before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameObject _rig;
    private readonly GameObject _camera;
    private readonly GameObject _flag;
    private readonly Recorder _recorder;

    public SequencePlayerTests()
    {
        // This host is created without a module, so the assembly is registered by hand; the JSON
        // refers to Recorder and ProbeTrack by class name.
        ComponentTypes.Register(typeof(SequencePlayerTests).Assembly);
        _rig = new GameObject("Rig");
        _recorder = _rig.AddComponent<Recorder>();
        _camera = new GameObject("Camera");
        _camera.Transform.SetParent(_rig.Transform);
        // The camera and the flag start switched off, so a later active state must come from a
        // track.
        _camera.SetActive(false);
        _flag = new GameObject("Flag");
        _flag.Transform.SetParent(_rig.Transform);
        _flag.SetActive(false);
    }

    public void Dispose() => _host.Dispose();

    public sealed class Recorder : Behaviour
    {
        public List<string> Marks { get; } = [];

        /// <summary>
        /// Called by name from event clips, with "Arg" as its text, so renaming it breaks the JSON
        /// above.
        /// </summary>
        public void Mark(string what) => Marks.Add(what);
    }

    /// <summary>
    /// Sets the end behaviour and the parsed asset but does not start playback; each test calls
    /// Play itself. The path passed to Parse is the name that parse errors would carry.
    /// </summary>
    private SequencePlayer NewPlayer(string json = Flight, SequenceEndBehaviour end = SequenceEndBehaviour.Stop)
    {
        SequencePlayer p = new GameObject("Player").AddComponent<SequencePlayer>();
        p.EndBehaviour = end;
        p.Asset = Sequences.Parse("Flight", json, "sequences/Flight.json");
        return p;
    }

    /// <summary>
    /// Columns are the time, camera on, flag on and camera position. At 1 s the camera is halfway
    /// between x 0 and 10. At 3 s the InOut ease is at its midpoint, which gives the plain halfway
    /// values y 5 and z 10. The flag is expected on at both 1 s and 2 s, the two ends of its clip.
    /// </summary>
    [Theory]
    [InlineData(0.0, true, false, 0f, 10f, 0f)]
    [InlineData(1.0, true, true, 5f, 10f, 0f)]
    [InlineData(2.0, true, true, 10f, 10f, 0f)]
    [InlineData(3.0, true, false, 10f, 5f, 10f)]
    public void Tracks_evaluate_their_clips_at_a_time(double at, bool cameraOn, bool flagOn, float x, float y, float z)
    {
        SequencePlayer p = NewPlayer();
        p.Play();
        _host.RunSeconds(at, Frame);
        Assert.Equal(at, p.Time, 3);
        Assert.Equal(cameraOn, _camera.ActiveSelf);
        Assert.Equal(flagOn, _flag.ActiveSelf);
        Vector3 pos = _camera.Transform.Position;
        Assert.Equal(x, pos.X, 3);
        Assert.Equal(y, pos.Y, 3);
        Assert.Equal(z, pos.Z, 3);
    }

    [Fact]
    public void A_key_is_reached_along_its_ease()
    {
        // InOut into the last key: a quarter of the way in time is 15.6% of the way in space.
        SequencePlayer p = NewPlayer();
        p.Play();
        _host.RunSeconds(2.5, Frame);
        // The clock is at 2.5 s, a quarter of the way from the key at 2 s to the one at 4 s.
        // Smoothstep gives 3 * 0.0625 - 2 * 0.015625 = 0.15625, so y falls from 10 to 8.4375.
        Assert.Equal(10f - (10f * 0.15625f), _camera.Transform.Position.Y, 3);
        float heading = Rotations.ToEuler(_camera.Transform.Rotation).Y;
        // Both keys around this time have a heading of 90 degrees, so the ease must not change it.
        Assert.Equal(90f, heading, 1);
    }

    [Fact]
    public void Playing_to_the_end_evaluates_the_last_frame_fires_every_event_once_and_stops()
    {
        SequencePlayer p = NewPlayer();
        int ends = 0;
        p.ReachedEnd += _ => ends++;
        p.Play();
        // Play itself evaluates time 0, so the camera is on before any step.
        Assert.True(_camera.ActiveSelf);
        // Runs one second past the 4 s sequence, so an end event or a call that fired again would
        // be counted.
        _host.RunSeconds(5, Frame);
        Assert.Equal(1, ends);
        Assert.Equal(SequencePlayState.Stopped, p.State);
        // The JSON lists "three" before "half"; calls must follow time, not file order.
        Assert.Equal(["half", "three"], _recorder.Marks);
        // Stopped: the camera's track switches it off; the flag's keeps it as it was at the end.
        Assert.False(_camera.ActiveSelf);
        // Off because the flag's clip ended at 2 s, and Keep preserves that state.
        Assert.False(_flag.ActiveSelf);
        // Stopping switches the camera off but leaves it at the pose of the last key.
        Assert.Equal(new Vector3(10, 0, 20), _camera.Transform.Position);
    }

    [Theory]
    [InlineData(SequenceEndBehaviour.Stop)]
    [InlineData(SequenceEndBehaviour.Hold)]
    public void A_skip_to_the_end_lands_on_the_end_state(SequenceEndBehaviour end)
    {
        SequencePlayer p = NewPlayer(end: end);
        p.Play();
        _host.RunSeconds(0.2, Frame);
        // Jumps from 0.2 s to the end, over both event clips at 0.5 s and 3 s. The effects are
        // checked after the next step.
        p.Time = p.Duration;
        _host.Step(Frame);
        Assert.Equal(new Vector3(10, 0, 20), _camera.Transform.Position);
        Assert.Equal(90f, Rotations.ToEuler(_camera.Transform.Rotation).Y, 1);
        // The jump still makes the calls it passed, in time order.
        Assert.Equal(["half", "three"], _recorder.Marks);
        if (end == SequenceEndBehaviour.Hold)
        {
            // Under Hold the player still counts as playing although its time stays at the
            // duration.
            Assert.True(p.IsPlaying);
            Assert.Equal(p.Duration, p.Time);
            Assert.True(_camera.ActiveSelf, "holding keeps the last frame: the camera's clip covers the end");
            // Another second at the end must neither move the time nor repeat the calls.
            _host.RunSeconds(1, Frame);
            Assert.Equal(p.Duration, p.Time);
            Assert.Equal(["half", "three"], _recorder.Marks);
        }
        else
        {
            Assert.Equal(SequencePlayState.Stopped, p.State);
            Assert.False(_camera.ActiveSelf);
        }
    }

    [Fact]
    public void Pausing_holds_the_time_on_the_scaled_clock_and_play_resumes()
    {
        SequencePlayer p = NewPlayer();
        p.Play();
        _host.RunSeconds(1, Frame);
        p.Pause();
        // This second passes while paused, so the time must still read 1 s afterwards.
        _host.RunSeconds(1, Frame);
        Assert.Equal(1f, p.Time, 3);
        p.Play();
        // A second way to halt: the player is playing again, but scaled time does not advance.
        Time.TimeScale = 0f;
        _host.RunSeconds(1, Frame);
        Assert.Equal(1f, p.Time, 3);
        // TimeScale is static. Restoring it lets the player go on and keeps the zero from reaching
        // later tests.
        Time.TimeScale = 1f;
        _host.RunSeconds(0.5, Frame);
        // Only the first second and this last half second count, out of 3.5 s of running.
        Assert.Equal(1.5f, p.Time, 3);
    }

    [Fact]
    public void A_new_sequence_replaces_the_one_playing_and_a_time_with_nothing_held_changes_nothing()
    {
        SequencePlayer p = NewPlayer();
        int stops = 0;
        p.Stopped += _ => stops++;
        p.Play();
        _host.RunSeconds(1.5, Frame);
        Assert.True(_flag.ActiveSelf);
        // Playing another asset first stops the current one, so Stopped is raised once and the old
        // tracks apply their end states. The new clip begins at 1 s, so at time 0 the camera stays
        // off.
        p.Play(Sequences.Parse("Other", """{ "tracks": [ { "kind": "activation", "bind": "Rig/Camera", "clips": [ { "start": 1, "duration": 1 } ] } ] }""", "Other.json"));
        Assert.Equal(1, stops);
        Assert.Equal("Other", p.Asset!.Name);
        Assert.Equal(0f, p.Time);
        Assert.False(_camera.ActiveSelf);
        Assert.True(_flag.ActiveSelf, "the flag's track keeps it as it was when stopped");

        var empty = new GameObject("Empty").AddComponent<SequencePlayer>();
        // With no asset there is no duration to move within, so the time reads 0 again after a
        // step and nothing throws.
        empty.Time = 5f;
        _host.Step(Frame);
        Assert.Equal(0f, empty.Time);
        Assert.Equal(SequencePlayState.Stopped, empty.State);
    }

    [Fact]
    public void Animation_and_audio_tracks_play_for_their_clips_and_a_jump_does_not_start_a_sound()
    {
        Animator animator = _rig.AddComponent<Animator>();
        animator.States = [new AnimatorState { Name = "Idle" }, new AnimatorState { Name = "Wave" }];
        animator.DefaultState = "Idle";
        AudioSource source = _rig.AddComponent<AudioSource>();
        // The name must match the "clip:SequenceTestHum" references in the JSON below.
        AudioSystem.AddClip("SequenceTestHum", static () => new AudioClip("SequenceTestHum", new float[44100 * 4], 1));
        // Two audio tracks share one source. The second has no clip until 4 s, and it must not
        // silence the first while that plays from 1 s to 3 s.
        string json = """
            { "tracks": [
              { "kind": "animation", "bind": "Rig", "clips": [ { "start": 1, "duration": 1, "State": "Wave" } ] },
              { "kind": "audio", "bind": "Rig", "clips": [ { "start": 1, "duration": 2, "easeOut": 1, "Clip": { "asset": "clip:SequenceTestHum" }, "Volume": 0.8 } ] },
              { "kind": "audio", "bind": "Rig", "clips": [ { "start": 4, "duration": 1, "Clip": { "asset": "clip:SequenceTestHum" } } ] } ] }
            """;
        SequencePlayer p = NewPlayer(json);
        p.Play();
        _host.RunSeconds(0.5, Frame);
        Assert.False(source.IsPlaying);
        // The clock is now at 1.5 s, inside both the Wave clip and the first audio clip.
        _host.RunSeconds(1, Frame);
        Assert.Equal("Wave", animator.CurrentState);
        Assert.True(source.IsPlaying);
        Assert.Equal("SequenceTestHum", source.Clip!.Name);
        Assert.Equal(0.8f, source.Volume, 3);
        _host.RunSeconds(1, Frame);
        // At 2.5 s the clip, which ends at 3 s, is halfway through its 1 s ease-out, so 0.8
        // becomes 0.4.
        Assert.Equal(0.8f * 0.5f, source.Volume, 3);
        // At 3.5 s the first audio clip is over and the second has not begun.
        _host.RunSeconds(1, Frame);
        Assert.False(source.IsPlaying);

        p.Stop();
        p.Play();
        // Lands in the middle of the second audio clip, from 4 s to 5 s, without playing across
        // its start, so no sound may begin.
        p.Time = 4.5f;
        _host.Step(Frame);
        Assert.False(source.IsPlaying);
    }

    // A custom track: its mixer records what the player hands it.
    public sealed class ProbeTrack : TrackAsset
    {
        /// <summary>
        /// Gives the test access to a mixer that the player creates itself. Each new mixer replaces
        /// the last, so read it after playing the sequence under test.
        /// </summary>
        public static ProbeMixer? Last;

        public override Type ClipType => typeof(ProbeClip);

        public override TrackMixer CreateTrackMixer(int inputCount) => Last = new ProbeMixer(inputCount);
    }

    public sealed class ProbeClip : ClipAsset
    {
        public ProbeBehaviour Template = new();

        /// <summary>
        /// Builds a new behaviour for each call and copies the label, so playback does not share
        /// the template held by the asset.
        /// </summary>
        public override ClipBehaviour? CreateBehaviour() => new ProbeBehaviour { Label = Template.Label };
    }

    public sealed class ProbeBehaviour : ClipBehaviour
    {
        public string Label = "";
    }

    /// <summary>
    /// The constructor's count is only used to fill Inputs; inside ProcessFrame the name inputs
    /// means the parameter, the frame's list.
    /// </summary>
    public sealed class ProbeMixer(int inputs) : TrackMixer
    {
        public int Inputs { get; } = inputs;

        public object? Bound { get; private set; }

        public MixerInput[] Seen { get; private set; } = [];

        public override void ProcessFrame(object? bound, IReadOnlyList<MixerInput> inputs, SequenceFrame frame)
        {
            Bound = bound;
            // Copies the list into a new array, so the test does not depend on the player keeping
            // its list unchanged. Each frame replaces the one before.
            Seen = [.. inputs];
        }
    }

    [Fact]
    public void A_custom_track_gets_one_input_per_clip_with_copied_behaviours_weights_and_play_states()
    {
        // At 1.5 s clip a is halfway through its ease-out from 1 s to 2 s and clip b halfway
        // through its ease-in over the same second, so both weigh 0.5. Clip c starts at 5 s.
        SequenceAsset asset = Sequences.Parse("Probe", """
            { "tracks": [ { "kind": "ProbeTrack", "bind": "Rig", "component": "Recorder", "clips": [
              { "start": 0, "duration": 2, "easeOut": 1, "Template": { "Label": "a" } },
              { "start": 1, "duration": 2, "easeIn": 1, "Template": { "Label": "b" } },
              { "start": 5, "duration": 1, "Template": { "Label": "c" } } ] } ] }
            """, "Probe.json");
        SequencePlayer p = new GameObject("Player").AddComponent<SequencePlayer>();
        p.Play(asset);
        _host.RunSeconds(1.5, Frame);
        ProbeMixer mixer = ProbeTrack.Last!;
        // The mixer gets one input per clip, even for clips that are not running yet.
        Assert.Equal(3, mixer.Inputs);
        // The track names a component, so the mixer is handed the rig's Recorder and not the
        // GameObject.
        Assert.Same(_recorder, mixer.Bound);
        Assert.Equal(["a", "b", "c"], mixer.Seen.Select(i => ((ProbeBehaviour)i.Behaviour!).Label));
        Assert.All(mixer.Seen, i => Assert.True(i.IsValid));
        // A clip outside its time still has a valid input and behaviour, but it is paused and has
        // weight 0.
        Assert.Equal([PlayState.Playing, PlayState.Playing, PlayState.Paused], mixer.Seen.Select(i => i.State));
        Assert.Equal(0.5f, mixer.Seen[0].Weight, 3);
        Assert.Equal(0.5f, mixer.Seen[1].Weight, 3);
        Assert.Equal(0f, mixer.Seen[2].Weight);
        var template = ((ProbeClip)asset.Tracks[0].Clips[0].Asset).Template;
        Assert.NotSame(template, mixer.Seen[0].Behaviour);
    }

    /// <summary>
    /// A missing key is reported at the opening brace of its track or clip, a bad value at the
    /// value and an unknown field at its key. In the ease row 0.8 + 0.8 = 1.6 s does not fit in a 1
    /// s clip. Event clips may leave out the duration, while activation clips must give it. Rows
    /// without a position check only the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [ { "kind": "wobble", "bind": "A", "clips": [] } ] }""", "F.json:1:25: tracks[0]: kind: 'wobble' is not a track kind")]
    [InlineData("""{ "tracks": [ { "kind": "activation", "clips": [] } ] }""", "F.json:1:15: tracks[0]: missing \"bind\"")]
    [InlineData("""{ "tracks": [ { "kind": "activation", "bind": "A", "clips": [ { "start": 0 } ] } ] }""", "F.json:1:63: tracks[0].clips[0]: missing \"duration\"")]
    [InlineData("""{ "tracks": [ { "kind": "activation", "bind": "A", "clips": [ { "start": 0, "duration": 1, "easeIn": 0.8, "easeOut": 0.8 } ] } ] }""", "tracks[0].clips[0]: easeIn and easeOut must be 0 or more and fit in the clip")]
    [InlineData("""{ "tracks": [ { "kind": "activation", "bind": "A", "clips": [ { "start": 0, "duration": 1, "Colour": 3 } ] } ] }""", "F.json:1:92: tracks[0].clips[0]: ActivationClip has no field 'Colour'")]
    [InlineData("""{ "tracks": [ { "kind": "transform", "bind": "A", "clips": [ { "start": 0, "duration": 2, "Keys": [ { "Time": 1, "Position": [0, 0, 0] }, { "Time": 0.5, "Position": [1, 0, 0] } ] } ] } ] }""", "TransformClip.Keys[1].Time: 0.5 comes before the key ahead of it (1)")]
    [InlineData("""{ "tracks": [ { "kind": "transform", "bind": "A", "clips": [ { "start": 0, "duration": 2, "Keys": [ { "Time": 1, "Position": [0, "x", 0] } ] } ] } ] }""", "tracks[0].clips[0]: TransformClip.Keys[0].Position: ")]
    [InlineData("""{ "tracks": [ { "kind": "event", "bind": "A", "clips": [ { "start": 1, "Method": "Fly" } ] } ] }""", "EventClip.Method: GameObject has no public method 'Fly' taking no argument")]
    [InlineData("""{ "duration": 1, "tracks": [ { "kind": "activation", "bind": "A", "clips": [ { "start": 0, "duration": 2 } ] } ] }""", "F.json:1:15: duration: 1 s is shorter than the last clip, which ends at 2 s")]
    public void A_faulty_sequence_file_names_where(string json, string expected)
    {
        var ex = Assert.Throws<SceneFileException>(() => Sequences.Parse("F", json, "F.json"));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        // The rows that leave out the position must still name the file at the start of the
        // message.
        Assert.StartsWith("F.json:", ex.Message, StringComparison.Ordinal);
    }
}
