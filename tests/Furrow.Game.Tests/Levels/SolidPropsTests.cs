/*
 * Checks that visible props can be hit by physics. One test gathers the standing mesh renderers
 * under the farm and the level root, works out their world boxes and casts level rays at them from
 * four sides, listing those that let a ray through. The other drives the tractor at three known
 * props and checks that it stays short of them.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>What stands on the farm is solid: vehicles stop at it and the cameras stay in front of it.</summary>
[Collection("Engine statics")]
public sealed class SolidPropsTests
{
    /// <summary>Drawn things that stand up out of the ground and do not move by themselves.</summary>
    private static IEnumerable<MeshRenderer> StandingProps(GameObject root)
    {
        // Lazily yields the renderers that pass both filters, so the world box is computed just
        // for those that survive the cheaper first one.
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            // Anything with a Rigidbody on itself or above it counts as movable and is left out,
            // as are planes and inactive objects.
            if (!r.GameObject.ActiveInHierarchy || r.Shape == Shape.Plane || r.GetComponentInParent<Rigidbody>() is not null)
                continue;
            (Vector3 min, Vector3 max) = WorldBounds(r);
            // The first test drops flat things wherever they lie, the second drops things whose
            // top is below 0.3 in world height, such as one sunk from -1 to 0.2.
            if (max.Y - min.Y < 0.3f || max.Y < 0.3f)
                continue;
            yield return r;
        }
    }

    /// <summary>
    /// All eight corners of the mesh's local box are transformed, since under a rotation the local
    /// minimum and maximum need not stay the extremes.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer r)
    {
        Mesh m = r.Mesh;
        // The bounds start inside out, so the first corner replaces both.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the X, Y and Z side: i = 5 takes maximum X, minimum Y
            // and maximum Z.
            var corner = new Vector3((i & 1) == 0 ? m.BoundsMin.X : m.BoundsMax.X, (i & 2) == 0 ? m.BoundsMin.Y : m.BoundsMax.Y, (i & 4) == 0 ? m.BoundsMin.Z : m.BoundsMax.Z);
            Vector3 w = r.Transform.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    public static TheoryData<ModeType, int> Levels() => new() { { ModeType.TunnelConstruction, 0 }, { ModeType.TunnelConstruction, 1 }, { ModeType.CareerMode, 0 } };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_standing_prop_stops_a_ray_from_each_side(ModeType mode, int level)
    {
        using var game = new ShippedGame();
        game.Start(mode, level);
        game.Host.Step();
        var open = new List<string>();
        var roots = new[] { GameObject.Find("Farm")!, GameObject.Find(mode == ModeType.CareerMode ? "CareerLevels" : "LevelsParent")! };
        foreach (MeshRenderer r in roots.SelectMany(StandingProps))
        {
            (Vector3 min, Vector3 max) = WorldBounds(r);
            Vector3 centre = (min + max) * 0.5f;
            // A little below the middle: a crown's centre, a rail's height.
            Vector3 aim = centre with { Y = min.Y + ((max.Y - min.Y) * 0.45f) };
            // The box diagonal is at least as long as any side, so with 1 added the ray starts
            // outside the box in each direction.
            float reach = (max - min).Length() + 1f;
            foreach (Vector3 dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                // Thin things are met across, not end on.
                Vector3 extent = max - min;
                // A fence 10 long in X and 0.2 deep in Z is skipped for the two X rays and still
                // tested by the two Z rays.
                if ((dir.X != 0 && extent.X > 4f * extent.Z) || (dir.Z != 0 && extent.Z > 4f * extent.X))
                    continue;
                // The ray ends 0.05 past the aim point, so a thin collider lying right on the
                // centre line is still crossed. The side reported is -dir, where the ray began.
                if (!Engine.Physics.Linecast(aim - (dir * reach), aim + (dir * 0.05f), out _))
                    open.Add($"{Path(r.Transform)} from {-dir}");
            }
        }
        // Gaps are collected first and asserted once, so a single run names them all; Distinct
        // merges props that share a path and a side.
        Assert.True(open.Count == 0, "nothing solid at:\n" + string.Join("\n", open.Distinct()));
    }

    private static string Path(Transform t) => t.Parent is null ? t.Name : Path(t.Parent) + "/" + t.Name;

    /// <summary>
    /// Each row starts the tractor at heading 0, facing along positive Z, with propZ the line its
    /// position must not reach.
    /// </summary>
    [Theory]
    [InlineData(20f, 56f, 0f, 66f)]    // a field fence, beyond the east field's headland
    [InlineData(45f, 0f, 0f, 10f)]     // a tree east of the yard
    [InlineData(-29f, -20f, 0f, -7.7f)] // the bales in the yard
    public void The_tractor_driven_at_a_prop_stops_at_it(float x, float z, float heading, float propZ)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        VehicleController tractor = gm.Tractor!;
        var start = new GameObject("From");
        start.Transform.Position = new Vector3(x, 1.3f, z);
        start.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
        GamePlayManager.PlaceByHeading(tractor.Transform, start.Transform);
        // The override supplies the same forward input for the whole eight seconds, so the tractor
        // keeps pushing after it meets the prop.
        tractor.InputOverride = _ => (1f, 0f, 0f, false);
        game.Host.RunSeconds(8);
        Assert.True(tractor.Transform.Position.Z < propZ, $"the tractor went through to {tractor.Transform.Position}");
    }
}

