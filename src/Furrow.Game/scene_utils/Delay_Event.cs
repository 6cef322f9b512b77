using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Fires its event a given number of seconds after being asked.</summary>
public sealed class Delay_Event : Behaviour
{
    public SceneEvent DealyEvent = new();

    public void Call_After_Delay(float wait) => Invoke(nameof(call_Events), wait);

    public void call_Events() => DealyEvent.Invoke();
}
