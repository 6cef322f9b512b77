/*
 * Keeps the lists behind the static Tweens and hooks its update into the engine's frame phases.
 */
namespace Furrow.Engine;

/// <summary>Running tweens, advanced each frame after the updates.</summary>
public sealed class TweensModule : EngineModule
{
    internal List<Tween> Active = [];
    /// <summary>
    /// Swapped with Active in each update, so tweens added by callbacks don't change the list being
    /// walked.
    /// </summary>
    internal List<Tween> Spare = [];

    public override string Name => "tweens";

    protected internal override void Activate() => Tweens.Use(this);

    protected internal override void Deactivate() => Tweens.Use(null);

    protected internal override void Install(GameEngine engine) => engine.Phases.Add(FramePhases.Tweens, Tweens.Update);
}
