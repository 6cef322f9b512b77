/*
 * Tests cutscenes from their parts up to the shipped levels. Small sequences built in code check
 * Timeline_Manager and SequencePlayer, hand-made mixer inputs check how subtitles blend, and a
 * lone text component checks the typing effect. The last group starts real levels through
 * LevelRunner and follows LevelCutscenes, which holds play back while an intro or finale runs and
 * stores that it has been seen. Time moves only when a test steps the host, so the moments named
 * in the tests can be worked out from step lengths.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Services;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Cutscenes;

[Collection("Engine statics")]
public sealed class CutsceneTests
{
    private const double Frame = 0.05;

    /// <summary>
    /// Builds a sequence with a single track that keeps the bound object active from 0 to 2 s. The
    /// doubled dollar sign makes only double braces insert a value, so the single braces of the
    /// JSON stay literal.
    /// </summary>
    private static SequenceAsset Sequence(string name, string bind = "Subtitle") => Sequences.Parse(name, $$"""
        { "tracks": [ { "kind": "activation", "bind": "{{bind}}", "clips": [ { "start": 0, "duration": 2 } ] } ] }
        """, name + ".json");

    /// <summary>
    /// The list may be null or hold null entries, which is what the tests of bad indices pass in.
    /// </summary>
    private static (Timeline_Manager Manager, SequencePlayer Player) Manager(List<SequenceAsset?>? list)
    {
        var go = new GameObject("Cutscenes");
        SequencePlayer player = go.AddComponent<SequencePlayer>();
        Timeline_Manager m = go.AddComponent<Timeline_Manager>();
        m.playableDirector = player;
        m.timelineAssets = list;
        return (m, player);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(1)] // the empty entry
    public void An_index_off_the_list_or_on_an_empty_entry_plays_nothing(int index)
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        (Timeline_Manager m, SequencePlayer p) = Manager([Sequence("A"), null]);
        // With two entries, -1 and 2 lie off the list and 1 lands on the null entry. An Asset
        // still null afterwards shows that nothing was handed to the player.
        m.PlayCutScene(index);
        Assert.Null(p.Asset);
        Assert.False(p.IsPlaying);

        (Timeline_Manager none, SequencePlayer q) = Manager(null);
        // A missing list has to be tolerated in the same way as a bad index.
        none.PlayCutScene(0);
        Assert.False(q.IsPlaying);
    }

    [Fact]
    public void A_second_cutscene_replaces_the_one_playing_and_skip_jumps_to_its_end()
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        var first = new GameObject("First");
        var second = new GameObject("Second");
        // Both objects start switched off, so that being active later can be put down to the
        // tracks.
        first.SetActive(false);
        second.SetActive(false);
        (Timeline_Manager m, SequencePlayer p) = Manager([Sequence("A", "First"), Sequence("B", "Second")]);
        m.PlayCutScene(0);
        host.RunSeconds(0.5, Frame);
        Assert.True(first.ActiveSelf);
        m.PlayCutScene(1);
        // No frame runs after the second call, so the call itself must switch the first object
        // off, the second on and the time back to 0.
        Assert.Equal("B", p.Asset!.Name);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Equal(0f, p.Time);

        int ends = 0;
        // Subscribing after the replacement leaves the first cutscene out of the count, so the
        // single end belongs to the skip.
        p.ReachedEnd += _ => ends++;
        m.skipCurrentCutScene();
        host.Step(Frame);
        Assert.Equal(1, ends);
        Assert.False(p.IsPlaying);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void Skipping_with_nothing_loaded_leaves_the_player_as_it_was()
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        (Timeline_Manager m, SequencePlayer p) = Manager([]);
        m.skipCurrentCutScene();
        host.Step(Frame);
        Assert.Null(p.Asset);
        Assert.Equal(0f, p.Time);
        Assert.Equal(SequencePlayState.Stopped, p.State);
        new Timeline_Manager().skipCurrentCutScene(); // no player at all
    }

    /// <summary>
    /// Wraps one subtitle clip as the mixer sees it, by default valid and playing. Within this
    /// class the name hides the engine's Input class, which is why key presses further down are
    /// written as Engine.Input.
    /// </summary>
    private static MixerInput Input(string text, Color color, float weight, PlayState state = PlayState.Playing, bool valid = true) =>
        new(new SubtitleDataPlayable { text = text, color = color }, valid, state, weight);

    /// <summary>
    /// A clip counts once its weight passes one half, and then adds 2 x weight - 1 to the alpha:
    /// 0.7 gives 0.4, while exactly 0.5 gives nothing. In the last row both count, so the later
    /// text wins and the alphas add up to 1.4 without being capped.
    /// </summary>
    public static TheoryData<float, float, string, float> CrossFades() => new()
    {
        { 0.5f, 0.5f, "", 0f },
        { 0.7f, 0.3f, "first", 0.4f },
        { 0.3f, 0.7f, "second", 0.4f },
        { 1f, 0f, "first", 1f },
        { 0.9f, 0.8f, "second", 0.8f + 0.6f },
    };

    [Theory]
    [MemberData(nameof(CrossFades))]
    public void Two_subtitles_cross_fade_by_their_weights(float w1, float w2, string text, float alpha)
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        Text label = new GameObject("Subtitle").AddComponent<Text>();
        var mixer = new SubtitleTrack().CreateTrackMixer(2);
        // Both colours have an alpha of 1, so the label's alpha is the bare sum of the clips'
        // shares.
        mixer.ProcessFrame(label, [Input("first", new Color(1, 0, 0, 1), w1), Input("second", new Color(0, 0, 1, 1), w2)], default);
        Assert.Equal(text, label.Content);
        Assert.Equal(alpha, label.Color.A, 4);
    }

    [Fact]
    public void A_full_weight_clip_shows_its_colour_exactly_and_others_count_for_nothing()
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        Text label = new GameObject("Subtitle").AddComponent<Text>();
        var tint = new Color(0.25f, 0.5f, 0.75f, 1f);
        var mixer = new SubtitleTrack().CreateTrackMixer(4);
        // Four inputs have full weight, but a paused one, an invalid one and one without data must
        // add neither text nor colour. The label then matches the tint exactly.
        mixer.ProcessFrame(label,
        [
            Input("paused", Color.White, 1f, PlayState.Paused),
            Input("line", tint, 1f),
            Input("invalid", Color.White, 1f, valid: false),
            new MixerInput(null, true, PlayState.Playing, 1f),
        ], default);
        Assert.Equal("line", label.Content);
        Assert.Equal(tint, label.Color);

        // With no inputs the label is emptied and made fully transparent, so an old subtitle does
        // not linger after its clip.
        mixer.ProcessFrame(label, [], default);
        Assert.Equal("", label.Content);
        Assert.Equal(new Color(0, 0, 0, 0), label.Color);

        Image image = label.GameObject.AddComponent<Image>();
        Color before = image.Color;
        // A bound component that is not a Text is left untouched, and the call does not throw.
        mixer.ProcessFrame(image, [Input("line", tint, 1f)], default);
        Assert.Equal(before, image.Color);
    }

    [Fact]
    public void A_subtitle_track_in_a_sequence_copies_each_clip_and_fades_its_label()
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        Text label = new GameObject("Subtitle").AddComponent<Text>();
        // The first clip eases in over 1 s and out over 0.5 s. The second has no subtitle data,
        // which brings out the default text and colour.
        SequenceAsset asset = Sequences.Parse("S", """
            { "tracks": [ { "kind": "SubtitleTrack", "bind": "Subtitle", "clips": [
              { "start": 0, "duration": 2, "easeIn": 1, "easeOut": 0.5, "subtitleData": { "text": "Hello", "color": [1, 1, 0, 1] } },
              { "start": 2, "duration": 1 } ] } ] }
            """, "S.json");
        SequencePlayer p = new GameObject("Player").AddComponent<SequencePlayer>();
        p.Play(asset);
        host.RunSeconds(0.4, Frame);
        Assert.Equal("", label.Content); // weight 0.4: not shown yet
        host.RunSeconds(0.4, Frame);
        Assert.Equal("Hello", label.Content);
        // At 0.8 s the ease-in has reached weight 0.8, and 2 x 0.8 - 1 is 0.6.
        Assert.Equal(0.6f, label.Color.A, 3);
        // This reaches 1.8 s, where 0.2 s of the 0.5 s ease-out remain; the weight of 0.4 is back
        // under one half.
        host.RunSeconds(1.0, Frame);
        Assert.Equal("", label.Content); // easing out: weight 0.4 at 1.8 s
        // At 2.3 s the second clip is running without easing, so it has full weight.
        host.RunSeconds(0.5, Frame);
        Assert.Equal("A Subtitle", label.Content); // the second clip keeps the default text
        Assert.Equal(Color.White, label.Color);
    }

    /// <summary>
    /// Builds a line that types itself at 0.05 s a character with a typing sound. The second entry
    /// must never appear, and an empty line stands for a component with no entries at all.
    /// </summary>
    private static SingleCharacotr_cutScenes Typist(string line, out Text label, out AudioSource sound)
    {
        var go = new GameObject("Line");
        label = go.AddComponent<Text>();
        sound = go.AddComponent<AudioSource>();
        sound.Clip = new AudioClip("Type", new float[4410], 1);
        SingleCharacotr_cutScenes t = go.AddComponent<SingleCharacotr_cutScenes>();
        t.text = line.Length == 0 ? [] : [line, "not used"];
        t.textComponent = label;
        t.timeLapse = 0.05f;
        t.source = sound;
        return t;
    }

    [Fact]
    public void A_twenty_character_line_types_from_the_first_frame_to_0_95_s_and_ends_at_1_s()
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        const string line = "Twenty characters!!";
        Assert.Equal(19, line.Length); // plus the one below
        Typist(line + "?", out Text label, out AudioSource sound);
        // A single frame is enough to start the sound and show the first character, with no wait
        // before it.
        host.Step(0.01);
        Assert.True(sound.IsPlaying);
        Assert.Equal("T", label.Content);
        var shown = new List<(double At, int Length)>();
        double t = 0.01;
        // Steps in 0.01 s slices and notes the time whenever the length changes, which gives the
        // moment each character appeared.
        while (t < 1.2)
        {
            host.Step(0.01);
            t += 0.01;
            if (shown.Count == 0 || shown[^1].Length != label.Content.Length)
                shown.Add((t, label.Content.Length));
        }
        Assert.Equal(20, label.Content.Length);
        (double lastAt, int lastLength) = shown.Single(s => s.Length == 20);
        // The twentieth character comes after nineteen waits, and 19 x 0.05 is 0.95.
        Assert.Equal(0.95 + 0.01, lastAt, 2); // the first character came with the first frame, 0.01 s in
        Assert.Equal(20, lastLength);

        // The routine itself ends after the wait that follows the last character.
        SingleCharacotr_cutScenes quiet = Typist(line + "?", out _, out _);
        // Disabled before its first frame, the component does not type by itself, so the routine
        // started below is the only one at work on this label.
        quiet.Enabled = false;
        Runner runner = new GameObject("Runner").AddComponent<Runner>();
        float started = Time.Elapsed;
        float? endedAt = null;
        runner.StartCoroutine(Wrap(quiet.BuildText(), () => endedAt = Time.Elapsed - started));
        host.RunSeconds(1.2, 0.01);
        Assert.NotNull(endedAt);
        // Twenty characters with a wait after each make 20 x 0.05 = 1 s, one wait more than the
        // last character needed to appear.
        Assert.Equal(1.0f, endedAt!.Value, 2);
    }

    /// <summary>
    /// Coroutines need a behaviour to run on; this one does nothing else.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// Yielding the inner routine has the engine run it to its end before this one resumes, so the
    /// callback marks the moment it finished.
    /// </summary>
    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action done)
    {
        yield return inner;
        done();
    }

    [Fact]
    public void Typing_holds_while_the_game_is_paused_and_keeps_what_others_wrote()
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        Typist("abcdef", out Text label, out _);
        host.Step(0.01);
        host.RunSeconds(0.1, 0.01);
        // The first character came with the first frame and two more after waits of 0.05 s each.
        Assert.Equal("abc", label.Content);
        Time.TimeScale = 0f;
        host.RunSeconds(1, 0.01);
        Assert.Equal("abc", label.Content);
        // Stands in for another writer. The hyphen survives in the final text because typing
        // appends to what the label holds and does not rewrite the line from its start.
        label.Content += "-";
        Time.TimeScale = 1f;
        // The three remaining characters need about 0.15 s of game time, so 0.2 s is enough.
        host.RunSeconds(0.2, 0.01);
        Assert.Equal("abc-def", label.Content);

        Typist("", out Text empty, out _);
        // With no entries there is nothing to type, yet the old text still has to be cleared.
        empty.Content = "old";
        host.Step(0.01);
        Assert.Equal("", empty.Content);
    }

    [Fact]
    public void Switching_an_object_on_and_off_fires_its_two_events()
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        var go = new GameObject("Events");
        // The object is switched off before the component is added, so the listeners are in place
        // before it is first enabled.
        go.SetActive(false);
        TimeLineEvents e = go.AddComponent<TimeLineEvents>();
        var seen = new List<string>();
        e.onEnable.AddListener(() => seen.Add("on"));
        e.onDisable.AddListener(() => seen.Add("off"));
        go.SetActive(true);
        go.SetActive(false);
        Assert.Equal(["on", "off"], seen);
    }

    // --- the shipped intros ---

    [Fact]
    public void The_first_level_opens_on_its_intro_and_play_starts_when_it_is_skipped()
    {
        // Two game runs share this folder, so the preferences written by the first are there for
        // the second.
        string data = Directory.CreateTempSubdirectory("furrow-cutscene").FullName;
        try
        {
            // The inner block disposes the first game before the second opens the same folder.
            using (var game = new ShippedGame(data))
            {
                GamePlayManager gm = LevelRunner.Start(game.Host, ModeType.TunnelConstruction, 0);
                LevelCutscenes cutscenes = LevelCutscenes.instance!;
                Assert.True(cutscenes.Holding);
                GameObject camera = GameObject.Find("Cutscenes/Camera")!;
                Canvas hud = GameObject.Find("HUD")!.GetComponent<Canvas>()!;
                Text subtitle = GameObject.Find("Cutscenes/Canvas/Subtitle")!.GetComponent<Text>()!;
                // The remaining time is read at the start and compared after two seconds of intro,
                // which must not have used any of it up.
                float timeLeft = gm.TimeRef!.MaxMissionTime;
                Vector3 start = camera.Transform.Position;

                game.Host.RunSeconds(2);
                Assert.False(hud.Enabled);
                Assert.True(cutscenes.SkipControl!.ActiveInHierarchy);
                Assert.False(gm.Drive_Canvas!.ActiveSelf);
                Assert.False(gm.Tractor!.CanControl);
                Assert.Equal(timeLeft, gm.TimeRef.MaxMissionTime);
                Assert.StartsWith("Welcome to", subtitle.Content, StringComparison.Ordinal);
                Assert.NotEqual(start, camera.Transform.Position);
                Assert.False(GameObject.Find("LevelsParent")!.Transform.Find("Level1")!.GameObject.ActiveSelf, "the level waits for its intro");

                // Escape presses the on-screen skip control, as the gamepad's B does.
                Engine.Input.SetKey(KeyCode.Escape, true);
                // The key is down for one frame and up for the next, which makes a single press.
                game.Host.Step(LevelRunner.Frame);
                Engine.Input.SetKey(KeyCode.Escape, false);
                game.Host.Step(LevelRunner.Frame);
                Assert.False(cutscenes.Holding);
                Assert.False(camera.ActiveSelf);
                Assert.False(cutscenes.SkipControl.ActiveSelf);
                Assert.True(hud.Enabled);
                Assert.True(gm.Drive_Canvas.ActiveSelf);
                Assert.True(gm.Tractor.CanControl);
                Assert.Equal("", subtitle.Content);

                game.Host.RunSeconds(1);
                // One second of play has to take more than 0.9 off the timer, which leaves a
                // little room for frames lost to the start.
                Assert.True(gm.TimeRef.MaxMissionTime < timeLeft - 0.9f, "the timer runs once play starts");
                Assert.True(GameObject.Find("LevelsParent/Level1") is not null);
                Assert.True(GamePlay_UiManager.instance!.ObjectivePanel!.ActiveSelf, "the objective is typed once play starts");
                // The flag's key combines mode, level and moment; the second run below relies on
                // it to start without an intro.
                Assert.Equal(1, Prefs.GetInt(LevelCutscenes.SeenKey(ModeType.TunnelConstruction, 0, CutsceneMoment.Intro)));
            }

            // Restarted with the same stored preferences: no intro is forced again.
            using (var again = new ShippedGame(data))
            {
                LevelRunner.Start(again.Host, ModeType.TunnelConstruction, 0);
                Assert.False(LevelCutscenes.instance!.Holding);
                again.Host.RunSeconds(1);
                Assert.True(GameObject.Find("LevelsParent/Level1") is not null);
            }
        }
        finally
        {
            // Runs even after a failed assertion, and only once the games using the folder have
            // been disposed.
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.GamepadB)]
    public void Escape_Enter_and_the_gamepads_B_skip_an_intro(KeyCode key)
    {
        using var game = new ShippedGame();
        LevelRunner.Start(game.Host, ModeType.CareerMode, 0);
        // The key is pressed a second into the intro, after checking that it still holds the
        // level.
        game.Host.RunSeconds(1);
        Assert.True(LevelCutscenes.instance!.Holding);
        Engine.Input.SetKey(key, true);
        game.Host.Step(LevelRunner.Frame);
        Engine.Input.SetKey(key, false);
        game.Host.Step(LevelRunner.Frame);
        Assert.False(LevelCutscenes.instance.Holding);
    }

    [Fact]
    public void An_intro_seen_to_its_end_starts_the_level_by_itself()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = LevelRunner.Start(game.Host, ModeType.CareerMode, 0);
        Assert.True(LevelCutscenes.instance!.Holding);
        GameObject voice = GameObject.Find("Cutscenes/Canvas")!.Transform.Find("ModernLine")!.GameObject;
        // Stops shortly before the end, while the spoken line is on screen and still typing.
        game.Host.RunSeconds(9.5);
        Assert.True(voice.ActiveSelf);
        Assert.StartsWith("Dispatch:", voice.Transform.Find("Line")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        Assert.True(voice.Transform.Find("Sound")!.GetComponent<AudioSource>()!.IsPlaying, "the line types with its sound");
        // No key is pressed, so the hold has to end by itself within the limit of 3.
        Assert.True(game.Host.RunUntil(() => !LevelCutscenes.instance.Holding, 3));
        Assert.False(voice.ActiveSelf);
        Transform camera = GameObject.Find("Cutscenes")!.Transform.Find("Camera")!;
        // The camera object is switched off by now but must still rest at the position of the
        // final shot.
        Assert.Equal(new Vector3(-20, 6.2f, -50), camera.Position);
        game.Host.RunSeconds(1);
        Assert.True(gm.TimeRef!.StartTime);
        Assert.True(GameObject.Find("CareerLevels/Level1") is not null);
    }

    [Fact]
    public void The_last_level_of_a_mode_ends_on_its_finale_before_the_completion_screen()
    {
        using var game = new ShippedGame();
        var pilot = new Autopilot();
        LevelRunner.Start(game.Host, ModeType.CareerMode, 13);
        // Stops when the pilot is neither waiting nor playing, or after 60 x 300 = 18000 frames,
        // so a stuck pilot fails the status check below and does not run forever.
        for (int frames = 0; pilot.Status is AutopilotStatus.Waiting or AutopilotStatus.Playing && frames < 60 * 300; frames++)
        {
            // The pilot has to act before the step, so that its input counts for that frame.
            pilot.BeforeFrame();
            game.Host.Step(LevelRunner.Frame);
        }
        Assert.Equal(AutopilotStatus.Completed, pilot.Status);
        LevelCutscenes cutscenes = LevelCutscenes.instance!;
        GameObject panel = GamePlay_UiManager.instance!.LevelCompletedPanel!;
        Assert.True(cutscenes.Holding);
        // Well into the finale the level is already won, yet the completion panel must stay hidden
        // behind it.
        game.Host.RunSeconds(4.5);
        Assert.False(panel.ActiveSelf, "the completion screen waits for the finale");
        Assert.True(cutscenes.SkipControl!.ActiveSelf);
        Assert.True(game.Host.RunUntil(() => !cutscenes.Holding, 3));
        // Allows a few frames for the panel to open after the hold is released.
        game.Host.RunSeconds(0.1);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(LevelCutscenes.SeenKey(ModeType.CareerMode, 13, CutsceneMoment.Completed)));
    }
}
