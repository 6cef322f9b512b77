using System.Globalization;

namespace Furrow.Engine;

/// <summary>
/// A tiny tune notation: notes separated by spaces, each a name and octave ("C4", "F#3", "Bb5")
/// with an optional length in beats after a colon ("E5:0.5", default 1); "r" is a rest,
/// "C4+E4+G4:4" a chord, "|" a bar line (ignored, for reading).
/// </summary>
public static class NoteSequence
{
    public static IReadOnlyList<SeqNote> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var notes = new List<SeqNote>();
        double beat = 0;
        foreach (string token in text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
                continue;
            string body = token;
            double beats = 1;
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                body = token[..colon];
                if (!double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0)
                    throw new FormatException($"bad note length in '{token}'");
            }
            if (body is not ("r" or "-"))
            {
                foreach (string name in body.Split('+'))
                    notes.Add(new SeqNote(beat, beats, NoteToMidi(name)));
            }
            beat += beats;
        }
        return notes;
    }

    /// <summary>Total length in beats of a tune (its last note's end).</summary>
    public static double LengthInBeats(string text)
    {
        double beat = 0;
        foreach (string token in text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
                continue;
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            beat += colon >= 0 ? double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture) : 1;
        }
        return beat;
    }

    /// <summary>"A4" is 69; "C4" is 60.</summary>
    public static int NoteToMidi(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length < 2)
            throw new FormatException($"bad note name '{name}'");
        int pc = PitchClass(name[0]) ?? throw new FormatException($"bad note name '{name}'");
        int at = 1;
        if (name[at] == '#')
        {
            pc++;
            at++;
        }
        else if (name[at] == 'b')
        {
            pc--;
            at++;
        }
        if (!int.TryParse(name.AsSpan(at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"bad octave in note '{name}'");
        return (12 * (octave + 1)) + pc;
    }

    /// <summary>
    /// Tones of a chord symbol ("C", "Am", "F#m", "G7", "Cmaj7", "Dm7", "Esus4") with the root in
    /// the given octave.
    /// </summary>
    public static int[] ChordTones(string symbol, int octave)
    {
        ArgumentException.ThrowIfNullOrEmpty(symbol);
        int pc = PitchClass(symbol[0]) ?? throw new FormatException($"bad chord '{symbol}'");
        int at = 1;
        if (at < symbol.Length && symbol[at] == '#')
        {
            pc++;
            at++;
        }
        else if (at < symbol.Length && symbol[at] == 'b')
        {
            pc--;
            at++;
        }
        int root = (12 * (octave + 1)) + pc;
        int[] shape = symbol[at..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "sus4" => [0, 5, 7],
            "sus2" => [0, 2, 7],
            _ => throw new FormatException($"unknown chord quality in '{symbol}'"),
        };
        var tones = new int[shape.Length];
        for (int i = 0; i < shape.Length; i++)
            tones[i] = root + shape[i];
        return tones;
    }

    private static int? PitchClass(char c) => c switch
    {
        'C' => 0,
        'D' => 2,
        'E' => 4,
        'F' => 5,
        'G' => 7,
        'A' => 9,
        'B' => 11,
        _ => null,
    };
}
