namespace Furrow.Engine;

/// <summary>
/// The sequencing service: sequence files under content/sequences, read once and shared, and the
/// players advanced once a frame on the scaled clock.
/// </summary>
public static class Sequences
{
    public const string Folder = "sequences";
    public const string Extension = ".json";

    private static readonly CurrentSlot<SequencingModule> s_module = new();

    private static SequencingModule S => s_module.Value;

    internal static void Use(SequencingModule? module) => s_module.Use(module);

    public static int PlayerCount => S.Players.Count;

    public static string PathOf(string name) => Path.Combine(SceneManager.ContentRoot, Folder, name + Extension);

    /// <summary>A sequence by name (its file name without .json); null with a located reason when it cannot be read.</summary>
    public static SequenceAsset? Load(string name, out string? error)
    {
        error = null;
        if (S.Loaded.TryGetValue(name, out SequenceAsset? known))
            return known;
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            error = $"'{name}' is not a sequence name";
            return null;
        }
        string path = PathOf(name);
        if (!File.Exists(path))
        {
            error = $"there is no sequence '{name}' ({path})";
            return null;
        }
        try
        {
            SequenceAsset asset = SequenceReader.Read(name, path);
            S.Loaded[name] = asset;
            return asset;
        }
        catch (SceneFileException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    public static SequenceAsset LoadOrThrow(string name) =>
        Load(name, out string? error) ?? throw new SceneFileException(error ?? $"cannot load sequence '{name}'");

    /// <summary>Reads a sequence from text, for tools and tests; the file name only labels faults.</summary>
    public static SequenceAsset Parse(string name, string json, string fileLabel) => SequenceReader.Parse(name, json, fileLabel);

    /// <summary>The names of every sequence file under the content root, in order.</summary>
    public static IEnumerable<string> Names()
    {
        string dir = Path.Combine(SceneManager.ContentRoot, Folder);
        if (!Directory.Exists(dir))
            return [];
        return Directory.EnumerateFiles(dir, "*" + Extension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace(Path.DirectorySeparatorChar, '/')[..^Extension.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    internal static void Add(SequencePlayer p)
    {
        if (!S.Players.Contains(p))
            S.Players.Add(p);
    }

    internal static void Remove(SequencePlayer p) => S.Players.Remove(p);

    internal static void Update()
    {
        List<SequencePlayer> players = S.Players;
        float dt = Time.DeltaTime;
        // By index: a player's tracks may switch other players on or off.
        for (int i = 0; i < players.Count; i++)
        {
            SequencePlayer p = players[i];
            try
            {
                p.Advance(dt);
            }
            catch (Exception ex)
            {
                CallbackErrors.Report(nameof(SequencePlayer), "sequence frame", p.Name, ex);
            }
        }
    }
}
