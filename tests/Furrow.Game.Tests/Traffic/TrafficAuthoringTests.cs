/*
 * Runs the traffic configuration over a throwaway content folder and checks its report, the files
 * it writes and that a second run leaves them alone, then has the content checker locate faults in
 * a bad network. The constructor makes the folder with a build list and an empty Boot scene, each
 * test adds the remaining scenes, and Dispose deletes the lot. The Node and Network helpers
 * produce the JSON, so the scene and the prefab hold the same layout.
 */
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Traffic;

/// <summary>The authoring run that configures and saves traffic networks, and the content check's look at them.</summary>
[Collection("Engine statics")]
public sealed class TrafficAuthoringTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the random name gives every test a
    /// folder of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "furrow-traffic-" + Guid.NewGuid().ToString("N"));

    public TrafficAuthoringTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs", "nets"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Boot", "Direct", "Placed"] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "Boot.scene.json"), """{ "objects": [] }""");
    }

    /// <summary>
    /// A slab with its top at y 0, as in NetworkFixture, so that routes can be found between the
    /// nodes.
    /// </summary>
    private const string Ground = """{ "name": "Ground", "transform": { "pos": [0, -0.5, 0] }, "components": [ { "type": "BoxCollider", "Size": [200, 1, 200] } ] }""";

    /// <summary>
    /// Invariant formatting keeps a decimal point in the numbers whatever the machine's culture; a
    /// decimal comma would break the JSON.
    /// </summary>
    private static string Node(float x, float z) =>
        FormattableString.Invariant($$"""{ "name": "n", "transform": { "pos": [{{x}}, 0, {{z}}] }, "components": [ { "type": "AINode" }, { "type": "SphereCollider", "IsTrigger": true } ] }""");

    /// <summary>
    /// The junction at z 50 has three path ends within about 4 m: the last node of "in" and the
    /// first nodes of "out" and "bend". The far end of "bend" is some 40 m away and stays free. The
    /// two straight paths start with two nodes and gain a middle one, so with the three of "bend"
    /// there are 9.
    /// </summary>
    private static string Network(string name) => $$"""
        { "name": "{{name}}", "components": [ { "type": "AIManager" } ], "children": [
          { "name": "j", "transform": { "pos": [0, 0, 50] }, "components": [ { "type": "AIJunction" }, { "type": "SphereCollider", "IsTrigger": true } ] },
          { "name": "in", "components": [ { "type": "AIPath" } ], "children": [ {{Node(1, 0)}}, {{Node(1, 47)}} ] },
          { "name": "out", "components": [ { "type": "AIPath" } ], "children": [ {{Node(-1, 47)}}, {{Node(-1, 0)}} ] },
          { "name": "bend", "components": [ { "type": "AIPath", "isCurvedPath": true } ], "children": [ {{Node(3, 52)}}, {{Node(20, 60)}}, {{Node(40, 52)}} ] }
        ] }
        """;

    private void WriteContent()
    {
        File.WriteAllText(Path.Combine(_root, "scenes", "Direct.scene.json"), $$"""{ "objects": [ {{Ground}}, {{Network("Net")}} ] }""");
        File.WriteAllText(Path.Combine(_root, "prefabs", "nets", "Loop.prefab.json"), Network("Loop"));
        // This scene only refers to the prefab, so its network has to be saved in the prefab's
        // file. The comment line inside would be lost if the scene were written out again.
        File.WriteAllText(Path.Combine(_root, "scenes", "Placed.scene.json"), $$"""
            // Hand-written: the network comes from a prefab, so this file is never rewritten.
            { "objects": [ {{Ground}}, { "prefab": "nets/Loop" } ] }
            """);
    }

    /// <summary>
    /// Gives each run a host of its own, disposed on return, so nothing carries over in memory and
    /// a second run sees only the files. Any text on the error writer fails the test, with that
    /// text as the message.
    /// </summary>
    private static (int Code, string Output) Configure(string root)
    {
        using var host = new HeadlessHost(new EngineSetup { Modules = [new GameModule()], EchoLog = false });
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = TrafficConfiguration.Run(root, output, errors);
        Assert.True(errors.ToString().Length == 0, errors.ToString());
        return (code, output.ToString());
    }

    /// <summary>
    /// Reads the bytes rather than the text, so a change of encoding or line ends would count too.
    /// </summary>
    private Dictionary<string, byte[]> Files() =>
        Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

    [Fact]
    public void A_run_configures_scene_and_prefab_networks_and_a_second_run_changes_no_byte()
    {
        WriteContent();
        string placedBefore = File.ReadAllText(Path.Combine(_root, "scenes", "Placed.scene.json"));
        (int code, string first) = Configure(_root);
        Assert.Equal(0, code);
        Assert.Contains("Direct: Net: 1 junctions, 3 paths, 9 nodes -> scenes/Direct.scene.json (written)", first, StringComparison.Ordinal);
        // The line is reported under the scene that places the network, but names the prefab file
        // as the one written.
        Assert.Contains("Placed: Loop: 1 junctions, 3 paths, 9 nodes -> prefabs/nets/Loop.prefab.json (written)", first, StringComparison.Ordinal);
        Assert.Equal(placedBefore, File.ReadAllText(Path.Combine(_root, "scenes", "Placed.scene.json")));
        // Taken after the first run, as the state that the second must reproduce byte for byte.
        Dictionary<string, byte[]> after = Files();

        (_, string second) = Configure(_root);
        Assert.True(second.Contains("(unchanged)", StringComparison.Ordinal), second);
        Assert.DoesNotContain("(written)", second, StringComparison.Ordinal);
        foreach ((string file, byte[] bytes) in Files())
            Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{file} changed on the second run");

        // What was saved loads back as a configured network.
        using var host = new HeadlessHost(new EngineSetup { ContentRoot = _root, Modules = [new GameModule()], EchoLog = false });
        // Loads the scene that was not rewritten, so whatever is configured in it comes from the
        // saved prefab.
        host.LoadScene("Placed");
        AIJunction j = GameObject.Find("Loop")!.GetComponentInChildren<AIJunction>()!;
        Assert.Equal("0", j.GameObject.Name);
        // One way for each path: the end of "in" and the starts of "out" and "bend".
        Assert.Equal(3, j.ways.Count);
        // The junction is child 0, so "in" became Path_1.
        AIPath into = GameObject.Find("Loop/Path_1")!.GetComponent<AIPath>()!;
        Assert.Equal(3, into.Transform.ChildCount);
        // Child 2 is the far end now that a middle node sits at index 1. Its link must resolve to
        // the junction object of the loaded scene.
        Assert.Same(j, into.Transform.GetChild(2).GetComponent<AINode>()!.nextNode);
        Assert.NotNull(into.Transform.GetChild(0).GetComponent<AINode>()!.RouteCorners);
    }

    [Fact]
    public void The_shipped_content_is_kept_configured()
    {
        // Works on a copy, because the run writes into the folder it is given.
        string copy = Path.Combine(_root, "shipped");
        CopyTree(ShippedGame.ContentRoot, copy);
        (int code, string output) = Configure(copy);
        Assert.Equal(0, code);
        // A run that found no network would not print "(written)" either, so the shipped one must
        // be named in the report.
        Assert.Contains("GamePlay: TrafficNetwork:", output, StringComparison.Ordinal);
        Assert.DoesNotContain("(written)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_check_locates_a_straight_path_without_its_ends_and_junctions_inside_each_others_sphere()
    {
        // The junctions are 3 m apart. That is inside the 5 m of "a" but outside the 2 m of "b",
        // so the one fault lands on "b". "lonely" is straight with a single node, which is a
        // fault; "bend" has one node too but is curved, so it passes.
        File.WriteAllText(Path.Combine(_root, "scenes", "Direct.scene.json"), $$"""
            { "objects": [ {{Ground}},
              { "name": "Net", "components": [ { "type": "AIManager" } ], "children": [
                { "name": "a", "transform": { "pos": [0, 0, 0] }, "components": [ { "type": "AIJunction", "stopDistance": 5 } ] },
                { "name": "b", "transform": { "pos": [3, 0, 0] }, "components": [ { "type": "AIJunction", "stopDistance": 2 } ] },
                { "name": "lonely", "components": [ { "type": "AIPath" } ], "children": [ {{Node(1, 0)}} ] },
                { "name": "bend", "components": [ { "type": "AIPath", "isCurvedPath": true } ], "children": [ {{Node(1, 0)}} ] }
              ] } ] }
            """);
        // The build list names this scene, so it gets a valid empty file and the only faults come
        // from Direct.
        File.WriteAllText(Path.Combine(_root, "scenes", "Placed.scene.json"), """{ "objects": [] }""");
        using var host = new HeadlessHost(null, null, 12345, new GameModule());
        var errors = new StringWriter();
        int code = ContentChecker.Run(_root, TextWriter.Null, errors, [TrafficCheck.Check]);
        string text = errors.ToString();
        Assert.Equal(1, code);
        // The 5 is the line of "lonely" in the JSON above, counted from the opening brace, so
        // adding or removing a line there changes these patterns.
        Assert.Matches(@"scenes/Direct\.scene\.json:5:\d+: Net/lonely: a straight path needs two nodes", text);
        Assert.Matches(@"scenes/Direct\.scene\.json:4:\d+: Net/b: this junction is 3 m from junction Net/a, inside its stopDistance of 5", text);
        Assert.DoesNotContain("Net/a: this junction", text, StringComparison.Ordinal);
        Assert.DoesNotContain("bend", text, StringComparison.Ordinal);
        Assert.Contains("content check failed: 2 faults", text, StringComparison.Ordinal);
    }

    private static void CopyTree(string from, string to)
    {
        // Folders are made first, because copying a file does not create the folder it goes into.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose() => Directory.Delete(_root, true);
}
