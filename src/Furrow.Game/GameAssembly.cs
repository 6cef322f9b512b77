using System.Reflection;

namespace Furrow.Game;

/// <summary>Handle on the game's assembly, so hosts can register its components with the scene reader.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;
}
