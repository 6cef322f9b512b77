/*
 * Tests the path from scene and prefab JSON to live objects, and back to text through SceneWriter.
 * Each test writes its files into a temporary content folder, gets the host from Host() and then
 * inspects either the loaded objects or the error of the load operation. Farm and Cart are the
 * shared good inputs, and the fault tests replace Farm with short broken ones. The class shares
 * engine-wide static state with the other classes in its collection, so xUnit must not run them in
 * parallel.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Scenes;

[Collection("Engine statics")]
public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// Many assertions below depend on these exact values. References are paths from the scene
    /// root, such as Field/Tile2, and some point at objects declared further down, so they can be
    /// resolved only once those objects exist. Cart A is a prefab instance that gets a new name, a
    /// position, two overrides of its Wheel and an extra child.
    /// </summary>
    internal const string Farm = """
        {
          // Comments and trailing commas are fine in hand-written files.
          "objects": [
            {
              "name": "Manager",
              "tag": "Player",
              "transform": { "pos": [1, 2, 3], "rot": [0, 90, 0], "scale": 2 },
              "components": [
                {
                  "type": "Everything",
                  "Count": 4, "Speed": 2.5, "Flag": true, "Label": "hi \"there\"",
                  "Kind": "Cotton", "Offset": [1, 0, -1], "Size": { "x": 3, "y": 4 },
                  "Turn": [0, 180, 0], "Tint": "#FF8000",
                  "Target": { "ref": "Field/Tile2" },
                  "Point": { "ref": "Field" },
                  "Peer": { "ref": "Field/Tile1", "component": "Everything" },
                  "Items": [{ "ref": "Field/Tile1" }, { "ref": "Field/Tile2" }],
                  "Weights": [0.5, 1.5],
                  "Goal": { "Message": "Plow the field", "Kind": 7, "Start": { "ref": "Field" }, "Counts": [1, 2] },
                  "Goals": [{ "Message": "a" }, { "Message": "b", "Kind": "Wheat" }],
                  "OnDone": [
                    { "target": "Field/Tile1", "component": "Everything", "method": "Ping" },
                    { "target": "Field/Tile1", "component": "Everything", "method": "Say", "arg": "done" },
                    { "target": "Field/Tile2", "method": "SetActive", "arg": false },
                  ],
                  "Template": { "asset": "prefab:Cart" },
                  "_secret": 42,
                },
              ],
            },
            {
              "name": "Field",
              "children": [
                { "name": "Tile1", "components": [{ "type": "Everything", "enabled": false }] },
                { "name": "Tile2", "tag": "Finish", "active": true },
              ],
            },
            {
              "prefab": "Cart", "name": "Cart A",
              "transform": { "pos": [5, 0, 0] },
              "overrides": [
                { "path": "Wheel", "component": "Everything", "fields": { "Count": 9 } },
                { "path": "Wheel", "components": [{ "type": "Order", "enabled": false }] },
              ],
              "children": [{ "name": "Load" }],
            },
          ],
        }
        """;

    /// <summary>
    /// The Wheel reference is relative to the prefab's own root, not to the scene, so every
    /// instance has to resolve it within its own copy.
    /// </summary>
    internal const string Cart = """
        {
          "name": "Cart",
          "components": [{ "type": "Everything", "Target": { "ref": "Wheel" }, "Count": 1 }],
          "children": [{ "name": "Wheel", "transform": { "pos": [0, 0.5, 0] }, "components": [{ "type": "Everything", "Count": 3 }] }],
        }
        """;

    private readonly TempContent _content = new("Farm");
    private HeadlessHost? _host;

    /// <summary>
    /// The host goes first, while its content folder still exists. It is null when a test ends
    /// before calling Host().
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Builds the host on the first call and returns the same one afterwards. The module is given
    /// this test assembly, which is where the component names used in the JSON, such as Everything
    /// and Order, are declared.
    /// </summary>
    private HeadlessHost Host() => _host ??= new HeadlessHost(_content.Root, null, 1, new ComponentAssemblyModule(typeof(Everything).Assembly));

    [Fact]
    public void Every_kind_of_field_is_read()
    {
        _content.Scene("Farm", Farm).Prefab("Cart", Cart);
        Host().LoadScene("Farm");
        GameObject manager = GameObject.Find("Manager")!;
        Everything e = manager.GetComponent<Everything>()!;
        Assert.Equal("Player", manager.Tag);
        Assert.Equal(new Vector3(1, 2, 3), manager.Transform.LocalPosition);
        // Angles are compared to three decimals because the file's degrees go through a quaternion
        // and back.
        Assert.Equal(90f, manager.Transform.LocalEulerAngles.Y, 3);
        // A single number in "scale" applies to all three axes.
        Assert.Equal(new Vector3(2), manager.Transform.LocalScale);
        Assert.Equal((4, 2.5f, true, "hi \"there\"", Crop.Cotton), (e.Count, e.Speed, e.Flag, e.Label, e.Kind));
        Assert.Equal(new Vector3(1, 0, -1), e.Offset);
        Assert.Equal(new Vector2(3, 4), e.Size);
        Assert.Equal(180f, Rotations.ToEuler(e.Turn).Y, 3);
        // Hex 80 is 128, so the green of #FF8000 is 128/255 and not exactly one half.
        Assert.Equal(new Color(1f, 128 / 255f, 0f), e.Tint);
        Assert.Same(GameObject.Find("Field/Tile2"), e.Target);
        Assert.Same(GameObject.Find("Field")!.Transform, e.Point);
        Assert.Same(GameObject.Find("Field")!.Transform.Find("Tile1")!.GetComponent<Everything>(), e.Peer);
        Assert.Equal(2, e.Items.Length);
        Assert.Equal([0.5f, 1.5f], e.Weights);
        // Kind was written as the number 7 here and as a name on the component itself; both forms
        // must be read.
        Assert.Equal(("Plow the field", Crop.Corn, 2), (e.Goal!.Message, e.Goal.Kind, e.Goal.Counts.Length));
        // Goal.Start and Point both name Field, so a reference inside nested data must give the
        // same Transform instance as one directly on the component.
        Assert.Same(e.Point, e.Goal.Start);
        Assert.Equal(["a", "b"], e.Goals.Select(g => g.Message));
        Assert.Equal(42, e.Secret);
        Assert.NotNull(e.Template);
        Assert.False(e.Template!.Scene.IsLive); // a prefab template never runs
        Assert.False(e.Peer!.Enabled);
    }

    [Fact]
    public void Prefab_instances_take_overrides_and_keep_references_inside_the_copy()
    {
        _content.Scene("Farm", Farm).Prefab("Cart", Cart);
        Host().LoadScene("Farm");
        GameObject cart = GameObject.Find("Cart A")!;
        Assert.Equal(new Vector3(5, 0, 0), cart.Transform.Position);
        Transform wheel = cart.Transform.Find("Wheel")!;
        // The prefab says 3 and the scene's override says 9, so the override has to be applied
        // after the prefab's own values.
        Assert.Equal(9, wheel.GetComponent<Everything>()!.Count);
        Assert.False(wheel.GetComponent<Order>()!.Enabled); // added to a part of the prefab by the scene
        // Identity matters here: the target must be this instance's wheel, not the one in the
        // prefab template.
        Assert.Same(wheel.GameObject, cart.GetComponent<Everything>()!.Target);
        // Children listed on the instance are added beside the prefab's own children, so Wheel and
        // Load both exist.
        Assert.NotNull(cart.Transform.Find("Load"));
        Assert.True(cart.Scene.IsLive);
    }

    [Fact]
    public void Scene_events_run_persistent_calls_then_listeners_in_order()
    {
        _content.Scene("Farm", Farm).Prefab("Cart", Cart);
        Host().LoadScene("Farm");
        Everything e = GameObject.Find("Manager")!.GetComponent<Everything>()!;
        var order = new List<string>();
        e.OnDone.AddListener(() => order.Add("code"));
        // Looked up before Invoke, because the third persistent call switches this object off.
        GameObject tile2 = GameObject.Find("Field/Tile2")!;
        e.OnDone.Invoke();
        Everything tile1 = e.Peer!;
        // Ping raises Calls from 0 to 1 and Say stores its argument. Tile1's component is disabled
        // in the file, yet event calls still reach it.
        Assert.Equal((1, "done"), (tile1.Calls, tile1.LastText));
        Assert.False(tile2.ActiveSelf);
        Assert.Equal(["code"], order);
        new SceneEvent().Invoke(); // an empty list does nothing
    }

    /// <summary>
    /// Each row gives the JSON, the line and column, and part of the message. A bad value is
    /// reported where the value starts and an unknown key where the key starts: in the first row
    /// "Kind" is at column 71 and 'Cottn' at 79. Changing even a space in a row's JSON moves its
    /// column. Nested faults carry the full path, such as A/B for the object and Goals[1].Kind for
    /// the field.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Kind": "Cottn" } ] } ] }""", 1, 79, "A: Everything.Kind: 'Cottn' is not a Crop")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", 1, 57, "A: components[0].type: 'Nope' is not a component type")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Cuont": 1 } ] } ] }""", 1, 71, "A: Everything has no scene data field 'Cuont'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Target": { "ref": "B/C" } } ] } ] }""", 1, 90, "A: Everything.Target: no object at 'B/C'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Count": 1.5 } ] } ] }""", 1, 80, "A: Everything.Count: 1.5 is not a whole number")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Everything", "Goals": [ {}, { "Kind": "X" } ] } ] } ] } ] }""", 1, 125, "A/B: Everything.Goals[1].Kind: 'X' is not a Crop")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Template": { "asset": "prefab:Missing" } } ] } ] }""", 1, 83, "Everything.Template: there is no prefab 'Missing'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "OnDone": [ { "target": "A", "component": "Everything", "method": "Nope" } ] } ] } ] }""", 1, 137, "Everything has no public method 'Nope'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" ] }", 1, 30, "expected ',' or '}'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"bogus\": 1 } ] }", 1, 31, "A: unknown object key \"bogus\"")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": 32 } ] }""", 1, 40, "A: layer: 32 is not a layer (0 to 31)")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "layer": -1 } ] } ] }""", 1, 69, "A/B: layer: -1 is not a layer (0 to 31)")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "UI" } ] }""", 1, 40, "A: layer: \"UI\" is not a whole number")]
    [InlineData("""{ "objects": [ { "prefab": "Cart", "overrides": [ { "path": "Wheel", "layer": 40 } ] } ] }""", 1, 79, "Cart/Wheel: overrides[0].layer: 40 is not a layer (0 to 31)")]
    public void A_fault_names_file_line_column_object_and_field_and_loads_nothing(string json, int line, int column, string message)
    {
        _content.Scene("Farm", json).Prefab("Cart", Cart);
        HeadlessHost host = Host();
        // A bad file does not throw out of LoadScene; the operation comes back both done and
        // failed, with the text in Error.
        SceneLoadOperation op = host.LoadScene("Farm");
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        // Path.Combine gives the separator of the current platform, as the reported path does.
        string expected = $"{Path.Combine("scenes", "Farm.scene.json")}:{line}:{column}: ";
        Assert.StartsWith(expected, op.Error);
        Assert.Contains(message, op.Error, StringComparison.Ordinal);
        // No root objects may be left behind, even when the fault lies deep in an object whose
        // parent was already read.
        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
        // A fault is logged exactly once, so code that passes the error along must not log it
        // again.
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Line_numbers_count_across_lines_and_comments()
    {
        _content.Scene("Farm", "{\n  /* a\n comment */\n  \"objects\": [\n    { \"name\": \"A\",\n      \"tag\": 5 }\n  ]\n}\n");
        SceneLoadOperation op = Host().LoadScene("Farm");
        Assert.StartsWith($"{Path.Combine("scenes", "Farm.scene.json")}:6:14: A: tag: expected a string", op.Error);
    }

    [Fact]
    public void A_prefab_that_contains_itself_is_a_fault_not_a_hang()
    {
        // Expanding Loop needs Loop again, so a loader without a check for prefabs already being
        // expanded would recurse without end.
        _content.Scene("Farm", """{ "objects": [ { "prefab": "Loop" } ] }""")
            .Prefab("Loop", """{ "name": "Loop", "children": [ { "prefab": "Loop" } ] }""");
        SceneLoadOperation op = Host().LoadScene("Farm");
        Assert.True(op.Failed);
        Assert.Contains("contains itself", op.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Written_scene_reads_back_to_the_same_text_and_values()
    {
        _content.Scene("Farm", Farm).Prefab("Cart", Cart);
        // The return value is not needed, but the host must exist before SceneFile.Read, which is
        // called directly here instead of through a scene load.
        Host();
        Scene first = SceneFile.Read(_content.ScenePath("Farm"));
        string text = SceneWriter.Write(first);
        _content.Scene("Copy", text);
        Scene second = SceneFile.Read(_content.ScenePath("Copy"));
        // Compares one written text with the next, not with Farm, whose comments and trailing
        // commas are hand formatting. Stable text alone could hide a value lost in the first
        // write, so the checks below look at the values as well.
        Assert.Equal(text, SceneWriter.Write(second));

        // Root objects keep the order of the file, so index 0 is Manager.
        Everything e = second.GetRootGameObjects()[0].GetComponent<Everything>()!;
        Assert.Equal((4, Crop.Cotton, 42, "hi \"there\""), (e.Count, e.Kind, e.Secret, e.Label));
        Assert.Equal("Field", e.Point!.Name);
        Assert.Equal(3, e.OnDone.Calls.Count);
        Assert.Equal("Plow the field", e.Goal!.Message);
        Assert.Equal("Cart", e.Template!.Name);
        // The prefab must be written back as an asset reference, not as a copy of its contents.
        Assert.Contains("\"Template\": { \"asset\": \"prefab:Cart\" }", text, StringComparison.Ordinal);
    }
}
