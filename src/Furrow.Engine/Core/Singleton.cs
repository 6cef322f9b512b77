namespace Furrow.Engine;

/// <summary>The pattern of the game's long-lived singletons: the first copy wins and survives loads.</summary>
public static class Singleton
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance and keeps its object across loads, unless a live
    /// instance exists already: then this copy's object is destroyed and false is returned.
    /// </summary>
    public static bool ClaimSurviving<T>(ref T? instance, T self) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(self);
        if (instance.IsAlive() && !ReferenceEquals(instance, self))
        {
            EngineObject.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        EngineObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
