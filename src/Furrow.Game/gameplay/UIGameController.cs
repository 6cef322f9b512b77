using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The drone canvas's controller: holds the optional engine-value label.</summary>
public sealed class UIGameController : Behaviour
{
    public static UIGameController? runtime;

    public Text? EngineForceView;

    protected override void Awake() => runtime = this;

    protected override void OnDestroy()
    {
        if (runtime == this)
            runtime = null;
    }
}
