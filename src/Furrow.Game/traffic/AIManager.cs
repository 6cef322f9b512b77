using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The root of a traffic network; configures it all, junctions first.</summary>
public class AIManager : Behaviour
{
    public void Configure()
    {
        foreach (AIJunction j in GameObject.GetComponentsInChildren<AIJunction>())
            j.Configure();
        foreach (AIPath p in GameObject.GetComponentsInChildren<AIPath>())
            p.Configure(true);
    }
}
