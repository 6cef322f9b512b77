using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Turns a sequence switching this object on and off into scene events.</summary>
public sealed class TimeLineEvents : Behaviour
{
    public SceneEvent onEnable = new();
    public SceneEvent onDisable = new();

    protected override void OnEnable() => onEnable.Invoke();

    protected override void OnDisable() => onDisable.Invoke();
}
