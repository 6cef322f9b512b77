/*
 * Drops boxes on the ground and checks which callbacks reach each side and what the Collision
 * handed over says about the other one. ContactCounter components do the recording and are
 * attached before the first step, so the landing itself is counted. The tests then lift a crate
 * away, replace it with another, or put the collider on a child of the body.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

[Collection("Engine statics")]
public class CollisionTests
{
    [Fact]
    public void A_crate_landing_on_the_ground_reports_enter_to_both_and_exit_when_lifted()
    {
        using var f = new PhysicsFixture();
        GameObject ground = PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        GameObject crate = PhysicsFixture.Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One, body: true);
        ContactCounter g = ground.AddComponent<ContactCounter>();
        ContactCounter c = crate.AddComponent<ContactCounter>();

        // Two seconds, enough to fall half a metre and come to rest. A count of one also shows
        // that lying still does not report a new enter.
        f.Steps(100);
        Assert.Equal(1, g.CollisionEnters);
        Assert.Equal(1, c.CollisionEnters);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // The ground learns the crate's body and its object; the crate learns the bare ground collider.
        Assert.Same(crate.GetComponent<Rigidbody>(), g.LastCollision!.Rigidbody);
        Assert.Same(crate, g.LastCollision.GameObject);
        Assert.Null(c.LastCollision!.Rigidbody);
        Assert.Same(ground, c.LastCollision.GameObject);
        Assert.Equal(0, g.CollisionExits);

        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        // The exit is reported by stepping, so the steps after the move are needed before the
        // counts are read.
        f.Steps(2);
        Assert.Equal((1, 1), (g.CollisionExits, c.CollisionExits));
    }

    [Fact]
    public void A_contact_that_ends_gives_its_collision_objects_to_the_next_and_they_name_the_new_other_side()
    {
        using var f = new PhysicsFixture();
        GameObject ground = PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        GameObject first = PhysicsFixture.Box("First", new Vector3(0f, 1f, 0f), Vector3.One, body: true);
        ContactCounter g = ground.AddComponent<ContactCounter>();
        ContactCounter c1 = first.AddComponent<ContactCounter>();
        f.Steps(100);
        Collision heldByGround = g.LastCollision!;
        // Each side gets a Collision of its own, since the two must name opposite objects.
        Assert.NotSame(heldByGround, c1.LastCollision);
        // Still touching: what the ground was told stays about the first crate.
        f.Steps(20);
        Assert.Same(first, heldByGround.GameObject);

        first.Transform.Position = new Vector3(0f, 50f, 0f);
        // Kinematic, so that the lifted crate stays up there and cannot land again and add to the
        // ground's count of enters.
        first.GetComponent<Rigidbody>()!.IsKinematic = true;
        f.Steps(2);
        Assert.Equal(1, g.CollisionExits);
        // Placed aside from the first landing point. The ground's second enter can then only come
        // from this crate, and both sides' objects must describe the new pair.
        GameObject second = PhysicsFixture.Box("Second", new Vector3(5f, 1f, 5f), Vector3.One, body: true);
        ContactCounter c2 = second.AddComponent<ContactCounter>();
        f.Steps(100);

        Assert.Equal(2, g.CollisionEnters);
        Assert.Same(second, g.LastCollision!.GameObject);
        Assert.Same(second.GetComponent<Rigidbody>(), g.LastCollision.Rigidbody);
        Assert.Same(ground, c2.LastCollision!.GameObject);
        Assert.Null(c2.LastCollision.Rigidbody);
        Assert.NotSame(g.LastCollision, c2.LastCollision);
    }

    [Fact]
    public void A_body_collision_reaches_the_object_of_the_body_when_the_collider_is_on_a_child()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 2f, 0f);
        car.AddComponent<Rigidbody>();
        ContactCounter onCar = car.AddComponent<ContactCounter>();
        var hull = new GameObject("Hull");
        // The hull stays at the car's origin, so with a height of 0.5 m the car should come to
        // rest at y = 0.25.
        hull.Transform.SetParent(car.Transform, false);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 4f);

        f.Steps(100);

        // The counter sits on the car, which has the body but no collider: the callback has to
        // travel from the child's collider to the body's object.
        Assert.Equal(1, onCar.CollisionEnters);
        Assert.InRange(car.Transform.Position.Y, 0.2f, 0.3f);
    }
}
