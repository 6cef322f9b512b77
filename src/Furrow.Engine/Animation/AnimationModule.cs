namespace Furrow.Engine;

/// <summary>Animators step in their own updates; the module names the service so hosts and checks see it.</summary>
public sealed class AnimationModule : EngineModule
{
    public override string Name => "animation";
}
