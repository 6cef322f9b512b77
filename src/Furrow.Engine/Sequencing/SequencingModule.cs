/*
 * Holds the state that the static Sequences class works on, reachable through it between Activate
 * and Deactivate, and hooks sequences into the engine's frame phases and asset kinds.
 */
namespace Furrow.Engine;

/// <summary>Sequences: the players that run this frame, the loaded sequence files and the "sequence" asset kind.</summary>
public sealed class SequencingModule : EngineModule
{
    /// <summary>
    /// List order is the order in which players advance each frame.
    /// </summary>
    internal readonly List<SequencePlayer> Players = [];
    internal readonly Dictionary<string, SequenceAsset> Loaded = new(StringComparer.Ordinal);

    public override string Name => "sequencing";

    protected internal override void Activate() => Sequences.Use(this);

    protected internal override void Deactivate() => Sequences.Use(null);

    protected internal override void Install(GameEngine engine)
    {
        engine.Phases.Add(FramePhases.Sequencing, Sequences.Update);
        Assets.Register("sequence", static name => (Sequences.Load(name, out string? error), error));
    }

    protected internal override void Shutdown()
    {
        Players.Clear();
        Loaded.Clear();
    }
}
