/*
 * Pins down how JSON values in a scene file become component fields, and the exact error when they
 * cannot. Load wraps a component's JSON in a one-line scene, writes it to a temporary folder and
 * loads it through a headless host; the tests then read either the operation's error or the fields
 * of the loaded object. Because the wrapper text comes before each component, its length is built
 * into the expected columns. Oddities here and Everything, the main fixture, supply the fields
 * being set.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Scenes;

/// <summary>Field kinds the main fixture lacks: nullables, wide vectors, doubles, clips, a type no scene can set.</summary>
public sealed class Oddities : Behaviour
{
    /// <summary>
    /// The default is not null, so reading null from the file has a visible effect.
    /// </summary>
    public int? Maybe = 5;
    /// <summary>
    /// Tested with 0.1, which would come back as about 0.100000001 if it were read through a float.
    /// </summary>
    public double Precise;
    public Vector4 Wide;
    /// <summary>
    /// Tested at both ends: 255 is the largest value that fits, and -1 must be refused rather than
    /// wrap round to 255.
    /// </summary>
    public byte Small;
    public AudioClip? Clip;
    /// <summary>
    /// Decimal is a type the scene reader does not support, so setting this field gives an error
    /// whatever the value.
    /// </summary>
    public decimal Price;

    /// <summary>
    /// Public, so an event can name it, but its Vector3 parameter is of a kind that an event cannot
    /// store.
    /// </summary>
    public void Move(Vector3 v) => Wide = new Vector4(v, 0f);
}

/// <summary>
/// Every way a field value can be wrong, each with its full located message: the text a
/// content author sees, so it must not drift when the value readers change.
/// </summary>
[Collection("Engine statics")]
public sealed class FieldValueTests : IDisposable
{
    private readonly TempContent _content = new("Farm");
    /// <summary>
    /// Stays null until Load creates it, because the host is given the content folder and the scene
    /// is written there first.
    /// </summary>
    private HeadlessHost? _host;

    /// <summary>
    /// The host goes first, since it was opened on the folder that is deleted after it.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _content.Dispose();
    }

    private SceneLoadOperation Load(string component)
    {
        // The text before the component is 46 characters long, so the component starts at column
        // 47. In the first case below, "Label" then starts at 71 and its value 5 at 80, the column
        // expected there. Changing this prefix shifts every expected column. Object B and the
        // prefab Bare have no components, which makes them targets that exist but lack the type
        // asked for.
        _content.Scene("Farm", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ " + component + " ] }, { \"name\": \"B\" } ] }")
            .Prefab("Bare", """{ "name": "Bare" }""");
        _host ??= new HeadlessHost(_content.Root, null, 1, new ComponentAssemblyModule(typeof(Everything).Assembly));
        return _host.LoadScene("Farm");
    }

    /// <summary>
    /// The column is normally that of the offending value. An unknown key is reported at the key
    /// itself (OnDone on Oddities at 69, "x" at 117), and a missing key at the object that lacks it
    /// (82 for a call without target or method). Wrong keys in a vector are the exception and point
    /// at the whole object, as Size does at 79. A bad component type is placed at the reference for
    /// Peer (79), but at its own value in an event call (112).
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Everything", "Label": 5 }""", 80, "A: Everything.Label: 5 is not a string")]
    [InlineData("""{ "type": "Everything", "Flag": 1 }""", 79, "A: Everything.Flag: 1 is not true or false")]
    [InlineData("""{ "type": "Everything", "Speed": "x" }""", 80, "A: Everything.Speed: \"x\" is not a number")]
    [InlineData("""{ "type": "Everything", "Speed": 1e39 }""", 80, "A: Everything.Speed: 1e39 is too large")]
    [InlineData("""{ "type": "Everything", "Count": 3000000000 }""", 80, "A: Everything.Count: 3000000000 is out of range for Int32")]
    [InlineData("""{ "type": "Everything", "Count": 99999999999999999999 }""", 80, "A: Everything.Count: 99999999999999999999 is not a whole number")]
    [InlineData("""{ "type": "Oddities", "Small": -1 }""", 78, "A: Oddities.Small: -1 is out of range for Byte")]
    [InlineData("""{ "type": "Oddities", "Maybe": "x" }""", 78, "A: Oddities.Maybe: \"x\" is not a whole number")]
    [InlineData("""{ "type": "Everything", "Kind": 3.5 }""", 79, "A: Everything.Kind: 3.5 is not a Crop")]
    [InlineData("""{ "type": "Everything", "Kind": "Rye" }""", 79, "A: Everything.Kind: 'Rye' is not a Crop (one of Wheat, Cotton, Corn)")]
    [InlineData("""{ "type": "Everything", "Offset": [1, 2] }""", 81, "A: Everything.Offset: expected 3 numbers")]
    [InlineData("""{ "type": "Everything", "Offset": [1, "a", 3] }""", 85, "A: Everything.Offset: \"a\" is not a number")]
    [InlineData("""{ "type": "Everything", "Size": { "x": 1, "q": 2 } }""", 79, "A: Everything.Size: expected keys x, y")]
    [InlineData("""{ "type": "Everything", "Size": { "x": 1, "y": true } }""", 94, "A: Everything.Size.y: true is not a number")]
    [InlineData("""{ "type": "Everything", "Turn": [1, 2] }""", 79, "A: Everything.Turn: expected 3 or 4 numbers")]
    [InlineData("""{ "type": "Everything", "Tint": "red" }""", 79, "A: Everything.Tint: 'red' is not a colour (#RRGGBB or #RRGGBBAA)")]
    [InlineData("""{ "type": "Everything", "Tint": 5 }""", 79, "A: Everything.Tint: expected 3 or 4 numbers")]
    [InlineData("""{ "type": "Oddities", "Wide": [1, 2, 3] }""", 77, "A: Oddities.Wide: expected 4 numbers")]
    [InlineData("""{ "type": "Oddities", "Price": 1 }""", 78, "A: Oddities.Price: fields of type Decimal cannot be set from a scene file")]
    [InlineData("""{ "type": "Everything", "Target": 5 }""", 81, "A: Everything.Target: 5 is not a reference ({\"ref\": path} or {\"asset\": \"kind:name\"})")]
    [InlineData("""{ "type": "Everything", "Target": { "asset": 5 } }""", 81, "A: Everything.Target: asset: expected \"kind:name\"")]
    [InlineData("""{ "type": "Everything", "Target": { "asset": "nokind" } }""", 81, "A: Everything.Target: 'nokind' is not an asset reference of the form kind:name")]
    [InlineData("""{ "type": "Everything", "Peer": { "asset": "prefab:Bare" } }""", 79, "A: Everything.Peer: prefab 'prefab:Bare' has no Everything")]
    [InlineData("""{ "type": "Oddities", "Clip": { "asset": "prefab:Bare" } }""", 77, "A: Oddities.Clip: asset 'prefab:Bare' is a GameObject, not a AudioClip")]
    [InlineData("""{ "type": "Everything", "Target": { "ref": 5 } }""", 81, "A: Everything.Target: expected {\"ref\": \"Path/To/Object\"}")]
    [InlineData("""{ "type": "Everything", "Peer": { "ref": "B" } }""", 88, "A: Everything.Peer: 'B' has no Everything")]
    [InlineData("""{ "type": "Everything", "Peer": { "ref": "A", "component": 3 } }""", 79, "A: Everything.Peer: component: expected a type name")]
    [InlineData("""{ "type": "Everything", "Peer": { "ref": "A", "component": "Nope" } }""", 106, "A: Everything.Peer.component: 'Nope' is not a component type")]
    [InlineData("""{ "type": "Everything", "Peer": { "ref": "A", "component": "Order" } }""", 106, "A: Everything.Peer.component: a Order does not fit a Everything field")]
    [InlineData("""{ "type": "Everything", "Items": 5 }""", 80, "A: Everything.Items: 5 is not an array")]
    [InlineData("""{ "type": "Everything", "Items": [{ "ref": "B" }, { "ref": "Nope" }] }""", 106, "A: Everything.Items[1]: no object at 'Nope'")]
    [InlineData("""{ "type": "Everything", "Weights": {} }""", 82, "A: Everything.Weights: an object is not an array")]
    [InlineData("""{ "type": "Everything", "Goal": 5 }""", 79, "A: Everything.Goal: 5 is not an object of Objective")]
    [InlineData("""{ "type": "Everything", "Goal": { "Nope": 1 } }""", 81, "A: Everything.Goal: Objective has no field 'Nope'")]
    [InlineData("""{ "type": "Everything", "Goal": { "Counts": [1, "x"] } }""", 95, "A: Everything.Goal.Counts[1]: \"x\" is not a whole number")]
    [InlineData("""{ "type": "Everything", "OnDone": 5 }""", 81, "A: Everything.OnDone: an event is an array of calls")]
    [InlineData("""{ "type": "Everything", "OnDone": [5] }""", 82, "A: Everything.OnDone[0]: expected {target, component, method, arg}")]
    [InlineData("""{ "type": "Everything", "OnDone": [{ "target": "A", "method": "Ping", "x": 1 }] }""", 117, "A: Everything.OnDone[0]: unknown key \"x\"")]
    [InlineData("""{ "type": "Everything", "OnDone": [{ "method": "Ping" }] }""", 82, "A: Everything.OnDone[0]: missing target")]
    [InlineData("""{ "type": "Everything", "OnDone": [{ "target": "Nope", "method": "Ping" }] }""", 94, "A: Everything.OnDone[0].target: no object at 'Nope'")]
    [InlineData("""{ "type": "Everything", "OnDone": [{ "target": { "ref": "Nope" }, "method": "Ping" }] }""", 103, "A: Everything.OnDone[0].target: no object at 'Nope'")]
    [InlineData("""{ "type": "Everything", "OnDone": [{ "target": "A", "component": 1, "method": "Ping" }] }""", 112, "A: Everything.OnDone[0].component: expected a type name")]
    [InlineData("""{ "type": "Everything", "OnDone": [{ "target": "A", "component": "Order", "method": "Ping" }] }""", 112, "A: Everything.OnDone[0].component: 'A' has no Order")]
    [InlineData("""{ "type": "Everything", "OnDone": [{ "target": "A" }] }""", 82, "A: Everything.OnDone[0]: missing method")]
    [InlineData("""{ "type": "Everything", "OnDone": [{ "target": "A", "component": "Everything", "method": "Add", "arg": "x" }] }""", 150, "A: Everything.OnDone[0].arg: \"x\" is not a whole number")]
    [InlineData("""{ "type": "Oddities", "OnDone": 1 }""", 69, "A: Oddities has no scene data field 'OnDone'")]
    public void A_bad_value_is_named_with_its_place_and_field(string component, int column, string message)
    {
        // Large numbers take different paths: 1e39 is beyond the float maximum of about 3.4e38,
        // and 3000000000 is a whole number above the Int32 limit of 2147483647, so it is out of
        // range. 99999999999999999999 does not fit even 64 bits and gets the message for values
        // that are not whole numbers.
        SceneLoadOperation op = Load(component);
        Assert.True(op.Failed);
        // Equality rather than Contains, so extra text or a second fault would fail the case too.
        // The line is 1 throughout because Load writes the scene on a single line.
        Assert.Equal($"{Path.Combine("scenes", "Farm.scene.json")}:1:{column}: {message}", op.Error);
    }

    [Fact]
    public void Event_arguments_of_a_kind_an_event_cannot_store_are_refused()
    {
        _content.Prefab("Bare", """{ "name": "Bare" }""");
        // Oddities is placed on A as well, so target, component and method are all found and only
        // the type of the argument is left to refuse.
        SceneLoadOperation op = Load("""{ "type": "Oddities" }, { "type": "Everything", "OnDone": [{ "target": "A", "component": "Oddities", "method": "Move", "arg": [1, 2, 3] }] }""");
        Assert.True(op.Failed);
        // Only the end is compared, which leaves the file and column of this longer line out of
        // the test.
        Assert.EndsWith("A: Everything.OnDone[0].method: an argument of type Vector3 cannot be stored in an event", op.Error);
    }

    [Fact]
    public void Nullables_wide_vectors_doubles_and_alternate_forms_are_read()
    {
        SceneLoadOperation op = Load("""
            { "type": "Oddities", "Maybe": null, "Precise": 0.1, "Wide": { "x": 1, "y": 2, "z": 3, "w": 4 }, "Small": 255 },
            { "type": "Everything", "Kind": 1, "Turn": [0, 0, 0, 2], "Tint": [1, 0, 0], "Label": null, "Items": null, "Weights": null, "Goal": null, "OnDone": null, "Target": null }
            """);
        // The error is passed as the assertion's message, so an unexpected fault shows its text.
        Assert.False(op.Failed, op.Error);
        GameObject a = GameObject.Find("A")!;
        Oddities o = a.GetComponent<Oddities>()!;
        Assert.Equal((null, 0.1, new Vector4(1, 2, 3, 4), (byte)255), (o.Maybe, o.Precise, o.Wide, o.Small));
        Everything e = a.GetComponent<Everything>()!;
        // The number 1 selects Cotton. Four numbers for a rotation are quaternion parts and are
        // normalised: 0, 0, 0, 2 has length 2 and becomes the identity. A colour of three numbers
        // gets an alpha of 1.
        Assert.Equal((Crop.Cotton, Quaternion.Identity, new Color(1f, 0f, 0f, 1f)), (e.Kind, e.Turn, e.Tint));
        // Null means different things by kind: a string or nested object becomes null, while an
        // array, list or event becomes empty, so code using those three need not check for null
        // after a load.
        Assert.Equal((null, 0, 0, null, 0), (e.Label, e.Items.Length, e.Weights.Count, e.Goal, e.OnDone.Calls.Count));
    }
}
