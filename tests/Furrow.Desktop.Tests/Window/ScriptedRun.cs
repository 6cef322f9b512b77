namespace Furrow.Desktop.Tests.Window;

/// <summary>
/// One window test's folder: the input script it plays, its data folders and the screenshots it
/// saves (also kept in the folder named by FURROW_SHOTS, when it is set, under the given prefix).
/// </summary>
internal sealed class ScriptedRun : IDisposable
{
    private readonly string _prefix;

    public ScriptedRun(string prefix)
    {
        _prefix = prefix;
        Dir = Path.Combine(Path.GetTempPath(), "furrow-" + prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }

    public string F(string name) => Path.Combine(Dir, name);

    /// <summary>Plays the script with the data folder <paramref name="data"/>; the run must end well.</summary>
    public GameProcess.Result Run(string data, string script, params string[] args)
    {
        File.WriteAllText(F("input.txt"), script);
        GameProcess.Result r = GameProcess.Run([.. args, "--data-dir", F(data), "--input-script", F("input.txt")], timeoutSeconds: 480);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        return r;
    }

    public Png Shot(string name)
    {
        string path = F(name + ".png");
        Assert.True(File.Exists(path), $"no screenshot {name}");
        if (Environment.GetEnvironmentVariable("FURROW_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, _prefix + "-" + name + ".png"), true);
        }
        return Png.Read(path);
    }

    public void Dispose() => Directory.Delete(Dir, true);
}
