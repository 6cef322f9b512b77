using Furrow.Engine.Services;

namespace Furrow.Engine;

/// <summary>Puts every static of the engine back to a fresh start: each host begins here.</summary>
public static class EngineState
{
    public static void ResetAll(int seed = 12345)
    {
        Runtime.Reset();
        Scheduler.Reset();
        Coroutines.Reset();
        Tweens.Reset();
        SceneManager.Reset();
        GameLoop.Reset();
        Time.Reset();
        Input.Reset();
        Log.Reset();
        Assets.Reset();
        PrefabLibrary.Reset();
        Application.Reset();
        Analytics.Reset();
        Prefs.Use(PreferencesStore.InMemory());
        Random.InitState(seed);
        Reset?.Invoke();
    }

    /// <summary>Modules with statics of their own (physics, audio, the game's singletons) reset here.</summary>
    public static event Action? Reset;
}
