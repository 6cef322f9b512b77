using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Fires its event every time its object is switched on.</summary>
public sealed class EnableEvent : Behaviour
{
    public SceneEvent Onstart = new();

    protected override void OnEnable() => Onstart.Invoke();
}
