namespace Furrow.Engine;

/// <summary>
/// Navigation data of the loaded scenes. A scene load only marks it stale; the grid is rebuilt
/// from the ground and static colliders by the first query after that, so levels that never ask
/// pay nothing.
/// </summary>
public sealed class NavigationModule : EngineModule
{
    internal NavGrid? Grid;
    internal bool Stale = true;
    internal NavBuildSettings Settings = new();

    public override string Name => "navigation";

    protected internal override void Activate() => Navigation.Use(this);

    protected internal override void Deactivate() => Navigation.Use(null);

    protected internal override void Install(GameEngine engine) => SceneManager.SceneLoaded += _ => Stale = true;

    /// <summary>The grid's cells are kept for the next engine's first build (a level played again).</summary>
    protected internal override void Shutdown()
    {
        Grid?.Release();
        Grid = null;
    }
}
