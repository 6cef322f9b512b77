namespace Furrow.Engine;

/// <summary>What a host asks of a new engine. Every field has the value tests want by default.</summary>
public sealed record EngineSetup
{
    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>The content folder (build list, scenes, prefabs); null leaves scenes unconfigured.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The data folder for preferences, the log file and analytics; null keeps them in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Echo log lines to stderr.</summary>
    public bool EchoLog { get; init; } = true;

    /// <summary>An exact physics solver, so a replayed input script comes out the same.</summary>
    public bool DeterministicPhysics { get; init; }

    /// <summary>Receives pages to open; null uses the desktop's opener.</summary>
    public Func<string, bool>? UrlOpener { get; init; }

    /// <summary>The host's answers about file kinds and directory sync; null uses managed ones.</summary>
    public Services.IHostFiles? HostFiles { get; init; }

    /// <summary>Modules beyond the engine's own, installed after them (the game's module).</summary>
    public IReadOnlyList<EngineModule> Modules { get; init; } = [];
}
