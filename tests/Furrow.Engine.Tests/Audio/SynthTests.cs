/*
 * Covers the parts songs are built from: note names, tune text, chord tones, tuning, and the
 * buffer that notes are drawn into before it becomes a clip.
 */
namespace Furrow.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// A key is 12 * (octave + 1) plus the semitones above C: F#3 is 48 + 6 = 54. In C-1 the minus
    /// belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("C-1", 0)]
    public void Note_names_map_to_keys(string name, int midi) => Assert.Equal(midi, NoteSequence.NoteToMidi(name));

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C4:x")]
    [InlineData("C4:-1")]
    public void Bad_notes_are_refused_with_a_message(string tune) => Assert.Throws<FormatException>(() => NoteSequence.Parse(tune));

    [Fact]
    public void A_tune_places_notes_rests_and_chords_on_the_beat()
    {
        // A note without a length lasts one beat and a bar line takes no time, so E4 starts at 1 +
        // 0.5 = 1.5. Notes joined by + share one start.
        IReadOnlyList<SeqNote> notes = NoteSequence.Parse("C4 r:0.5 | E4:0.5 C4+E4+G4:2");
        Assert.Equal(
            [new SeqNote(0, 1, 60), new SeqNote(1.5, 0.5, 64), new SeqNote(2, 2, 60), new SeqNote(2, 2, 64), new SeqNote(2, 2, 67)],
            notes);
        Assert.Equal([57, 60, 64], NoteSequence.ChordTones("Am", 3));
        Assert.Equal([55, 59, 62, 65], NoteSequence.ChordTones("G7", 3));
    }

    [Fact]
    public void Tuning_and_loop_frequencies()
    {
        Assert.Equal(440.0, Synth.MidiToFrequency(69), 9);
        Assert.Equal(261.6256, Synth.MidiToFrequency(60), 3);
        // Rounds to whole cycles in the loop, so that its ends meet: 193.3 Hz over 2 s is 386.6
        // cycles, rounded to 387, or 193.5 Hz.
        double f = Synth.LoopFrequency(28.3, 1.0);
        Assert.Equal(28.0, f, 9);
        Assert.Equal(Math.Round(193.3 * 2) / 2, Synth.LoopFrequency(193.3, 2.0), 9);
    }

    [Fact]
    public void A_canvas_is_finished_once_it_became_a_clip()
    {
        var b = new SynthBuffer(0.1, 1);
        b.Note(0, 0.05, 440, new Instrument(Waveform.Sine, Envelope.Pluck(0.02)), 0.5f);
        AudioClip clip = b.ToClip("beep", 0.5f);
        Assert.Equal(0.5f, clip.Samples.ToArray().Max(Math.Abs), 3);
        Assert.Throws<InvalidOperationException>(() => b.Add(0, 1f));
    }
}
