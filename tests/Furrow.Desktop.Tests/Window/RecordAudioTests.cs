/*
 * Runs the game's audio test scene for six seconds with recording on, then measures loudness in
 * the WAV it leaves. Rms finds the samples and averages a time window; the test compares a window
 * inside the jingle with one after it. The constructor makes a temp folder for the recording and
 * the game's data, and Dispose removes both.
 */
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Desktop.Tests.Window;

/// <summary>What the game mixed, written by --record-audio, read back and listened to.</summary>
public sealed class RecordAudioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-audio-" + Guid.NewGuid().ToString("N"));

    public RecordAudioTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Root mean square of both channels between two times, from a 16-bit stereo WAV.</summary>
    private static float Rms(byte[] wav, int rate, double from, double to)
    {
        // Skips the 12-byte RIFF header; chunks follow, each with an 8-byte id and size.
        int data = 12;
        int size = 0;
        while (data + 8 <= wav.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav, data, 4);
            size = BitConverter.ToInt32(wav, data + 4);
            if (id == "data")
                break;
            data += 8 + size;
        }
        int start = data + 8;
        // Four bytes make one stereo frame. The smaller size wins, so a header claiming more than
        // the file holds cannot cause a read past the end.
        int frames = Math.Min(size, wav.Length - start) / 4;
        // Times outside the recording are pulled to its ends: at 48000 Hz, 0.1 s becomes frame
        // 4800.
        int a = Math.Clamp((int)(from * rate), 0, frames), b = Math.Clamp((int)(to * rate), 0, frames);
        double sum = 0;
        for (int f = a; f < b; f++)
        {
            for (int c = 0; c < 2; c++)
            {
                double s = BitConverter.ToInt16(wav, start + (f * 4) + (c * 2)) / 32768.0;
                sum += s * s;
            }
        }
        // Both channels were summed, so the divisor is twice the frame count; an empty window
        // gives 0.
        return b > a ? (float)Math.Sqrt(sum / ((b - a) * 2)) : 0f;
    }

    [SkippableFact]
    public void The_recording_holds_the_jingle_and_silence_after_it()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        string wavPath = Path.Combine(_dir, "heard.wav");
        GameProcess.Result r = GameProcess.Run(["--scene", "test/AudioTest", "--data-dir", Path.Combine(_dir, "data"), "--seconds", "6", "--record-audio", wavPath]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        // With no sound card the player gets one line about it, not the sound libraries' own chatter.
        Assert.DoesNotContain("ALSA lib", r.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO:", r.Errors + r.Output, StringComparison.Ordinal);
        Assert.True(r.Errors.Split('\n').Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, r.Errors);
        byte[] wav = File.ReadAllBytes(wavPath);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // Byte 24 is the sample rate when the format chunk comes first.
        int rate = BitConverter.ToInt32(wav, 24);
        Assert.Equal(48000, rate);
        float length = GameSounds.Get("Victory1")!.Length;
        // Stays within the jingle, even one shorter than a second.
        float during = Rms(wav, rate, 0.1, Math.Min(1.0, length));
        // Measured from the clip's own length, with 0.6 s of slack for a late start or a fading
        // tail.
        float after = Rms(wav, rate, length + 0.6, length + 1.6);
        Assert.True(during > 0.02f, $"the jingle is not heard (rms {during})");
        Assert.True(after < 0.001f, $"not silent after the jingle (rms {after})");
    }
}
