using System.Diagnostics.CodeAnalysis;

namespace Furrow.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed: the game's test for "is it there".</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.Destroyed;
}
