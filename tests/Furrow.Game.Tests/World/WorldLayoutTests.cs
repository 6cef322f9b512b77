/*
 * Loads the shipped game and checks the solid scenery against tables of areas and roads and along
 * the two river banks. SolidScenery gathers the bounds of the colliders under the named world
 * roots, and the tests compare those boxes with rectangles or sample points on the ground. The
 * tables are written by hand, so moving a field, road or bridge in the world means changing the
 * numbers here too.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.World;

/// <summary>
/// The world's scenery keeps the layout the levels are built on: nothing solid in a level's area
/// but what that area is meant to hold, nothing solid on a road, river banks closed but at the bridges.
/// </summary>
[Collection("Engine statics")]
public sealed class WorldLayoutTests
{
    /// <summary>
    /// Scenery under a root not named here is not checked at all.
    /// </summary>
    private static readonly string[] WorldRoots = ["Farm", "Roads", "Waterways", "Fields", "Village", "ModernYards", "Scenery"];

    /// <summary>
    /// A rectangle on the ground, with X0 below X1 and Z0 below Z1. Allowed holds fragments of
    /// hierarchy paths, matched by case anywhere in the path, so a child of an allowed object is
    /// allowed as well.
    /// </summary>
    private sealed record Area(string Name, float X0, float X1, float Z0, float Z1, string[] Allowed);

    private static readonly Area[] Reserved =
    [
        new("Seedling bed", -60, -40, 70, 90, []),
        new("East plough field", 50, 80, 40, 75, []),
        new("Barley field", -130, -100, -20, 20, []),
        new("Maize field", -130, -100, -115, -75, []),
        new("West wheat field", -105, -75, 30, 70, []),
        new("Meadow", 60, 110, -70, -20, ["MeadowFence", "MeadowGatePosts"]),
        new("Long field", 70, 100, 100, 130, []),
        new("Mill yard", 100, 120, 195, 215, []),
        new("Big field", -200, -150, 60, 140, []),
        new("Orchard", -200, -140, 160, 215, ["OrchardTrees"]),
        new("Far field", 150, 200, 40, 80, []),
        new("Market square", 15, 45, 165, 185, ["MarketStalls"]),
        new("Co-op yard", -55, -35, 165, 180, []),
        new("Cotton field west", -60, -28, -200, -150, []),
        new("Cotton field east", -12, 20, -200, -150, []),
        new("Module yard", 30, 60, -175, -150, ["ModuleYard"]),
        new("Cotton gin", 80, 110, -175, -150, ["Gin"]),
        new("Warehouse docks", 60, 100, -128, -108, ["Docks"]),
        new("Canal field", 40, 110, -90, -75, []),
        new("Grain elevator", 150, 172, -75, -45, ["Elevator"]),
        new("Weighbridge", 176, 184, -50, -35, []),
        new("Big grain field", 190, 225, -200, -100, []),
        new("Drone pad", 11, 19, -34, -26, []),
    ];

    /// <summary>Centre lines and half widths (surface and verges) of the roads beyond the farm yard.</summary>
    private static readonly (string Name, Vector2 A, Vector2 B, float Half)[] RoadLines =
    [
        ("MainRoad", new(-20, -230), new(-20, 230), 4.7f),
        ("RingSouth", new(-230, -230), new(230, -230), 4.7f),
        ("RingEast", new(230, -230), new(230, 230), 4.7f),
        ("RingNorth", new(-230, 230), new(230, 230), 4.7f),
        ("RingWest", new(-230, -230), new(-230, 230), 4.7f),
        ("BridgeRoad", new(38, 30), new(230, 30), 4.7f),
        ("WestRoad", new(-230, -60), new(-20, -60), 4.7f),
        ("SouthRoad", new(-20, -140), new(115, -140), 4.7f),
        ("ElevatorRoad", new(180, -230), new(180, 30), 4.7f),
        ("VillageRoad", new(-70, 190), new(118, 190), 4.7f),
        ("EastRoad", new(38, -8), new(38, 95), 4.7f),
        ("NorthLane", new(-20, 60), new(38, 60), 4.7f),
        ("MarketRoad", new(-25, 95), new(55, 95), 4.7f),
    ];

    /// <summary>
    /// Lists what can block a vehicle: triggers, disabled colliders and inactive objects are left
    /// out. Each piece is reduced to its bounding box, so one standing at an angle counts as larger
    /// than it is.
    /// </summary>
    private static List<(string Path, Vector3 Min, Vector3 Max)> SolidScenery()
    {
        var list = new List<(string, Vector3, Vector3)>();
        foreach (string name in WorldRoots)
        {
            // A missing root stops the test, as skipping it would leave its scenery unchecked
            // without a word.
            GameObject root = GameObject.Find(name) ?? throw new InvalidOperationException($"no world object {name}");
            foreach (Collider c in root.GetComponentsInChildren<Collider>())
            {
                if (c.IsTrigger || !c.Enabled || !c.GameObject.ActiveInHierarchy)
                    continue;
                (Vector3 min, Vector3 max) = c.Bounds;
                if (max.Y <= 0.05f)
                    continue; // the ground itself
                list.Add((c.Transform.HierarchyPath, min, max));
            }
        }
        return list;
    }

    /// <summary>
    /// Compares the ground plane and ignores height. The margin shrinks the rectangle on all sides,
    /// so a fence along the border is no fault: with x0 = 60, a box ending at 60.04 is clear and
    /// one ending at 60.1 overlaps. With a margin of zero, touching edges are still clear.
    /// </summary>
    private static bool Overlaps(Vector3 min, Vector3 max, float x0, float x1, float z0, float z1, float margin = 0.05f) =>
        max.X > x0 + margin && min.X < x1 - margin && max.Z > z0 + margin && min.Z < z1 - margin;

    [Fact]
    public void Levels_areas_roads_and_the_drone_course_are_clear_of_scenery()
    {
        using var game = new ShippedGame();
        game.Start(ModeType.TunnelConstruction, 0);
        game.Host.Step();
        List<(string Path, Vector3 Min, Vector3 Max)> solid = SolidScenery();
        // An empty list would produce no faults and pass, so a world that failed to load has to be
        // caught here.
        Assert.True(solid.Count > 300, $"only {solid.Count} solid pieces of scenery: did the world load?");
        // Faults are collected rather than thrown one by one, so a single run reports them all.
        var faults = new List<string>();
        foreach ((string path, Vector3 min, Vector3 max) in solid)
        {
            foreach (Area a in Reserved)
            {
                if (Overlaps(min, max, a.X0, a.X1, a.Z0, a.Z1) && !a.Allowed.Any(p => path.Contains(p, StringComparison.Ordinal)))
                    faults.Add($"{path} stands in the {a.Name}");
            }
            foreach ((string road, Vector2 ra, Vector2 rb, float half) in RoadLines)
            {
                // The half width is added across the road and not at its ends. WestRoad keeps x
                // from -230 to -20 and gets z from -64.7 to -55.3. This works for roads parallel
                // to an axis; a slanting one would be taken as the whole rectangle between its
                // ends, with no widening.
                float x0 = MathF.Min(ra.X, rb.X) - (ra.X == rb.X ? half : 0f), x1 = MathF.Max(ra.X, rb.X) + (ra.X == rb.X ? half : 0f);
                float z0 = MathF.Min(ra.Y, rb.Y) - (ra.Y == rb.Y ? half : 0f), z1 = MathF.Max(ra.Y, rb.Y) + (ra.Y == rb.Y ? half : 0f);
                if (Overlaps(min, max, x0, x1, z0, z1, 0f))
                    faults.Add($"{path} stands on {road}");
            }
            // The drone course is flown 5 to 20 m up: nothing there reaches that high.
            if (Overlaps(min, max, -20, 60, -120, -60) && max.Y > 4f)
                faults.Add($"{path} reaches {max.Y:0.#} m into the drone course");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Each case walks one bank, a line of constant x, with the z of the mouths where that bank may
    /// be open.
    /// </summary>
    [Theory]
    [InlineData(124.7f, new[] { -95f, 220.5f })]
    [InlineData(139.3f, new float[0])]
    public void The_river_banks_are_solid_except_at_the_bridges(float x, float[] mouths)
    {
        using var game = new ShippedGame();
        game.Start(ModeType.TunnelConstruction, 0);
        game.Host.Step();
        List<(string Path, Vector3 Min, Vector3 Max)> solid = SolidScenery();
        float[] bridges = [-230f, 30f, 230f];
        var open = new List<float>();
        // A quarter is exact in a float, so the steps do not drift over the 2393 samples.
        for (float z = -299f; z <= 299f; z += 0.25f)
        {
            // Two widths leave a narrow band where either answer passes. Around the bridge at 30,
            // z = 34.5 must be open, 34.75 may be either, and 35 must be closed.
            bool bridge = bridges.Any(b => MathF.Abs(z - b) < 4.8f);
            bool mouth = mouths.Any(m => MathF.Abs(z - m) < 3.5f);
            // One box has to contain the point and rise to at least 0.6; anything lower does not
            // count as a bank.
            bool covered = solid.Any(s => s.Min.X <= x && s.Max.X >= x && s.Min.Z <= z && s.Max.Z >= z && s.Max.Y >= 0.6f);
            if (bridges.Any(b => MathF.Abs(z - b) < 4.7f) && covered)
                Assert.Fail($"the bank at ({x}, {z}) closes a bridge's road");
            if (!bridge && !mouth && !covered)
                open.Add(z);
        }
        // The message names the first twelve gaps at most, though one is enough to fail.
        Assert.True(open.Count == 0, $"the bank at x = {x} is open at z = {string.Join(", ", open.Take(12))}");
        // Where a bridge meets the bank, its railings take over: a vehicle on the deck cannot leave it sideways.
        foreach (float b in bridges)
        {
            // The railings are looked for 5 to each side, just outside the road: z = 25 and 35 for
            // the bridge at 30. A single collider must span from x = 125 to 139; two that meet in
            // the middle would not pass.
            foreach (float side in new[] { -5f, 5f })
                Assert.Contains(solid, s => s.Path.Contains("Railing", StringComparison.Ordinal) && s.Min.X <= 125f && s.Max.X >= 139f && s.Min.Z <= b + side && s.Max.Z >= b + side);
        }
    }
}
