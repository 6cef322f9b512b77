/*
 * Overwrites one scene or prefab at a time in a temp copy of the content, runs CheckAndLoad on it
 * in a worker thread, then restores the file. Mutants come from Mutate, which edits raw text, or
 * from MutateTree, which parses the file and writes it back through Write with changes. Random
 * choices all come from one SplitMix passed by ref, so the order in which they are drawn matters.
 * Crashes and refusals without a location are gathered and asserted after the loop, while a hang
 * fails at once.
 */
using System.Text;
using System.Text.RegularExpressions;
using Furrow.Engine;
using Furrow.Game.Tests.Levels;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Reliability;

/// <summary>
/// Mutated copies of the shipped scene and prefab files go through the content check and then
/// through loading and a few frames. Whatever the mutation, the game may refuse a file, with its
/// location, but never crash or hang. CI runs a short budget; for a longer run:
/// FURROW_FUZZ_FILES=20000 FURROW_FUZZ_SEED=7 dotnet test --filter ContentFuzzTests
/// </summary>
[Collection("Engine statics")]
public sealed partial class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Real time allowed for one mutant, covering the check, the load and the second of play
    /// together.
    /// </summary>
    private static readonly TimeSpan FileLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Mutants are written in place, so the test works on a copy and leaves the shipped content
    /// alone.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "furrow-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Mutated_scene_and_prefab_files_are_refused_with_a_location_or_load_without_crashing()
    {
        // A missing, unreadable, zero or negative count falls back to 1000, so the loop always has
        // work.
        int files = int.TryParse(Environment.GetEnvironmentVariable("FURROW_FUZZ_FILES"), out int n) && n > 0 ? n : 1000;
        // Zero is a valid seed here; only a missing or unreadable value becomes 19.
        ulong seed = ulong.TryParse(Environment.GetEnvironmentVariable("FURROW_FUZZ_SEED"), out ulong s) ? s : 19;
        Copy(ShippedGame.ContentRoot, _content);
        // Files are picked by index and the file system promises no order, so without the ordinal
        // sort one seed could pick different files on two machines.
        string[] targets = [.. Directory.EnumerateFiles(Path.Combine(_content, "scenes"), "*.scene.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(_content, "prefabs"), "*.prefab.json", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal)];
        // Each mutant starts from this unmodified text, so changes do not pile up from one round
        // to the next.
        var originals = targets.ToDictionary(t => t, File.ReadAllText);
        var rng = new SplitMix(seed);
        var crashes = new List<string>();
        var unlocated = new List<string>();
        int refused = 0, loaded = 0, scenesLoaded = 0;

        for (int i = 0; i < files; i++)
        {
            string target = targets[rng.Below(targets.Length)];
            // Mostly values changed inside valid JSON (they reach the loaders), some broken text (the reader).
            string mutant = rng.Below(4) == 0 ? Mutate(originals[target], ref rng) : MutateTree(originals[target], target, ref rng);
            File.WriteAllText(target, mutant, new UTF8Encoding(false));
            // The worker writes these two and the loop reads them only after Join has returned
            // true, so they need no lock.
            string? fault = null;
            Exception? crash = null;
            // A separate thread lets Join give up on a hang, and 16 << 20 asks for a 16 MiB stack,
            // which leaves room for deeply nested input.
            var worker = new Thread(() =>
            {
                try
                {
                    fault = CheckAndLoad(target);
                }
                catch (Exception ex)
                {
                    // An exception leaving a raw thread would end the whole test process, so it is
                    // carried back and counted instead.
                    crash = ex;
                }
            }, 16 << 20);
            worker.Start();
            if (!worker.Join(FileLimit))
            {
                // The engine is stuck on that thread: nothing after this would be trustworthy.
                File.WriteAllText(Path.Combine(Path.GetTempPath(), $"furrow-fuzz-hang-{seed}-{i}.json"), mutant);
                Assert.Fail($"file {i} ({Path.GetFileName(target)}, seed {seed}) hung for {FileLimit.TotalSeconds} s");
            }
            // Restored before the result is judged, because a later scene may use this same file
            // and would otherwise be blamed for its damage.
            File.WriteAllText(target, originals[target], new UTF8Encoding(false));
            if (crash is not null)
            {
                crashes.Add($"#{i} {Path.GetFileName(target)}: {crash.GetType().Name}: {crash.Message}");
                // The seed and index in the name match the failure message, so the exact mutant
                // can be found and loaded again.
                File.WriteAllText(Path.Combine(Path.GetTempPath(), $"furrow-fuzz-crash-{seed}-{i}.json"), mutant);
            }
            else if (fault is not null)
            {
                refused++;
                if (!Located().IsMatch(fault))
                    unlocated.Add($"#{i}: {fault}");
            }
            else
            {
                loaded++;
                if (target.EndsWith(".scene.json", StringComparison.Ordinal))
                    scenesLoaded++;
            }
        }

        // The hang count can be a literal 0 because a hang has already failed the test inside the
        // loop.
        output.WriteLine($"fuzz seed {seed}: {files} files: {refused} refused, {loaded} loaded and played a second ({scenesLoaded} of them scenes), {crashes.Count} crashes, 0 hangs, {unlocated.Count} refusals without a location");
        Assert.Empty(crashes);
        Assert.Empty(unlocated);
    }

    /// <summary>The fault that refused the file, or null when it checked, loaded and ran.</summary>
    private string? CheckAndLoad(string path)
    {
        bool scene = path.EndsWith(".scene.json", StringComparison.Ordinal);
        using HeadlessHost host = LevelRunner.CreateHost(_content);
        if (scene)
        {
            // The scene name is the path below scenes, with forward slashes and no suffix:
            // scenes/a/B.scene.json becomes a/B.
            string name = Path.GetRelativePath(Path.Combine(_content, "scenes"), path).Replace('\\', '/')[..^".scene.json".Length];
            try
            {
                var checkedScene = new Scene(name, SceneManager.BuildIndexOf(name), path);
                // The guide check below reads the scene this fills, so one call with the largest
                // budget stands in for many small steps.
                new SceneBuild(path, checkedScene).Step(int.MaxValue);
                string? guideFault = GuideCheck.Check(checkedScene).FirstOrDefault();
                if (guideFault is not null)
                    return guideFault;
            }
            catch (SceneFileException ex)
            {
                // Only SceneFileException counts as a refusal; another exception type climbs to
                // the worker and is recorded as a crash.
                return ex.Message;
            }
            using HeadlessHost loading = LevelRunner.CreateHost(_content);
            // The scene is now loaded again in a second host through LoadScene, the route that
            // play uses, since passing the check alone does not show that it runs.
            SceneLoadOperation op = loading.LoadScene(name);
            loading.RunUntil(() => op.IsDone || op.Failed, 30);
            if (op.Failed)
                return op.Error;
            // A second of play: awake, start, physics steps and updates all run on the mutant.
            loading.RunSeconds(1);
            return null;
        }

        string prefab = Path.GetRelativePath(Path.Combine(_content, "prefabs"), path).Replace('\\', '/')[..^".prefab.json".Length];
        GameObject? template = PrefabLibrary.Load(prefab, out string? error);
        if (template is null)
            return error;
        // An instance of the template is what gets played, so copying the mutant is exercised
        // along with its components.
        EngineObject.Instantiate(template);
        host.RunSeconds(1);
        return null;
    }

    /// <summary>
    /// Raw fragments for text edits. Many are deliberately not whole values, such as a lone quote
    /// or an open comment, and some numbers overflow: 1e309 is beyond a double and 2147483648 is
    /// one past int.MaxValue.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1", "0", "1e309", "-1e309", "NaN", "1e-320", "2147483648",
        "99999999999999999999", "\"\"", "\"\\u0000\"", "\"\\ud800\"", "\"\\u001b[2J\"", "\"#1\"", "\"#0\"", "\"#999999\"",
        "{}", "[]", "\"Transform\"", "\"Rigidbody\"", "\"name\"", "// c\n", "/*", "\\", "\"\\uZZZZ\"", "\n",
    ];

    /// <summary>
    /// Makes one to four edits, each at a random place. The loop stops if the text becomes empty,
    /// since Below needs a positive range.
    /// </summary>
    private static string Mutate(string text, ref SplitMix rng)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + rng.Below(4);
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = rng.Below(sb.Length);
            switch (rng.Below(7))
            {
                case 0:
                    sb.Remove(at, Math.Min(1 + rng.Below(24), sb.Length - at));
                    break;
                case 1:
                {
                    int len = Math.Min(1 + rng.Below(200), sb.Length - at);
                    // Copies up to 200 characters to another place, which can repeat keys and ids
                    // or unbalance the brackets.
                    sb.Insert(rng.Below(sb.Length), sb.ToString(at, len));
                    break;
                }
                case 2:
                    sb.Insert(at, Tokens[rng.Below(Tokens.Length)]);
                    break;
                case 3:
                    ReplaceNear(sb, at, IsNumberChar, Tokens[rng.Below(Tokens.Length)]);
                    break;
                case 4:
                    // The run ends at quotes and line breaks, which stay in place, so the token
                    // gives up its own quotes: "#1" goes in as #1 and does not close the string
                    // early.
                    ReplaceNear(sb, at, c => c is not ('"' or '\n'), Tokens[rng.Below(Tokens.Length)].Trim('"'));
                    break;
                case 5:
                    // Cuts the file off here, as an interrupted write would; a cut at 0 leaves
                    // nothing and ends the edits.
                    sb.Length = at;
                    break;
                default:
                    sb[at] = (char)rng.Below(128);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Each entry is a complete JSON value, so the brackets and commas around it still match and
    /// the mutant gets past the syntax to the loaders.
    /// </summary>
    private static readonly string[] Values =
    [
        "null", "true", "false", "0", "-1", "1", "0.5", "-0", "1e38", "-1e38", "1e309", "2147483648", "-2147483649", "1e-45",
        "99999999999999999999", "\"\"", "\"\\u0000\"", "\"a\\ud800b\"", "\"\\u001b[2J\"", "\"#1\"", "\"#0\"", "\"#-1\"",
        "\"#999999\"", "\"../../build\"", "\"/etc/passwd\"", "{}", "[]", "[0]", "[1, 2]", "[1, 2, 3, 4, 5]", "[1e309, 0, 0]",
        "{\"x\": 1}", "\"Transform\"", "\"Rigidbody\"", "\"WheelCollider\"", "\"NoSuchType\"", "\"ui/missing\"",
    ];

    // Parses the file, then writes it back with a few values replaced, members dropped or doubled,
    // or values copied from elsewhere in the file (ids and references taken out of place).
    private static string MutateTree(string text, string file, ref SplitMix rng)
    {
        // This runs outside the worker, so a shipped file that does not parse fails the test
        // directly rather than counting as a refusal.
        JsonNode root = JsonText.Parse(text, file);
        var all = new List<JsonNode>();
        Collect(root, all);
        var sb = new StringBuilder(text.Length + 256);
        // Dividing by the node count keeps the number of replacements about the same for small and
        // large files: a draw of 2 with 200 nodes gives 3 / 200 = 0.015, or about three replaced
        // values.
        double rate = (1 + rng.Below(4)) / (double)Math.Max(1, all.Count);
        Write(root, sb, all, rate, ref rng);
        return sb.ToString();
    }

    /// <summary>
    /// Lists containers as well as plain values, so a pick from the list may be a whole subtree.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> all)
    {
        all.Add(node);
        foreach (JsonNode item in node.Items)
            Collect(item, all);
        foreach (JsonMember m in node.Members)
            Collect(m.Value, all);
    }

    /// <summary>
    /// Draws from 0 to 999,999 and compares with p scaled up: 0.015 is true for draws below 15,000.
    /// With p at 0 it is never true, which WritePlain relies on.
    /// </summary>
    private static bool Chance(double p, ref SplitMix rng) => rng.Below(1_000_000) < p * 1_000_000;

    private static void Write(JsonNode node, StringBuilder sb, List<JsonNode> all, double rate, ref SplitMix rng)
    {
        // Decided before the node's kind is looked at, so a whole object can be replaced; the
        // early returns then skip everything beneath it.
        if (Chance(rate, ref rng))
        {
            switch (rng.Below(3))
            {
                case 0:
                    sb.Append(Values[rng.Below(Values.Length)]);
                    return;
                case 1:
                    // One of its own kind from elsewhere: a number for a number, a reference for a reference.
                    for (int tries = 0; tries < 64; tries++)
                    {
                        // The pick may be the node itself or one that contains it. That cannot
                        // recurse for ever, as WritePlain copies the parsed tree, which does not
                        // change. After 64 misses the node is written normally.
                        JsonNode other = all[rng.Below(all.Count)];
                        if (other.Kind == node.Kind)
                        {
                            WritePlain(other, sb);
                            return;
                        }
                    }
                    break;
                default:
                    WritePlain(all[rng.Below(all.Count)], sb);
                    return;
            }
        }
        switch (node.Kind)
        {
            case JsonKind.Object:
                sb.Append('{');
                bool first = true;
                foreach (JsonMember m in node.Members)
                {
                    // Now and then a member is dropped, and rarely doubled (which the reader must refuse).
                    int copies = Chance(rate, ref rng) ? (rng.Below(4) == 0 ? 2 : 0) : 1;
                    // At a rate of 0.02, about 1.5% of members get 0 copies and 0.5% get 2.
                    for (int c = 0; c < copies; c++)
                    {
                        // The flag is cleared only when a member is really written, so dropping
                        // the first one leaves no stray comma.
                        if (!first)
                            sb.Append(",\n");
                        first = false;
                        AppendString(sb, m.Key);
                        sb.Append(": ");
                        // A doubled member is mutated separately for each copy, so its two values
                        // may differ.
                        Write(m.Value, sb, all, rate, ref rng);
                    }
                }
                sb.Append('}');
                break;
            case JsonKind.Array:
                sb.Append('[');
                for (int i = 0; i < node.Items.Count; i++)
                {
                    if (i > 0)
                        sb.Append(", ");
                    Write(node.Items[i], sb, all, rate, ref rng);
                }
                sb.Append(']');
                break;
            case JsonKind.String:
                AppendString(sb, node.Text ?? "");
                break;
            default:
                // Numbers, booleans and null depend on ToString giving back valid JSON text.
                sb.Append(node.ToString());
                break;
        }
    }

    // A value as it stands, unmutated.
    private static void WritePlain(JsonNode node, StringBuilder sb)
    {
        // At rate 0 the empty pool is never indexed. The throwaway generator takes the draws, so
        // copying a large subtree does not advance the caller's sequence.
        var none = new SplitMix(0);
        Write(node, sb, [], 0, ref none);
    }

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            if (c is '"' or '\\')
                sb.Append('\\').Append(c);
            else if (c < ' ' || char.IsSurrogate(c))
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        sb.Append('"');
    }

    private static bool IsNumberChar(char c) => char.IsAsciiDigit(c) || c is '.' or '-' or 'e' or 'E' or '+';

    // Replaces the run of characters around the first match at or after `at`.
    private static void ReplaceNear(StringBuilder sb, int at, Func<char, bool> inRun, string with)
    {
        // With no match, the position stops at the end of the text, nothing is removed and the
        // replacement is appended.
        while (at < sb.Length && !inRun(sb[at]))
            at++;
        int end = at;
        while (end < sb.Length && inRun(sb[end]))
            end++;
        sb.Remove(at, end - at).Insert(at, with);
    }

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    // "file.json:LINE:COLUMN: ..." or at least "file.json: ...", anywhere in the message's first line.
    [GeneratedRegex(@"\.json(:\d+:\d+)?: ")]
    private static partial Regex Located();

    /// <summary>A small seeded generator of our own, so a seed means the same files everywhere.</summary>
    private struct SplitMix(ulong seed)
    {
        /// <summary>
        /// Each draw advances this field in place. As a struct, the generator must be passed by
        /// ref, or the caller would repeat the numbers its callee had drawn.
        /// </summary>
        private ulong _state = seed;

        /// <summary>
        /// Returns 0 to n - 1. The range must be positive, as 0 would divide by zero. The
        /// multiplications rely on ulong arithmetic wrapping round.
        /// </summary>
        public int Below(int n)
        {
            _state += 0x9E3779B97F4A7C15UL;
            ulong z = _state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (int)(z % (ulong)n);
        }
    }
}
