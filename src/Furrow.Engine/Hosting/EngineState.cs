namespace Furrow.Engine;

/// <summary>Statics not yet owned by a module reset here when an engine starts.</summary>
public static class EngineState
{
    public static event Action? Reset;

    internal static void RaiseReset() => Reset?.Invoke();
}
