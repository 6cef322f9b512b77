namespace Furrow.Engine;

/// <summary>Audio: the mixer every source plays through, the live sources and the listener, and the clip asset kind.</summary>
public sealed class AudioModule : EngineModule
{
    internal readonly Mixer Mixer = new(64);
    internal readonly List<AudioSource> Sources = [];
    internal AudioListener? Listener;

    public override string Name => "audio";

    protected internal override void Activate() => AudioSystem.Use(this);

    protected internal override void Deactivate() => AudioSystem.Use(null);

    protected internal override void Install(GameEngine engine) => Assets.Register("clip", static name => AudioSystem.ClipNamed(name));

    protected internal override void Shutdown()
    {
        foreach (AudioSource s in Sources)
            s.RegistryIndex = -1;
        Sources.Clear();
        Listener = null;
        Mixer.Reset();
    }
}
