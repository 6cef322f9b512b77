using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Switches one object on when created.</summary>
public sealed class EnableMe : Behaviour
{
    public GameObject? Environment;

    protected override void Awake() => Environment?.SetActive(true);
}
