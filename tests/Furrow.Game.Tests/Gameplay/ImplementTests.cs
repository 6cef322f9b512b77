/*
 * Checks how the tractor picks up and drops implements, and how the stone counter and the timed
 * hiding of level objects behave. Build hangs an object picker and its fitted models on the
 * fixture's tractor and places two loose implements in the world. Touch passes a loose implement's
 * collider straight to the picker's trigger callback, so no physical contact is needed. The tests
 * then run the host to just before and just after each delay to pin it down.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

[Collection("Engine statics")]
public sealed class ImplementTests
{
    /// <summary>
    /// Keeps the fitted models, which are children of the tractor, apart from the loose objects
    /// that stand in the world and get carried.
    /// </summary>
    private sealed class Rig
    {
        public required General_ObjectPicker Picker;
        public required GameObject Plow;
        public required GameObject Seeder;
        public required GameObject LoosePlow;
        public required GameObject LooseSeeder;
    }

    private static Rig Build(GameFixture f)
    {
        GameObject pickerGo = GameFixture.Child(f.Tractor, "Picker", false);
        General_ObjectPicker p = pickerGo.AddComponent<General_ObjectPicker>();
        p.Tractor = f.Tractor;
        // The fitted models start active, so finding them inactive after Build shows that the
        // picker hid them when it was switched on.
        p.Plow = GameFixture.Child(f.Tractor, "Plow", true);
        p.Seader = GameFixture.Child(f.Tractor, "Seader", true);
        p.Reaper = GameFixture.Child(f.Tractor, "Reaper", true);
        p.Drive_cam = f.Camera;
        p.tractorHandler = f.TractorHandler;
        p.handSign = GameFixture.Child(f.Tractor, "Hand", false);
        p.Drop_button = new GameObject("Drop").AddComponent<Button>();
        p.Seader_Distance = 14f;
        p.Seader_Height = 7f;
        // Switched on only after the fields are set, because the picker hides its models at this
        // point and needs the references.
        pickerGo.SetActive(true);
        return new Rig { Picker = p, Plow = p.Plow, Seeder = p.Seader, LoosePlow = Loose("Plow", new Vector3(0, 0, 30)), LooseSeeder = Loose("Seader", new Vector3(10, 0, 30)) };
    }

    /// <summary>
    /// The tag tells the picker which fitted model to show, so it has to match one the picker
    /// knows, such as "Plow" or "Seader".
    /// </summary>
    private static GameObject Loose(string tag, Vector3 pos)
    {
        var go = new GameObject("Loose" + tag) { Tag = tag };
        go.Transform.Position = pos;
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static void Touch(Rig r, GameObject loose) => ((Behaviour)r.Picker).OnTriggerEnter(loose.GetComponent<Collider>()!);

    [Fact]
    public void Attaching_fits_the_model_carries_the_loose_one_and_holds_the_tractor_for_a_second()
    {
        using var f = new GameFixture(GameFixture.Table(15)).Start();
        Rig r = Build(f);
        Assert.False(r.Plow.ActiveSelf || r.Seeder.ActiveSelf);
        // Stands 2 units behind the loose plow, so the checks can show that parenting leaves the
        // plow at Z 30 in the world.
        f.Tractor.Transform.Position = new Vector3(0, 0, 28);
        Touch(r, r.LoosePlow);
        Assert.True(r.Plow.ActiveSelf);
        Assert.False(r.LoosePlow.ActiveSelf);
        Assert.Same(f.Tractor.Transform, r.LoosePlow.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, 30), r.LoosePlow.Transform.Position);
        // Movement and rotation are frozen except for vertical movement.
        Assert.Equal(RigidbodyConstraints.FreezeAll & ~RigidbodyConstraints.FreezePositionY, f.TractorBody.Constraints);

        Touch(r, r.LooseSeeder); // one implement at a time
        Assert.False(r.Seeder.ActiveSelf);

        // The hold lasts about a second. Just after it the body is free again, the hand sign shows
        // and the camera is back in chase view.
        f.Host.RunSeconds(1.05, 0.05);
        Assert.Equal(RigidbodyConstraints.None, f.TractorBody.Constraints);
        Assert.True(r.Picker.handSign!.ActiveSelf);
        Assert.Equal(VehicleCameraView.Chase, f.Camera.View);
    }

    [Fact]
    public void Dropping_leaves_it_where_it_was_carried_and_blocks_attaching_for_six_seconds()
    {
        using var f = new GameFixture(GameFixture.Table(15)).Start();
        Rig r = Build(f);
        f.Tractor.Transform.Position = new Vector3(0, 0, 28);
        Touch(r, r.LoosePlow);
        f.Host.RunSeconds(1.1, 0.05);
        // The carried plow keeps its offset of (0, 0, 2) from the tractor, so moving the tractor
        // to X 5 puts the plow at (5, 0, 30), where the drop must leave it.
        f.Tractor.Transform.Position = new Vector3(5, 0, 28);
        r.Picker.Button_Event();
        Assert.True(r.LoosePlow.ActiveSelf);
        Assert.Null(r.LoosePlow.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 30), r.LoosePlow.Transform.Position);
        Assert.False(r.Plow.ActiveSelf);
        Assert.False(r.LoosePlow.GetComponent<BoxCollider>()!.Enabled);

        // Two delays run from the drop. The dropped plow's collider is still off at 4.9 s and back
        // on at 5.1 s, while a new implement is refused at 4.9 s and accepted at 6.1 s.
        f.Host.RunSeconds(4.9, 0.05);
        Assert.False(r.LoosePlow.GetComponent<BoxCollider>()!.Enabled);
        Touch(r, r.LooseSeeder);
        Assert.False(r.Seeder.ActiveSelf);
        f.Host.RunSeconds(0.2, 0.05);
        Assert.True(r.LoosePlow.GetComponent<BoxCollider>()!.Enabled);
        f.Host.RunSeconds(1.0, 0.05);
        Touch(r, r.LooseSeeder);
        Assert.True(r.Seeder.ActiveSelf);
        Assert.Equal((10f, 7f), (f.Camera.Distance, f.Camera.Height)); // the seeder always takes 10
    }

    [Fact]
    public void A_paused_game_keeps_the_tractor_held()
    {
        using var f = new GameFixture(GameFixture.Table(15)).Start();
        Rig r = Build(f);
        Touch(r, r.LoosePlow);
        // The hold is timed in scaled time, so with a scale of 0 it does not run out, however long
        // the host runs.
        Time.TimeScale = 0f;
        f.Host.RunSeconds(3, 0.05);
        Assert.NotEqual(RigidbodyConstraints.None, f.TractorBody.Constraints);
    }

    [Fact]
    public void Stones_count_from_one_and_static_level_objects_hide_after_three_seconds()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(filler: 4f))).Start();
        GameObject counterGo = GameFixture.Dormant("Stones");
        counterGo.Transform.Position = new Vector3(50, 0, 50);
        PickAbleCounter counter = counterGo.AddComponent<PickAbleCounter>();
        counterGo.SetActive(true);
        var stone = new GameObject("Stone") { Tag = "Stone" };
        ((Behaviour)counter).OnTriggerEnter(stone.AddComponent<BoxCollider>());
        f.Host.RunSeconds(0.6, 0.05);
        // The first stone reports 1, and 1 of 4 fills a quarter of the bar. The plow differs: its
        // first tile reports 0.
        Assert.Equal(0.25f, f.Ui.ObjectiveFiller!.FillAmount, 3);

        GameObject shown = GameFixture.Dormant("Barn");
        GameObject flash = GameFixture.Dormant("Marker");
        MeshRenderer flashRenderer = flash.AddComponent<MeshRenderer>();
        // This object is in both lists, which shows that hiding still applies to something the
        // first list switched on.
        GameObject both = GameFixture.Dormant("Both");
        MeshRenderer bothRenderer = both.AddComponent<MeshRenderer>();
        var bake = new GameObject("Bake").AddComponent<DataEnablerForBake>();
        bake.Traditional_farming = [new BakeStatic { OnObject = [shown, both], OffObjects = [flash, both] }];
        bake.OnAssets();
        Assert.True(shown.ActiveSelf && flash.ActiveSelf && flashRenderer.Enabled);
        // Hiding comes after 3 s, so the renderer is checked at 2.9 s and 3.1 s. Only the renderer
        // goes off; the object stays active.
        f.Host.RunSeconds(2.9, 0.05);
        Assert.True(flashRenderer.Enabled);
        f.Host.RunSeconds(0.2, 0.05);
        Assert.False(flashRenderer.Enabled);
        Assert.False(bothRenderer.Enabled);
        Assert.True(flash.ActiveSelf);
    }
}
