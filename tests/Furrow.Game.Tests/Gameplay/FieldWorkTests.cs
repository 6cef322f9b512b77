/*
 * Drives the plow and harvester behaviours over rows of trigger tiles in a headless scene and
 * checks what happens to the tiles, the running count and the level's progress. Tile lays the
 * ground, Implement builds a kinematic body that carries the behaviour under test, and Sweep moves
 * it forward while stepping the host, so trigger callbacks come from overlaps in the simulation.
 * The field test calls the callback by hand instead. Each test starts a GameFixture first, because
 * the host and the level manager have to exist before tiles can report progress.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the tests share statics such as Time, Prefs and GamePlayManager.instance.
/// </summary>
[Collection("Engine statics")]
public sealed class FieldWorkTests
{
    /// <summary>
    /// A tile is 1 unit long, so it covers Z from pos.Z - 0.5 to pos.Z + 0.5. Its renderer starts
    /// hidden unless drawn is set, so a test can tell a reveal from a cut.
    /// </summary>
    private static GameObject Tile(string tag, Vector3 pos, bool drawn = false)
    {
        var go = new GameObject(tag + pos.Z) { Tag = tag };
        go.Transform.Position = pos;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 0.2f, 1);
        box.IsTrigger = true;
        go.AddComponent<MeshRenderer>().Enabled = drawn;
        return go;
    }

    /// <summary>A kinematic implement that game code slides through the tiles along +Z.</summary>
    private static GameObject Implement<T>(GameFixture f) where T : Behaviour, new()
    {
        GameObject go = GameFixture.Dormant("Implement");
        go.Transform.Position = new Vector3(0, 0, -3);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        // Half of 0.8 plus half of a tile's length gives 0.9, so contact with a tile at Z lasts
        // from Z - 0.9 to Z + 0.9. The sweep limits in the tests follow from this.
        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        go.AddComponent<AudioSource>();
        go.AddComponent<T>();
        // Activation comes last so that the behaviour wakes with its body, collider and audio
        // source already attached.
        go.SetActive(true);
        _ = f;
        return go;
    }

    private static void Sweep(GameFixture f, GameObject implement, float toZ)
    {
        // Moves 0.1 units per step, too little to jump over a 1-unit tile. The position carries
        // over between calls, so a later sweep continues where the last one stopped.
        while (implement.Transform.Position.Z < toZ)
        {
            implement.Transform.Position += new Vector3(0, 0, 0.1f);
            f.Host.Step(0.02);
        }
    }

    [Fact]
    public void Plow_reports_the_count_before_each_tile_and_completes_on_the_tile_after_the_total()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(filler: 3f))).Start();
        f.Tractor.SetActive(false);
        var tiles = Enumerable.Range(0, 4).Select(i => Tile("Finish", new Vector3(0, 0, i * 2f))).ToList();
        GameObject plow = Implement<Plow_Sc>(f);
        Sweep(f, plow, 1.2f); // past the first tile only
        Assert.True(tiles[0].GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(tiles[0].GetComponent<BoxCollider>()!.Enabled);
        Assert.False(tiles[0].GetComponent<BoxCollider>()!.IsTrigger);
        f.Host.RunSeconds(0.6, 0.05);
        Assert.Equal(0f, f.Ui.ObjectiveFiller!.FillAmount); // the first tile reports 0
        // At 5.2 the plow has left the tiles at 0, 2 and 4 and has only entered the one at 6. The
        // count is therefore 3, while the latest report was 2 and still below the total of 3.
        Sweep(f, plow, 5.2f);
        Assert.Equal(3, plow.GetComponent<Plow_Sc>()!.Count);
        Assert.False(f.Ui.IsCompleted); // three tiles report 0, 1, 2
        // The plow leaves the fourth tile at about 6.9 and reports 3, which reaches the total.
        Sweep(f, plow, 7.2f);
        Assert.True(f.Ui.IsCompleted);
    }

    [Fact]
    public void Plow_handles_each_tile_kind_on_the_way_out()
    {
        // Four tiles cannot reach a total of 10, so the level does not complete during the sweep.
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(filler: 10f))).Start();
        f.Tractor.SetActive(false);
        var grass = new Material("grass", Color.Green);
        GameObject wheat = Tile("Wheat", new Vector3(0, 0, 0), drawn: true);
        GameObject sow = Tile("Respawn", new Vector3(0, 0, 2), drawn: true);
        GameObject bucket = Tile("Bucket", new Vector3(0, 0, 4), drawn: true);
        GameObject other = Tile("Untagged", new Vector3(0, 0, 6), drawn: true);
        GameObject plow = Implement<Plow_Sc>(f);
        plow.GetComponent<Plow_Sc>()!.grass_Material = grass;
        Sweep(f, plow, 8f);
        Assert.False(wheat.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Same(grass, sow.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.True(sow.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(bucket.ActiveSelf);
        Assert.True(other.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(2, plow.GetComponent<Plow_Sc>()!.Count); // the bucket is not counted
    }

    [Theory]
    [InlineData("plow")]
    [InlineData("reaper")]
    public void A_raised_implement_works_no_tiles_until_it_is_lowered(string kind)
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(filler: 10f))).Start();
        f.Tractor.SetActive(false);
        var hitch = new GameObject("Hitch");
        hitch.AddComponent<Animator>();
        Action raise, lower;
        GameObject worker;
        if (kind == "plow")
        {
            Plow_Anim_Handler h = hitch.AddComponent<Plow_Anim_Handler>();
            (raise, lower) = (h.Anim_Handler, h.Anim_button);
            worker = Implement<Plow_Sc>(f);
        }
        else
        {
            Reaper_Anim_Handler h = hitch.AddComponent<Reaper_Anim_Handler>();
            (raise, lower) = (h.Anim_Handler, h.Anim_button);
            worker = Implement<Wheat_Harvesting>(f);
        }
        worker.Transform.SetParent(hitch.Transform, true);
        var tiles = Enumerable.Range(0, 4).Select(i => Tile("Wheat", new Vector3(0, 0, i * 2f), drawn: true)).ToList();
        raise();
        // The stop at 3.0 lies in the gap between leaving the second tile at 2.9 and touching the
        // third at 3.1, so the implement is lowered clear of the tiles.
        Sweep(f, worker, 3.0f); // through the first two tiles, raised
        Assert.All(tiles.Take(2), t => Assert.True(t.GetComponent<MeshRenderer>()!.Enabled, "a raised implement cut a tile"));
        lower();
        Sweep(f, worker, 7.2f);
        Assert.All(tiles.Skip(2), t => Assert.False(t.GetComponent<MeshRenderer>()!.Enabled));
        int count = kind == "plow" ? worker.GetComponent<Plow_Sc>()!.Count : worker.GetComponent<Wheat_Harvesting>()!.Count;
        Assert.Equal(2, count);
    }

    [Fact]
    public void Harvester_cuts_wheat_on_entry_and_reveals_finished_ground_without_counting()
    {
        using var f = new GameFixture(GameFixture.Table(15)).Start();
        f.Tractor.SetActive(false);
        GameObject wheat = Tile("Wheat", new Vector3(0, 0, 0), drawn: true);
        GameObject ground = Tile("Finish", new Vector3(0, 0, 2));
        GameObject header = Implement<Wheat_Harvesting>(f);
        Sweep(f, header, 2.1f); // into the second tile, not out of it
        Assert.False(wheat.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(ground.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(1, header.GetComponent<Wheat_Harvesting>()!.Count);
        Assert.True(header.GetComponent<AudioSource>() is not null);
    }

    [Fact]
    public void Field_vanishes_only_for_the_tractor()
    {
        using var f = new GameFixture(GameFixture.Table(15)).Start();
        GameObject field = GameFixture.Dormant("Field");
        field.AddComponent<MeshCollider>().Size = new Vector3(4, 1, 4);
        Field_Sc sc = field.AddComponent<Field_Sc>();
        field.SetActive(true);
        Assert.True(field.GetComponent<MeshCollider>()!.IsTrigger);
        // The check depends on the tag, and the fixture's own tractor is tagged "Player" too, so
        // the test uses fresh objects and hands their colliders straight to the callback.
        var car = new GameObject("Car") { Tag = "Player" };
        ((Behaviour)sc).OnTriggerEnter(car.AddComponent<BoxCollider>());
        Assert.True(field.ActiveSelf);
        var tractor = new GameObject("T") { Tag = "Tractor" };
        ((Behaviour)sc).OnTriggerEnter(tractor.AddComponent<BoxCollider>());
        Assert.False(field.ActiveSelf);
    }
}
