namespace Furrow.Engine;

/// <summary>Short messages to the player drawn over everything for a few seconds.</summary>
public sealed class NoticesModule : EngineModule
{
    // Room for a few at once: a notice in play (coins earned) grows nothing.
    internal List<Notice> Shown = new(8);
    internal HashSet<string> Said = new(StringComparer.Ordinal);

    public override string Name => "notices";

    protected internal override void Activate() => Notices.Use(this);

    protected internal override void Deactivate() => Notices.Use(null);

    protected internal override void Install(GameEngine engine) => engine.Phases.Add(FramePhases.EndOfFrame, Notices.Watch);
}
