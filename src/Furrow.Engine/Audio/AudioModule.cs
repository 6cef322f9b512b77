namespace Furrow.Engine;

/// <summary>Audio: the mixer every source plays through, the live sources and the listener, and the clip asset kind.</summary>
public sealed class AudioModule : EngineModule
{
    public override string Name => "audio";

    protected internal override void Install(GameEngine engine) => AudioSystem.Install();
}
