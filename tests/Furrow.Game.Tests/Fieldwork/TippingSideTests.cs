using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Fieldwork;

/// <summary>A trolley's bed tips toward where the crop goes in, so the heap pours into the pit, not away from it.</summary>
[Collection("Engine statics")]
public sealed class TippingSideTests
{
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>The way the bed's load slides off: its floor's up axis leans toward the low edge.</summary>
    private static Vector3 Downhill(Transform bed) => Flat(bed.Up);

    [Theory]
    // Trolley heading (degrees about up), intake offset in world (x, z), expected side.
    [InlineData(0f, 0f, -5f, TipSide.Rear)]
    [InlineData(0f, 3f, 1f, TipSide.Right)]
    [InlineData(0f, -3f, 0f, TipSide.Left)]
    [InlineData(0f, -1f, 6f, TipSide.Left)] // ahead, where the truck is: over the side it lies on
    [InlineData(90f, -5f, 0.5f, TipSide.Rear)] // facing east, the intake west
    [InlineData(180f, 2.5f, 0f, TipSide.Left)] // facing south, east is on its left
    [InlineData(-90f, 0.2f, -4f, TipSide.Left)] // facing west, the intake south and a little ahead
    public void The_bed_tips_over_the_side_that_faces_the_intake(float heading, float dx, float dz, TipSide expected)
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        var trolley = new GameObject("Trolley");
        trolley.SetActive(false);
        trolley.Transform.SetPositionAndRotation(new Vector3(10f, 1f, -4f), Rotations.Euler(0f, heading, 0f));
        Rigidbody body = trolley.AddComponent<Rigidbody>();
        body.UseGravity = false;
        trolley.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 0.9f, 4f);
        Transform bed = new GameObject("Body").Transform;
        bed.SetParent(trolley.Transform, false);
        var look = new GameObject("Heap");
        look.Transform.SetParent(bed, false);
        look.AddComponent<MeshRenderer>();
        var pour = new GameObject("PourStream");
        pour.Transform.SetParent(bed, false);
        pour.Transform.LocalPosition = new Vector3(0f, 0.1f, -2.2f);
        CropHeap heap = trolley.AddComponent<CropHeap>();
        (heap.Heap, heap.Bed, heap.Pour, heap.Capacity) = (look, bed, pour.AddComponent<ParticleSystem>(), 10f);
        trolley.SetActive(true);
        heap.Load(CropKind.Grain, 8f);

        var point = new GameObject("Pit");
        point.Transform.Position = trolley.Transform.Position;
        BoxCollider zone = point.AddComponent<BoxCollider>();
        (zone.IsTrigger, zone.Size) = (true, new Vector3(10f, 4f, 10f));
        CropCollectPoint collect = point.AddComponent<CropCollectPoint>();
        var intake = new GameObject("Intake");
        intake.Transform.Position = new Vector3(10f + dx, 0f, -4f + dz);
        collect.PourTo = intake.Transform;

        host.RunSeconds(3, 0.02); // stands, tips up and starts pouring
        Assert.True(heap.IsTipping);
        Assert.Equal(expected, heap.Side);
        Vector3 toIntake = Flat(intake.Transform.Position - trolley.Transform.Position);
        Vector3 downhill = Downhill(bed);
        // The bed leans toward the intake's side (rear tipping leans toward the tail, whatever lies ahead).
        Vector3 side = expected switch
        {
            TipSide.Rear => -Flat(trolley.Transform.Forward),
            TipSide.Left => -Flat(trolley.Transform.Right),
            _ => Flat(trolley.Transform.Right),
        };
        Assert.True(Vector3.Dot(downhill, side) > 0.9f, $"bed leans {downhill}, side {side}");
        Assert.True(Vector3.Dot(side, toIntake) > 0f, $"side {side} faces away from the intake {toIntake}");
        // The stream falls off the low edge, nearer the intake than the trolley's middle is.
        Assert.True(Vector3.Distance(pour.Transform.Position, intake.Transform.Position) < Vector3.Distance(trolley.Transform.Position, intake.Transform.Position));

        host.RunSeconds(4, 0.02);
        Assert.False(heap.IsTipping);
        Assert.Equal(1, collect.Deliveries);
        Assert.Equal(Vector3.Zero, bed.LocalPosition);
    }

    [Theory]
    // Mode, level index, the collect point, and how near the stream must fall to its intake (0: only the side is checked).
    [InlineData(ModeType.TunnelConstruction, 7, "LevelsParent/Level8/SiloPit", 1.5f)]
    [InlineData(ModeType.CareerMode, 5, "CareerLevels/Level6/Gin", 1.5f)]
    [InlineData(ModeType.CareerMode, 11, "CareerLevels/Level12/Pit", 2f)]
    [InlineData(ModeType.CareerMode, 12, "CareerLevels/Level13/Gin", 1.5f)]
    [InlineData(ModeType.CareerMode, 13, "CareerLevels/Level14/Fair", 0f)]
    public void In_every_level_that_tips_the_heap_pours_toward_the_intake(ModeType mode, int level, string pointPath, float near)
    {
        using var game = new ShippedGame();
        string? seen = null;
        LevelResult r = LevelRunner.Play(game.Host, mode, level, new Autopilot(), gm =>
        {
            string[] parts = pointPath.Split('/', 2);
            CropCollectPoint point = GameObject.Find(parts[0])!.Transform.Find(parts[1])!.GetComponent<CropCollectPoint>()!;
            Assert.NotNull(point.PourTo);
            CropHeap heap = gm.Truck_Trolly!.Transform.Parent!.Find("Trolley")!.GetComponent<CropHeap>()!;
            Transform trolley = heap.Transform;
            // Looked at once the load is out: the trolley still stands where it tipped.
            point.Delivered.AddListener(() =>
            {
                Vector3 side = heap.Side switch
                {
                    TipSide.Rear => -Flat(trolley.Forward),
                    TipSide.Left => -Flat(trolley.Right),
                    _ => Flat(trolley.Right),
                };
                Vector3 toIntake = Flat(point.PourTo!.Position - trolley.Position);
                Vector3 stream = heap.Pour!.Transform.Position;
                float off = Vector2.Distance(new Vector2(stream.X, stream.Z), new Vector2(point.PourTo.Position.X, point.PourTo.Position.Z));
                seen ??= Vector3.Dot(side, toIntake) < 0.5f ? $"tipped {heap.Side}, the intake lies {toIntake} of a trolley facing {trolley.Forward}"
                    : near > 0f && off > near ? $"the stream fell {off:F1} m from the intake"
                    : "ok";
            });
        });
        Assert.True(r.Completed, r.Reason);
        Assert.Equal("ok", seen);
    }
}
