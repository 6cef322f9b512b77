using Furrow.Engine;

namespace Furrow.Game;

/// <summary>One level's static objects: some stay drawn, some are drawn only at the start.</summary>
public struct BakeStatic
{
    public GameObject?[] OnObject;
    public GameObject?[] OffObjects;
}
