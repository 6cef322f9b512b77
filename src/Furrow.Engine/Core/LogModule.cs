namespace Furrow.Engine;

/// <summary>The log's entries, its echo to stderr and its file in the data directory (closed when the engine ends).</summary>
public sealed class LogModule : EngineModule
{
    /// <summary>The log file's name in the data directory.</summary>
    public const string FileName = "furrow.log";

    internal List<LogEntry> Entries = [];
    internal StreamWriter? File;
    internal bool EchoToConsole = true;
    internal int MaxEntries = 10_000;

    public override string Name => "log";

    protected internal override void Activate() => Log.Use(this);

    protected internal override void Deactivate() => Log.Use(null);

    protected internal override void Install(GameEngine engine)
    {
        EchoToConsole = engine.Setup.EchoLog;
        if (engine.Setup.DataDirectory is { } dir)
            Log.OpenFile(Path.Combine(dir, FileName));
    }

    protected internal override void Shutdown() => Log.CloseFile();
}
