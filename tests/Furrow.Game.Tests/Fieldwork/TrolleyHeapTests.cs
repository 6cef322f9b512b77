/*
 * Checks how a CropHeap gains and loses its load by running a small physics scene for set lengths
 * of time. Yard owns the host and a gravity-free trolley, and adds a spout (CropHandOver) or a
 * collect point (CropCollectPoint) on request. Load enters either through the spout, at 5 a
 * second, or directly through Heap.Load, and leaves when a collect point or the test itself tips
 * the bed. The tests read amounts, bed pose and event counts between runs, so their durations must
 * fit the rates and waits of the components. The last test uses a career level's own truck and
 * trolley instead.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Fieldwork;

/// <summary>A trolley's heap filled by a harvester's spout and tipped out at a collect point, in real physics.</summary>
[Collection("Engine statics")]
public sealed class TrolleyHeapTests
{
    /// <summary>
    /// Owns the host, so a test must dispose it; the using declarations do that even when an
    /// assertion throws.
    /// </summary>
    private sealed class Yard : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists before the first
        /// GameObject is created.
        /// </summary>
        public readonly HeadlessHost Host = new(null, null, 1, new GameModule());
        public readonly CropHeap Heap;
        public readonly GameObject HeapLook;
        public readonly Transform Bed;
        public readonly Rigidbody Body;

        public Yard(float capacity = 10f)
        {
            var trolley = new GameObject("Trolley");
            // Kept inactive until the heap has its look, bed and capacity, so that activation
            // finds them assigned.
            trolley.SetActive(false);
            Body = trolley.AddComponent<Rigidbody>();
            Body.UseGravity = false;
            trolley.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 0.9f, 4f);
            Bed = new GameObject("Body").Transform;
            Bed.SetParent(trolley.Transform, false);
            HeapLook = new GameObject("Heap");
            HeapLook.Transform.SetParent(Bed, false);
            HeapLook.AddComponent<MeshRenderer>();
            Heap = trolley.AddComponent<CropHeap>();
            Heap.Heap = HeapLook;
            Heap.Bed = Bed;
            Heap.Capacity = capacity;
            trolley.SetActive(true);
        }

        /// <summary>
        /// The rate of 5 a second sets the timings below: a tank of 4 is empty after about 0.8 s.
        /// </summary>
        public CropHandOver Harvester(Vector3 spout, CropKind crop, float tank)
        {
            var h = new GameObject("Spout");
            h.Transform.Position = spout;
            CropHandOver hand = h.AddComponent<CropHandOver>();
            hand.Crop = crop;
            hand.Rate = 5f;
            hand.AddToTank(tank);
            return hand;
        }

        /// <summary>
        /// The zone reaches 4 to either side and 5 fore and aft of its centre, so a trolley 2.2
        /// wide and 4 long at that centre lies wholly inside.
        /// </summary>
        public CropCollectPoint Point(Vector3 at)
        {
            var go = new GameObject("Gin");
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().IsTrigger = true;
            go.GetComponent<BoxCollider>()!.Size = new Vector3(8, 4, 10);
            return go.AddComponent<CropCollectPoint>();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Two loads run in turn: the first fits and empties the tank, the second exceeds the room left
    /// in the heap.
    /// </summary>
    [Theory]
    [InlineData(CropKind.Cotton, 4f, 0.965f)]
    [InlineData(CropKind.Grain, 4f, 0.85f)]
    public void A_spout_within_reach_fills_the_heap_in_its_crop_colour_up_to_capacity(CropKind crop, float tank, float red)
    {
        using var y = new Yard(capacity: 10f);
        var fullCalls = 0;
        y.Heap.Filled.AddListener(() => fullCalls++);
        CropHandOver hand = y.Harvester(new Vector3(-3f, 1.5f, 0f), crop, tank);
        var handed = 0;
        hand.HandedOver.AddListener(() => handed++);
        // An empty heap is hidden, so the look being active later shows that crop arrived.
        Assert.False(y.HeapLook.ActiveSelf);

        y.Host.RunSeconds(0.4, 0.02);
        Assert.True(y.HeapLook.ActiveSelf);
        // 0.4 s at 5 a second is 2; the margin of 0.5 allows for steps lost at the start.
        Assert.InRange(y.Heap.Amount, 1.5f, 2.5f); // 5 a second
        y.Host.RunSeconds(1.0, 0.02);
        Assert.Equal(tank, y.Heap.Amount, 3);
        Assert.Equal(0f, hand.Tank, 3);
        Assert.Equal(1, handed);
        Assert.Equal(crop, y.Heap.Crop);
        Assert.Equal(red, y.HeapLook.GetComponent<MeshRenderer>()!.Material.Color.R, 3);
        // Height follows the fill fraction: 4 of 10 gives a Y scale of 0.4.
        Assert.Equal(tank / 10f, y.HeapLook.Transform.LocalScale.Y, 3);

        // A second, bigger load fills it to the brim and no further; the rest stays in the tank.
        hand.AddToTank(20f);
        y.Host.RunSeconds(3, 0.02);
        // The heap holds 4 and has room for 6, so 20 - 6 = 14 stays in the tank. That takes about
        // 1.2 s of the 3 s run, and pouring must then stop although crop remains.
        Assert.Equal(10f, y.Heap.Amount, 3);
        Assert.True(y.Heap.IsFull);
        Assert.Equal(1, fullCalls);
        Assert.Equal(14f, hand.Tank, 3);
        Assert.False(hand.IsPouring);
    }

    /// <summary>
    /// At this rate 5 units would be gone in one second, so two seconds are enough to expose a
    /// leak. The amounts are compared exactly because nothing may be taken at all.
    /// </summary>
    [Fact]
    public void A_spout_out_of_reach_pours_nothing()
    {
        using var y = new Yard();
        CropHandOver hand = y.Harvester(new Vector3(-9f, 1.5f, 0f), CropKind.Grain, 5f);
        y.Host.RunSeconds(2, 0.02);
        Assert.Equal(0f, y.Heap.Amount);
        Assert.Equal(5f, hand.Tank);
        Assert.False(y.HeapLook.ActiveSelf);
    }

    [Fact]
    public void Standing_at_a_collect_point_tips_the_bed_pours_it_out_and_counts_one_delivery()
    {
        using var y = new Yard();
        y.Heap.Load(CropKind.Cotton, 8f);
        CropCollectPoint gin = y.Point(Vector3.Zero);
        gin.AnyCrop = false;
        gin.Accepts = CropKind.Cotton;
        GameObject zone = new("Zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        MissionComplete counter = zone.AddComponent<MissionComplete>();
        // A limit of 2 keeps the single delivery from reaching it, so the counter can be read at
        // 1.
        counter.MaxLimit = 2;
        gin.Delivered.AddListener(counter.Collect);
        var emptied = 0;
        y.Heap.Emptied.AddListener(() => emptied++);

        y.Host.RunSeconds(1.5, 0.02); // stands for a second, then starts up
        Assert.True(y.Heap.IsTipping);
        y.Host.RunSeconds(1.3, 0.02);
        // By 2.8 s the bed is fully up and part of the load is out.
        Assert.Equal(40f, y.Heap.BedAngle, 1);
        // Turning the bed about its own origin would leave LocalPosition at zero, so the rise
        // proves the pivot is elsewhere.
        Assert.True(y.Bed.LocalPosition.Y > 0.5f); // the front swung up about the rear edge
        Assert.True(y.Heap.Amount < 8f);
        // The delivery is counted after the load is out, not when tipping or pouring begins.
        Assert.Equal(0, gin.Deliveries);

        y.Host.RunSeconds(4, 0.02);
        Assert.False(y.Heap.IsTipping);
        Assert.Equal(0f, y.Heap.Amount);
        Assert.Equal(0f, y.Heap.BedAngle);
        // The pivoting shifts the bed, so both its angle and its position have to return to zero.
        Assert.Equal(Vector3.Zero, y.Bed.LocalPosition);
        Assert.False(y.HeapLook.ActiveSelf);
        Assert.Equal(1, emptied);
        Assert.Equal(1, gin.Deliveries);
        Assert.Equal(8f, gin.Collected, 3);
        Assert.Equal(1, counter.Counter);

        // An empty trolley standing on is not tipped again.
        y.Host.RunSeconds(3, 0.02);
        Assert.Equal(1, gin.Deliveries);
    }

    /// <summary>
    /// The grain row passes on fill (9 of 10 against 0.01) and fails on crop; the cotton row passes
    /// on crop and fails on fill (0.4 against 0.8). Each row thus tests one condition alone.
    /// </summary>
    [Theory]
    [InlineData(CropKind.Grain, 9f, 0.01f)] // the gin takes cotton only
    [InlineData(CropKind.Cotton, 4f, 0.8f)]  // not loaded enough
    public void A_trolley_the_point_does_not_take_is_refused_once_and_not_tipped(CropKind crop, float load, float minFill)
    {
        using var y = new Yard();
        y.Heap.Load(crop, load);
        CropCollectPoint gin = y.Point(Vector3.Zero);
        gin.AnyCrop = false;
        gin.Accepts = CropKind.Cotton;
        gin.MinFill = minFill;
        var refused = 0;
        gin.Refused.AddListener(() => refused++);
        y.Host.RunSeconds(4, 0.02);
        Assert.False(y.Heap.IsTipping);
        Assert.Equal(load, y.Heap.Amount);
        // Four seconds at 0.02 are 200 steps in the zone, yet the refusal is raised once.
        Assert.Equal(1, refused);
        Assert.Equal(0, gin.Deliveries);
    }

    [Fact]
    public void A_moving_trolley_is_not_tipped_and_nothing_loads_while_tipping()
    {
        using var y = new Yard();
        y.Heap.Load(CropKind.Grain, 6f);
        y.Point(Vector3.Zero);
        // In 1.5 s the trolley covers at most 2.25 and the zone reaches 5 ahead, so its centre is
        // still inside: motion, not distance, prevents the tipping.
        y.Body.Velocity = new Vector3(0, 0, 1.5f); // 5.4 km/h through the pit
        y.Host.RunSeconds(1.5, 0.02);
        Assert.False(y.Heap.IsTipping);

        // Called directly, Tip starts although the trolley is rolling, so the wait for standstill
        // belongs to the collect point. A second call, and a load offered meanwhile, are turned
        // down.
        Assert.True(y.Heap.Tip());
        Assert.False(y.Heap.Tip());
        Assert.Equal(0f, y.Heap.Load(CropKind.Grain, 2f));
        Assert.False(new Yard().Heap.Tip()); // nothing to pour
    }

    [Theory]
    [InlineData(0)] // the truck starts where the scene has it
    [InlineData(6)] // far away, turned east: the trolley must follow it there
    [InlineData(11)] // parked for later as another vehicle, facing north
    public void The_trolley_is_hitched_square_behind_its_truck_wherever_a_level_puts_the_truck(int level)
    {
        using var game = new Levels.ShippedGame();
        GamePlayManager gm = LevelRunner.Start(game.Host, ModeType.CareerMode, level);
        game.Host.RunSeconds(2);
        Transform truck = gm.Truck_Trolly!.Transform;
        // The trolley is a sibling of the truck, so it is looked up through their common parent.
        Transform trolley = truck.Parent!.Find("Trolley")!;
        Assert.True(trolley.GetComponent<HingeJoint>()!.IsConnected);
        Vector3 behind = truck.Position - (truck.Forward * 6.2f);
        // Compares X and Z alone, so a height difference between the two models does not count.
        Assert.True(Vector2.Distance(new Vector2(behind.X, behind.Z), new Vector2(trolley.Position.X, trolley.Position.Z)) < 0.3f,
            $"trolley at {trolley.Position}, truck at {truck.Position} facing {truck.Forward}");
        // Position alone would accept a twisted trolley; a dot product above 0.99 limits the angle
        // to about 8 degrees.
        Assert.True(Vector3.Dot(truck.Forward, trolley.Forward) > 0.99f);
    }
}
