namespace Furrow.Engine;

/// <summary>One thing the player can take over: its object, its camera and the components that steer it.</summary>
public sealed class PlayerSlot
{
    public GameObject? Player;
    public GameObject? Camera;
    public Behaviour[] Controls = [];
}
