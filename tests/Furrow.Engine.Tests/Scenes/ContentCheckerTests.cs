/*
 * Runs the content checker over small content folders written by each test and compares its exit
 * code and its two text streams. The flow is the same throughout: write scenes, prefabs or
 * sequences into the temporary folder, call Run, then look for located messages in the error text.
 * Positions are given as file:line:column, so the layout of the JSON literals is part of what is
 * tested, and shifting their text moves the expected numbers.
 */
namespace Furrow.Engine.Tests.Scenes;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because the engine keeps
/// static state.
/// </summary>
[Collection("Engine statics")]
public sealed class ContentCheckerTests : IDisposable
{
    private readonly TempContent _content = new("Farm");

    /// <summary>
    /// The checker is handed only a folder and two writers, so the component types come from this
    /// host: the module offers the test assembly's own, such as Everything, which the content below
    /// names.
    /// </summary>
    private readonly HeadlessHost _host = new(null, null, 12345, new ComponentAssemblyModule(typeof(Everything).Assembly));

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private (int Code, string Out, string Err) Run()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Messages go to the two writers and the verdict to the return value: 0 when the content
        // passes, 1 when there is a fault.
        int code = ContentChecker.Run(_content.Root, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Good_content_passes()
    {
        _content.Scene("Farm", SceneFileTests.Farm).Prefab("Cart", SceneFileTests.Cart).Prefab("props/Crate", """{ "name": "Crate" }""");
        (int code, string output, string errors) = Run();
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Contains("content OK: 1 scene, 2 prefabs", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_fault_is_listed_with_its_location()
    {
        // Each file holds one fault, a misspelt enum value in the scene and a dangling reference
        // in the prefab, so a checker that stopped at the first would miss the total of 2.
        _content.Scene("Farm", """
            { "objects": [
              { "name": "A", "components": [ { "type": "Everything", "Kind": "Cottn" } ] }
            ] }
            """).Prefab("Broken", """{ "name": "B", "components": [ { "type": "Everything", "Target": { "ref": "Nope" } } ] }""");
        (int code, _, string errors) = Run();
        Assert.Equal(1, code);
        // Column 66 is where the value "Cottn" begins on the second line, counted from 1 with the
        // two leading spaces that remain after the raw string's indentation is cut.
        Assert.Contains($"{Path.Combine("scenes", "Farm.scene.json")}:2:66: A: Everything.Kind: 'Cottn' is not a Crop", errors, StringComparison.Ordinal);
        Assert.Contains($"{Path.Combine("prefabs", "Broken.prefab.json")}:1:", errors, StringComparison.Ordinal);
        Assert.Contains("no object at 'Nope'", errors, StringComparison.Ordinal);
        Assert.Contains("2 faults", errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(".", null, "Wheels[0].Visual: refers to the vehicle itself")]
    [InlineData("../Shed", null, "Wheels[0].Visual: 'Shed' is not below the vehicle")]
    [InlineData("Wheel", "Rigidbody", "Wheels[0].Visual: 'Wheel' is a physics body")]
    [InlineData("Wheel", null, null)]
    public void A_wheel_visual_must_be_a_plain_object_below_the_vehicle(string visual, string? wheelComponent, string? fault)
    {
        string wheelComponents = wheelComponent is null ? "" : $$"""{ "type": "{{wheelComponent}}" }""";
        // The data gives the visual relative to the car, but the scene needs a path from the root:
        // "." becomes "Car/" and is trimmed to "Car" below, "Wheel" becomes "Car/Wheel", and
        // "../Shed" becomes "Shed".
        string path = visual == "../Shed" ? "Shed" : "Car/" + (visual == "." ? "" : visual);
        _content.Scene("Farm", $$"""
            { "objects": [
              { "name": "Shed" },
              { "name": "Car", "components": [ { "type": "Rigidbody" },
                { "type": "VehicleController", "Wheels": [ { "Radius": 0.4, "Visual": { "ref": "{{path.TrimEnd('/')}}" } } ] } ],
                "children": [ { "name": "Wheel", "components": [ {{wheelComponents}} ] } ] }
            ] }
            """);

        (int code, _, string errors) = Run();

        if (fault is null)
        {
            // Comparing the error text along with the code makes a failing run show its messages.
            Assert.Equal(("", 0), (errors, code));
            return;
        }
        Assert.Equal(1, code);
        // The message names Wheels[0].Visual, yet 4:46 is the opening bracket of the Wheels array:
        // this fault is placed at the component's field, not at the nested value.
        Assert.Contains($"{Path.Combine("scenes", "Farm.scene.json")}:4:46: Car: VehicleController.{fault}", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Faults_quote_content_escaped()
    {
        _content.Scene("Farm", """
            { "objects": [ { "name": "A", "components": [ { "type": "Tractor\u001b[2J\ud800" } ] } ] }
            """);

        (int code, _, string errors) = Run();

        Assert.Equal(1, code);
        // The JSON reader turns the escapes into a real escape character and a lone surrogate; the
        // message has to turn them back into plain text, so that quoting content cannot send
        // control codes to a terminal.
        Assert.Contains("Tractor\\u001b[2J\\ud800", errors, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', errors);
    }

    [Fact]
    public void Sequences_are_read_and_their_tracks_must_find_their_objects_in_the_scene_that_plays_them()
    {
        _content.Scene("Farm", """
            { "objects": [
              { "name": "Rig", "components": [ { "type": "SequencePlayer", "Sequence": { "asset": "sequence:Intro" } } ],
                "children": [ { "name": "Camera" } ] }
            ] }
            """);
        string dir = Path.Combine(_content.Root, "sequences");
        Directory.CreateDirectory(dir);
        // The first track binds correctly; the second misspells Camera, and the third finds Rig
        // but needs an Animator there. The last two can only be judged against the scene whose
        // SequencePlayer plays this sequence.
        File.WriteAllText(Path.Combine(dir, "Intro.json"), """
            { "tracks": [
              { "kind": "activation", "bind": "Rig/Camera", "clips": [ { "start": 0, "duration": 2 } ] },
              { "kind": "transform", "bind": "Rig/Camra", "clips": [ { "start": 0, "duration": 2, "Keys": [ { "Time": 0, "Position": [0, 1, 0] } ] } ] },
              { "kind": "animation", "bind": "Rig", "clips": [ { "start": 0, "duration": 1, "State": "Wave" } ] }
            ] }
            """);
        // No scene plays this sequence, so its fault shows that sequence files are read on their
        // own account too.
        File.WriteAllText(Path.Combine(dir, "Broken.json"), """{ "tracks": [ { "kind": "activation", "bind": "Rig", "clips": [ { "start": -1, "duration": 1 } ] } ] }""");
        (int code, string output, string errors) = Run();
        Assert.Equal(1, code);
        Assert.Contains($"{Path.Combine("sequences", "Intro.json")}:3:34: tracks[1].bind: no object 'Rig/Camra' in scene Farm (played there by Rig: SequencePlayer.Sequence)", errors, StringComparison.Ordinal);
        Assert.Contains("tracks[2].bind: 'Rig' in scene Farm has no Animator", errors, StringComparison.Ordinal);
        Assert.Contains($"{Path.Combine("sequences", "Broken.json")}:1:", errors, StringComparison.Ordinal);
        Assert.Contains("start: -1 is before the sequence begins", errors, StringComparison.Ordinal);
        // Two faults from Intro and one from Broken.
        Assert.Contains("3 faults", errors, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    [Fact]
    public void A_missing_scene_file_or_build_list_fails()
    {
        (int code, _, string errors) = Run();
        Assert.Equal(1, code);
        Assert.Contains("scene 'Farm' has no file", errors, StringComparison.Ordinal);
        // The list is now malformed JSON, so the second run fails on build.json itself, before any
        // scene name can be read from it.
        File.WriteAllText(Path.Combine(_content.Root, "build.json"), "{ \"scenes\": [ }");
        (code, _, errors) = Run();
        Assert.Equal(1, code);
        Assert.Contains("build.json:1:", errors, StringComparison.Ordinal);
    }
}
