/*
 * Walks a CharacterMover into walls, a corner and a trigger with small fixed moves, and checks
 * where it ends up. Each loop pairs one Move with one physics step, so the number of rounds times
 * the move length gives the distance it would cover unhindered. Limits are taken from the wall's
 * near face less the mover's own Radius.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

[Collection("Engine statics")]
public class CharacterMoverTests
{
    private static CharacterMover Farmer(Vector3 at)
    {
        var go = new GameObject("Farmer");
        go.Transform.Position = at;
        return go.AddComponent<CharacterMover>();
    }

    [Fact]
    public void The_mover_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f));
        PhysicsFixture.Box("Wall", new Vector3(0f, 1f, 3f), new Vector3(40f, 2f, 1f));
        CharacterMover m = Farmer(Vector3.Zero);
        f.Steps(1);

        // The diagonal is scaled to 0.1 m, about 0.071 m along each axis. Sixty rounds therefore
        // offer some 4.2 m along X, of which more than 3.5 m must survive the sliding.
        Vector3 step = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 0.1f;
        for (int i = 0; i < 60; i++)
        {
            m.Move(step);
            f.Steps(1);
        }

        Vector3 p = m.Transform.Position;
        // The wall is 1 m thick around z = 3, so its near face is at 2.5. A gap of up to 5 cm is
        // accepted, an overlap of only 1 mm.
        Assert.InRange(p.Z, 2.5f - m.Radius - 0.05f, 2.5f - m.Radius + 0.001f); // against the wall, not in it
        Assert.True(p.X > 3.5f, $"slid along to x = {p.X}");
        Assert.Equal(0f, p.Y, 3);
        Assert.True((m.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void The_mover_stops_in_a_corner_and_moves_freely_in_the_open()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f));
        PhysicsFixture.Box("North", new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 1f));
        PhysicsFixture.Box("East", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 10f));
        CharacterMover m = Farmer(Vector3.Zero);
        f.Steps(1);

        // In the open the move is applied in full and at once: the position is compared exactly,
        // before another step is run.
        Assert.Equal(CollisionFlags.None, m.Move(new Vector3(0.5f, 0f, 0.5f)));
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), m.Transform.Position);
        // Forty moves would carry the mover to 4.5 on both axes, well past the two faces at 2.5.
        for (int i = 0; i < 40; i++)
        {
            m.Move(new Vector3(0.1f, 0f, 0.1f));
            f.Steps(1);
        }

        Vector3 p = m.Transform.Position;
        float limit = 2.5f - m.Radius;
        Assert.InRange(p.X, limit - 0.05f, limit + 0.001f);
        Assert.InRange(p.Z, limit - 0.05f, limit + 0.001f);
    }

    [Fact]
    public void The_mover_walks_into_triggers_like_a_body()
    {
        using var f = new PhysicsFixture();
        GameObject pad = PhysicsFixture.Box("Pad", new Vector3(0f, 0.5f, 3f), new Vector3(2f, 1f, 2f), trigger: true);
        ContactCounter count = pad.AddComponent<ContactCounter>();
        CharacterMover m = Farmer(Vector3.Zero);
        for (int i = 0; i < 60; i++)
        {
            m.Move(new Vector3(0f, 0f, 0.1f));
            f.Steps(1);
        }

        // The pad covers z from 2 to 4 and the walk is 6 m long, so the mover goes in and out
        // again exactly once.
        Assert.Equal((1, 1), (count.TriggerEnters, count.TriggerExits));
        Assert.True(m.Transform.Position.Z > 5.9f, "triggers do not block");
    }
}
