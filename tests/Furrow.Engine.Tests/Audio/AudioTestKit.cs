/*
 * Builds clips with predictable samples, and renders, reads and measures stereo output for the
 * audio tests. Output buffers are interleaved left and right at 48,000 frames a second, so a time
 * becomes an index by way of whole frames times two.
 */
using System.Buffers.Binary;

namespace Furrow.Engine.Tests.Audio;

/// <summary>Small clips and readers shared by the audio tests.</summary>
internal static class AudioTestKit
{
    public static AudioClip Mono(string name, params float[] samples) => new(name, samples, 1);

    /// <summary>
    /// With a flat mono clip, an output sample divided by the value is the gain that was applied,
    /// wherever in the clip it came from.
    /// </summary>
    public static AudioClip Constant(string name, int frames, float value)
    {
        var s = new float[frames];
        Array.Fill(s, value);
        return new AudioClip(name, s, 1);
    }

    /// <summary>Sample i holds i * step, so a value tells the position it came from.</summary>
    public static AudioClip Ramp(string name, int frames, float step = 1e-5f)
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++)
            s[i] = i * step;
        return new AudioClip(name, s, 1);
    }

    /// <summary>A held note from the engine's synthesizer, ending on silence.</summary>
    public static AudioClip Tone(string name, double seconds, double frequency, int channels = 1)
    {
        var b = new SynthBuffer(seconds, channels);
        // The note is held for nine tenths of the length, leaving the rest for it to die away.
        b.Note(0, seconds * 0.9, frequency, new Instrument(Waveform.Triangle, new Envelope(0.01, 0.1, 0.8f, 0.05)), 0.5f);
        return b.ToClip(name, 0.5f);
    }

    /// <summary>
    /// Calls the mixer directly on the caller's thread, with no pump or ring between, so successive
    /// calls continue from where the last one ended.
    /// </summary>
    public static float[] Render(Mixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    public static float[] Left(float[] stereo)
    {
        var l = new float[stereo.Length / 2];
        for (int i = 0; i < l.Length; i++)
            l[i] = stereo[2 * i];
        return l;
    }

    /// <summary>Reads a 16-bit stereo WAV as floats (left, right interleaved) and checks its header.</summary>
    public static float[] ReadWav(string path)
    {
        // Accepts only the plain 44-byte header followed by samples. The data size must equal the
        // rest of the file, so an extra chunk or a header with unfinished sizes fails here.
        byte[] b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 44, "the file is shorter than a WAV header");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, data);
        var s = new float[data / 2];
        // Dividing by 32767 brings the largest positive sample to exactly 1, and a stored zero
        // stays exactly zero, so silence can be compared without a tolerance.
        for (int i = 0; i < s.Length; i++)
            s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + (2 * i))) / 32767f;
        return s;
    }

    public static double Rms(float[] stereo, double fromSeconds, double toSeconds)
    {
        // Cutting to whole frames before doubling keeps the start on a left sample: 0.05 s is
        // frame 2400, index 4800. The end is clamped to the buffer.
        int a = (int)(fromSeconds * 48000) * 2, z = Math.Min(stereo.Length, (int)(toSeconds * 48000) * 2);
        double sum = 0;
        for (int i = a; i < z; i++)
            sum += stereo[i] * (double)stereo[i];
        // The divisor is at least 1, so an empty window gives 0 and not NaN.
        return Math.Sqrt(sum / Math.Max(1, z - a));
    }

    /// <summary>
    /// Takes the largest magnitude of either sign over both channels. A window with no samples also
    /// gives 0, so check the length first when 0 is meant to prove silence.
    /// </summary>
    public static float Peak(float[] stereo, double fromSeconds, double toSeconds)
    {
        int a = (int)(fromSeconds * 48000) * 2, z = Math.Min(stereo.Length, (int)(toSeconds * 48000) * 2);
        float peak = 0;
        for (int i = a; i < z; i++)
            peak = Math.Max(peak, Math.Abs(stereo[i]));
        return peak;
    }
}
