using Furrow.Engine;

namespace Furrow.Game;

/// <summary>On objects shown on the map; the one marked as the player starts the route at its marker.</summary>
public sealed class MiniMapActor : Behaviour
{
    public bool isPlayer;
    public MinimapItem? item;

    protected override void Start()
    {
        if (GetComponent<MinimapItem>() is { } own)
            item = own;
        if (isPlayer)
            MiniMap.Player = item;
    }
}
