/*
 * Writes recordings into a temporary directory and reads them back. Samples go to a ".part" file
 * next to the target, and disposing the writer puts the finished file at its real path, so readers
 * of that path must wait for Dispose.
 */
using Furrow.Engine.Tests.Services;
using static Furrow.Engine.Tests.Audio.AudioTestKit;

namespace Furrow.Engine.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void Closing_moves_a_complete_file_into_place()
    {
        using var dir = new TempDirectory();
        string path = dir.File("a.wav");
        using (WavWriter w = WavWriter.Create(path))
        {
            // Five values hold two stereo frames; the odd last one isn't written. Values beyond
            // full scale are clipped to 1 and -1.
            w.Write([0.5f, -0.5f, 1.5f, -2f, 0f]);
            Assert.Equal(2, w.Frames);
        }
        float[] s = ReadWav(path);
        Assert.Equal([0.5f, -0.5f, 1f, -1f], s.Select(v => MathF.Round(v, 4)).ToArray());
    }

    [Fact]
    public void An_unfinished_recording_is_already_a_valid_file_after_each_second()
    {
        using var dir = new TempDirectory();
        string path = dir.File("b.wav");
        WavWriter w = WavWriter.Create(path);
        try
        {
            var second = new float[48000 * 2];
            Array.Fill(second, 0.25f);
            w.Write(second);
            w.Write(second.AsSpan(0, 200));
            // As if the process died here: the part file plays the first second at least.
            byte[] copy;
            // The writer still has the file open for writing, so this handle must share write
            // access or the open would fail on Windows.
            using (var f = new FileStream(path + ".part", FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                // A 44-byte header and one second of 48000 frames at 4 bytes (two 16-bit
                // channels).
                copy = new byte[44 + (48000 * 4)];
                f.ReadExactly(copy);
            }
            File.WriteAllBytes(dir.File("crash.wav"), copy);
            float[] s = ReadWav(dir.File("crash.wav"));
            Assert.Equal(48000 * 2, s.Length);
        }
        finally
        {
            w.Dispose();
        }
        Assert.Equal(48100 * 2, ReadWav(path).Length);
    }

    [Fact]
    public void A_path_that_cannot_be_written_gives_one_clear_error()
    {
        using var dir = new TempDirectory();
        var ex = Assert.Throws<IOException>(() => WavWriter.Create(dir.Path));
        Assert.Contains("cannot record audio", ex.Message, StringComparison.Ordinal);
        File.WriteAllText(dir.File("file"), "x");
        // Here the parent of the path is a plain file; above, the path itself is a directory.
        ex = Assert.Throws<IOException>(() => WavWriter.Create(Path.Combine(dir.File("file"), "x.wav")));
        Assert.Contains("cannot record audio", ex.Message, StringComparison.Ordinal);
    }
}
