/*
 * Checks which enter and exit messages the physics world sends when boxes meet trigger colliders,
 * and how such colliders join and leave that world. Each test opens a PhysicsFixture, builds boxes
 * with PhysicsFixture.Box, and calls f.Steps after a change before it reads the result, in most
 * tests from ContactCounter components. PhysicsWorld.Current is static, so these tests must not
 * run beside others that use it; the shared xUnit collection runs them in turn.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

[Collection("Engine statics")]
public class TriggerTests
{
    /// <summary>
    /// Neighbouring tiles leave a 0.5 m gap (centres 1.5 m apart, each 1 m deep), and the 0.8 m
    /// mover is longer than that, so it touches two tiles at once on its way. Contacts must be kept
    /// per pair for the counts to come out at one.
    /// </summary>
    [Fact]
    public void A_body_sweeping_through_twenty_tiles_enters_and_leaves_each_once()
    {
        using var f = new PhysicsFixture();
        var tiles = new ContactCounter[20];
        for (int i = 0; i < tiles.Length; i++)
        {
            GameObject tile = PhysicsFixture.Box($"Tile{i}", new Vector3(0f, 0f, 2f + (i * 1.5f)), new Vector3(1f, 0.2f, 1f), trigger: true);
            tiles[i] = tile.AddComponent<ContactCounter>();
        }
        GameObject mover = PhysicsFixture.Box("Mover", new Vector3(0f, 0f, -2f), new Vector3(0.8f, 0.8f, 0.8f), body: true, gravity: false);
        ContactCounter moverCount = mover.AddComponent<ContactCounter>();
        mover.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 8f);

        // 40 m in 250 steps at 8 m/s means 0.02 s and 0.16 m a step. The mover ends at z = 38,
        // while the last tile, centred at 30.5, ends at 31.
        f.Steps(250); // 40 m, well past the last tile

        Assert.All(tiles, t => Assert.Equal((1, 1), (t.TriggerEnters, t.TriggerExits)));
        Assert.Equal((20, 20), (moverCount.TriggerEnters, moverCount.TriggerExits));
        Assert.Equal(0, moverCount.CollisionEnters); // triggers never push or collide
    }

    /// <summary>
    /// A pair needs a trigger on one side and a body on either side to send anything; the two rows
    /// without a body expect 0. The number holds for enters and exits alike, on both objects.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, int> Pairs => new()
    {
        // name, mover trigger, mover has body, other trigger, other has body, events per side
        { "solid body through static trigger", false, true, true, false, 1 },
        { "trigger body through static solid", true, true, false, false, 1 },
        { "trigger body through static trigger", true, true, true, false, 1 },
        { "trigger through trigger, neither has a body", true, false, true, false, 0 },
        { "solid through trigger, neither has a body", false, false, true, false, 0 },
        { "kinematic trigger through kinematic trigger", true, true, true, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Trigger_pairs_fire_only_when_one_side_has_a_body(string name, bool moverTrigger, bool moverBody, bool otherTrigger, bool otherBody, int expected)
    {
        using var f = new PhysicsFixture();
        GameObject other = PhysicsFixture.Box("Other", new Vector3(0f, 0f, 3f), Vector3.One, trigger: otherTrigger, body: otherBody, kinematic: true);
        GameObject mover = PhysicsFixture.Box("Mover", new Vector3(0f, 0f, 0f), Vector3.One, trigger: moverTrigger, body: moverBody, kinematic: true);
        ContactCounter a = mover.AddComponent<ContactCounter>();
        ContactCounter b = other.AddComponent<ContactCounter>();

        // Game code drives the mover through the other box and out again.
        for (int i = 0; i < 60; i++)
        {
            // The mover goes 0.1 m a step, 6 m in all. The other box spans z = 2.5 to 3.5, so the
            // two overlap from about z = 2 to z = 4, and the last 2 m are clear of it. One jump
            // from 0 to 6 would have no step inside.
            mover.Transform.Position += new Vector3(0f, 0f, 0.1f);
            f.Steps(1);
        }

        // This check puts the row's name in the failure message, which the tuple comparisons below
        // don't give.
        Assert.True(expected == a.TriggerEnters, name);
        Assert.Equal((expected, expected), (a.TriggerEnters, a.TriggerExits));
        Assert.Equal((expected, expected), (b.TriggerEnters, b.TriggerExits));
        if (expected > 0)
        {
            // Each side is handed the other's collider. The lists are read just when an event is
            // expected, as indexing an empty one would throw.
            Assert.Same(other.GetComponent<BoxCollider>(), a.Entered[0]);
            Assert.Same(mover.GetComponent<BoxCollider>(), b.Entered[0]);
        }
    }

    /// <summary>
    /// Ways for an overlap to end without the boxes moving apart. The first three take out the car
    /// and the last takes out the zone, so both sides of the pair are tried.
    /// </summary>
    public enum Leave
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        DisableTrigger,
    }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyObject)]
    [InlineData(Leave.DisableTrigger)]
    public void Leaving_the_world_inside_a_trigger_sends_no_exit(Leave how)
    {
        using var f = new PhysicsFixture();
        GameObject zone = PhysicsFixture.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        GameObject car = PhysicsFixture.Box("Car", Vector3.Zero, Vector3.One, body: true, gravity: false);
        ContactCounter zoneCount = zone.AddComponent<ContactCounter>();
        ContactCounter carCount = car.AddComponent<ContactCounter>();
        // The car rests in the middle of the 4 m zone with gravity off, so after this first enter
        // nothing but the switch below can end the contact.
        f.Steps(3);
        Assert.Equal(1, zoneCount.TriggerEnters);

        switch (how)
        {
            case Leave.DisableCollider:
                car.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case Leave.DeactivateObject:
                car.SetActive(false);
                break;
            case Leave.DestroyObject:
                EngineObject.Destroy(car);
                break;
            case Leave.DisableTrigger:
                zone.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }
        f.Steps(5);

        Assert.Equal(0, zoneCount.TriggerExits);
        Assert.Equal(0, carCount.TriggerExits);
        Assert.Equal(1, zoneCount.TriggerEnters);
    }

    /// <summary>
    /// Switching off must drop the remembered pair silently. Were it kept, the car's return would
    /// pass for the same contact going on and give (1, 0) instead of (2, 0).
    /// </summary>
    [Fact]
    public void Switching_a_collider_back_on_inside_a_trigger_enters_again()
    {
        using var f = new PhysicsFixture();
        GameObject zone = PhysicsFixture.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        GameObject car = PhysicsFixture.Box("Car", Vector3.Zero, Vector3.One, body: true, gravity: false);
        ContactCounter zoneCount = zone.AddComponent<ContactCounter>();
        f.Steps(2);
        car.SetActive(false);
        f.Steps(2);
        car.SetActive(true);
        f.Steps(2);

        Assert.Equal((2, 0), (zoneCount.TriggerEnters, zoneCount.TriggerExits));
    }

    [Fact]
    public void A_worker_that_switches_tiles_off_on_entry_counts_each_tile_once_and_gets_no_exit()
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < 5; i++)
            PhysicsFixture.Box($"Tile{i}", new Vector3(0f, 0f, 2f + i), new Vector3(1f, 0.2f, 0.9f), trigger: true);

        GameObject tractor = PhysicsFixture.Box("Tractor", new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 1f), body: true, gravity: false);
        var worker = new GameObject("Reaper");
        worker.Transform.SetParent(tractor.Transform, false);
        // The tractor's own box spans y = 1.5 to 2.5 and the tiles y = -0.1 to 0.1, so they can't
        // meet. The child hangs 2 m lower, at world y = 0, and its trigger does the meeting,
        // though the body is its parent's.
        worker.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
        worker.AddComponent<BoxCollider>().IsTrigger = true;
        ContactCounter count = worker.AddComponent<ContactCounter>();
        count.DisableOtherOnEnter = true;
        ContactCounter onBody = tractor.AddComponent<ContactCounter>();
        tractor.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 5f);

        f.Steps(100);

        Assert.Equal(5, count.TriggerEnters);
        Assert.Equal(0, count.TriggerExits);
        // The body's object hears what its child's trigger meets.
        Assert.Equal(5, onBody.TriggerEnters);
        // Both flags must be off: the "or" is true if either is still set.
        Assert.All(count.Entered, c => Assert.False(c.Enabled || c.IsTrigger));
    }
    /// <summary>
    /// A level's marker: a trigger left off in a yard that came on. It comes on (again) in play without
    /// allocating, fires as any trigger does, keeps its body while off, takes a new size it was given
    /// while off, and gives the body back when destroyed.
    /// </summary>
    [Fact]
    public void A_trigger_left_off_in_a_tree_that_came_on_comes_on_without_allocating_and_fires_as_before()
    {
        using var f = new PhysicsFixture();
        var yard = new GameObject("Yard");
        yard.SetActive(false);
        // Builds a marker under the yard while the yard is off. Its own flag is switched off too;
        // without that it would come on with yard.SetActive(true) and leave nothing to measure.
        GameObject Marker(float x)
        {
            GameObject m = PhysicsFixture.Box("Marker", new Vector3(x, 0f, 3f), Vector3.One, trigger: true);
            m.Transform.SetParent(yard.Transform, true);
            m.SetActive(false);
            return m;
        }
        GameObject earlier = Marker(-20f), marker = Marker(0f);
        earlier.AddComponent<ContactCounter>();
        ContactCounter count = marker.AddComponent<ContactCounter>();
        yard.SetActive(true);
        GameObject mover = PhysicsFixture.Box("Mover", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), body: true, kinematic: true);
        // An earlier marker came on first: what the process does once is done.
        earlier.SetActive(true);
        f.Steps(2);
        PhysicsWorld world = PhysicsWorld.Current!;
        // Taken while the marker is off, the count already holds its body, so the loop expects the
        // same number with the marker on or off.
        int bodies = world.World.RigidBodies.Count;

        // Puts the mover back at the start, lets one step settle it, then takes it from z = 0 to 6
        // through the marker at 2.5 to 3.5. The jump back starts and ends outside the marker, so
        // it adds no event.
        void DriveThrough()
        {
            mover.Transform.Position = Vector3.Zero;
            f.Steps(1);
            for (int i = 0; i < 60; i++)
            {
                mover.Transform.Position += new Vector3(0f, 0f, 0.1f);
                f.Steps(1);
            }
        }

        for (int round = 1; round <= 2; round++)
        {
            // Nothing but SetActive may stand between the two readings. The compared tuples are
            // value types, so building them allocates nothing, and their round number tells which
            // pass failed.
            long before = GC.GetAllocatedBytesForCurrentThread();
            marker.SetActive(true);
            Assert.Equal((round, 0L), (round, GC.GetAllocatedBytesForCurrentThread() - before));
            Assert.Equal(bodies, world.World.RigidBodies.Count);
            DriveThrough();
            Assert.Equal((round, round), (count.TriggerEnters, count.TriggerExits));
            marker.SetActive(false);
            Assert.Equal(bodies, world.World.RigidBodies.Count); // its body waits, without a shape
        }

        // Resized while off: it comes on at its new size, not with the shape it kept.
        marker.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 1f, 1f);
        marker.SetActive(true);
        (Vector3 min, Vector3 max) = marker.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(3f, max.X - min.X, 3);

        EngineObject.DestroyImmediate(marker);
        Assert.Equal(bodies - 1, world.World.RigidBodies.Count);
    }
    [Fact]
    public void A_collider_out_of_reason_left_off_in_a_tree_is_refused_when_it_comes_on_and_leaves_no_body()
    {
        using var f = new PhysicsFixture();
        var yard = new GameObject("Yard");
        yard.SetActive(false);
        GameObject broken = PhysicsFixture.Box("Broken", Vector3.Zero, Vector3.One, trigger: true);
        broken.Transform.SetParent(yard.Transform, false);
        // 1e38 is still a finite float (the limit is near 3.4e38), but its square overflows to
        // infinity.
        broken.Transform.LocalScale = new Vector3(-1e38f, 1e38f, 1e38f);
        broken.SetActive(false);
        GameObject sound = PhysicsFixture.Box("Sound", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        sound.Transform.SetParent(yard.Transform, true);
        sound.SetActive(false);

        yard.SetActive(true);
        // Counted with the yard on and both children off, so it includes their two waiting bodies.
        // Coming on adds none for the sound box, and the refusal takes one away, hence bodies - 1
        // below.
        int bodies = PhysicsWorld.Current!.World.RigidBodies.Count;
        sound.SetActive(true);
        broken.SetActive(true);
        f.Steps(2);

        // The broken one is refused as it comes on, its waiting body with it; the other plays on.
        Assert.True(sound.GetComponent<BoxCollider>()!.InWorld);
        Assert.False(broken.GetComponent<BoxCollider>()!.InWorld);
        Assert.Equal(bodies - 1, PhysicsWorld.Current!.World.RigidBodies.Count);
    }
}
