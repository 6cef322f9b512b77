namespace Furrow.Engine;

/// <summary>The engine's own services, in the order they install (the log first: others log while they install).</summary>
internal static class EngineModules
{
    public static EngineModule[] Standard() =>
    [
        new LogModule(),
        new TimeModule(),
        new ServicesModule(),
        new ObjectsModule(),
        new AssetsModule(),
        new ScenesModule(),
        new InputModule(),
        new UiModule(),
        new NoticesModule(),
        new PhysicsModule(),
        new RoutinesModule(),
        new TweensModule(),
        new SchedulerModule(),
        new AnimationModule(),
        new SequencingModule(),
        new VehiclesModule(),
        new NavigationModule(),
        new RenderingModule(),
        new MinimapModule(),
        new AudioModule(),
    ];
}
