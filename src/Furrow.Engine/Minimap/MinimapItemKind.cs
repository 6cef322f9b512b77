namespace Furrow.Engine;

/// <summary>What an icon on the map stands for; decides its shape and colour.</summary>
public enum MinimapItemKind
{
    Vehicle,
    Destination,
    Implement,
    Person,
}
