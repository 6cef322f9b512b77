using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The game's sounds and music by name (scene files refer to them as "clip:NAME"). Each name is
/// one clip made later: a scene that names it starts its synthesis on a worker (when anything mixes),
/// so loading does not wait for it; a sound played before the worker has finished starts once it has
/// (or, mixed on the frame clock, waits for it). The same name always gives the same clip and samples.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, Func<AudioClip>> s_recipes = new(StringComparer.Ordinal)
    {
        ["MenuMusic"] = () => SongRenderer.Stream(MusicRecipes.Menu),
        ["TraditionalMusic"] = () => SongRenderer.Stream(MusicRecipes.Traditional),
        ["ModernMusic"] = () => SongRenderer.Stream(MusicRecipes.Modern),
        ["Drive1"] = () => SongRenderer.Stream(MusicRecipes.Drive1),
        ["Drive2"] = () => SongRenderer.Stream(MusicRecipes.Drive2),
        ["Drive3"] = () => SongRenderer.Stream(MusicRecipes.Drive3),
        ["Click"] = EffectRecipes.Click,
        ["Next"] = EffectRecipes.Next,
        ["Victory1"] = EffectRecipes.Victory1,
        ["Victory2"] = EffectRecipes.Victory2,
        ["Defeat1"] = EffectRecipes.Defeat1,
        ["Defeat2"] = EffectRecipes.Defeat2,
        ["Reward"] = EffectRecipes.Reward,
        ["Type"] = EffectRecipes.Type,
        ["Warning"] = EffectRecipes.Warning,
        ["TractorEngine"] = MachineRecipes.TractorEngine,
        ["TruckEngine"] = MachineRecipes.TruckEngine,
        ["DroneHum"] = MachineRecipes.DroneHum,
        ["Scrape"] = MachineRecipes.Scrape,
        ["Dust"] = MachineRecipes.Dust,
        ["Spray"] = MachineRecipes.Spray,
        ["Birds"] = AmbientRecipes.Birds,
        ["Wind"] = AmbientRecipes.Wind,
        ["Cattle"] = AmbientRecipes.Cattle,
        ["Traffic"] = AmbientRecipes.Traffic,
    };

    /// <summary>Clips made to repeat seamlessly: sources that play them should loop.</summary>
    private static readonly HashSet<string> s_loops = new(StringComparer.Ordinal)
    {
        "MenuMusic", "TraditionalMusic", "ModernMusic", "Drive1", "Drive2", "Drive3",
        "Warning", "TractorEngine", "TruckEngine", "DroneHum", "Scrape", "Spray",
        "Birds", "Wind", "Cattle", "Traffic",
    };

    private static readonly Dictionary<string, AudioClip> s_cache = MakeCache();

    public static IReadOnlyCollection<string> Names => s_recipes.Keys;

    /// <summary>
    /// The clip of that name, made now if it was not yet (a caller that asks while another
    /// thread makes it waits for that one); null for an unknown name.
    /// </summary>
    public static AudioClip? Get(string name) => Named(name)?.EnsureMade();

    /// <summary>
    /// The clip of that name with its synthesis started on a worker if it was not yet (when anything
    /// mixes: a headless level never does, and a clip asked for there is made when it is read); null for an unknown name.
    /// </summary>
    public static AudioClip? Begin(string name)
    {
        AudioClip? clip = Named(name);
        if (clip is not null)
            AudioSystem.Mixer.MakeAhead(clip);
        return clip;
    }

    private static AudioClip? Named(string name) =>
        name is not null && s_cache.TryGetValue(name, out AudioClip? clip) ? clip : null;

    public static bool IsLoop(string name) => s_loops.Contains(name);

    /// <summary>Makes every clip resolve as "clip:NAME", sharing this cache.</summary>
    public static void Register()
    {
        foreach (string name in s_recipes.Keys)
            AudioSystem.AddClip(name, () => Begin(name)!);
    }

    /// <summary>Makes every clip now, spread over the cores (for a loading screen or a benchmark).</summary>
    public static void Preload() => Parallel.ForEach(s_recipes.Keys, name => Get(name));

    private static Dictionary<string, AudioClip> MakeCache()
    {
        var cache = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach ((string name, Func<AudioClip> recipe) in s_recipes)
            cache[name] = AudioClip.Later(name, recipe);
        return cache;
    }
}
