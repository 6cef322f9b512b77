/*
 * Lays out small road networks and footpaths with NetworkFixture, then either asks
 * TrafficDriver.ChooseWay directly or steps the host and watches something move. Roads and
 * junctions get their links from Configure, so a network is laid out in full, configured, and only
 * then queried. The movement tests put a wall across the straight line and check the position
 * after each step, because the final position would not show a passage through it.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Traffic;

/// <summary>The traffic driver's choice at a junction, and people walking a footpath.</summary>
[Collection("Engine statics")]
public class DriverAndWalkerTests
{
    /// <summary>A crossing at the origin with a two-way road out to each side; the path ends are configured onto it.</summary>
    private static (AIJunction Crossing, Dictionary<string, AINode> Arrivals, Dictionary<string, AINode> Exits) Crossing(NetworkFixture f)
    {
        AIJunction j = f.Junction(Vector3.Zero, stopDistance: 6f);
        var arrivals = new Dictionary<string, AINode>();
        var exits = new Dictionary<string, AINode>();
        foreach ((string name, Vector3 dir) in new[] { ("north", Vector3.UnitZ), ("south", -Vector3.UnitZ), ("east", Vector3.UnitX), ("west", -Vector3.UnitX) })
        {
            // The direction turned a quarter about the vertical axis: north (0, 0, 1) gives (1, 0,
            // 0).
            var right = new Vector3(dir.Z, 0f, -dir.X);
            // Driving in from that side keeps right of the centre line, which is its left seen from the crossing.
            AIPath into = f.Path(false, 20f, (dir * 60f) - (right * 1.75f), (dir * 6f) - (right * 1.75f));
            // For north, the way out runs at x 1.75 from z 6 to 60, and the way in at x -1.75 from
            // z 60 to 6. The inner ends lie 6 from the centre, equal to the stop distance.
            AIPath outOf = f.Path(false, 20f, (dir * 6f) + (right * 1.75f), (dir * 60f) + (right * 1.75f));
            // The end objects stay the ends when nodes are generated between them.
            arrivals[name] = NetworkFixture.Node(into, 1);
            // A car leaves the crossing at the first node of an outgoing path, and arrives at the
            // last node of an incoming one.
            exits[name] = NetworkFixture.Node(outOf, 0);
        }
        // Twice, as the authoring run does: the ends learn their kind first, then the crossing links them.
        f.Configure();
        f.Configure();
        return (j, arrivals, exits);
    }

    [Fact]
    public void At_a_crossing_a_car_takes_every_other_way_about_equally_and_never_turns_straight_back()
    {
        using var f = new NetworkFixture();
        (AIJunction j, Dictionary<string, AINode> arrivals, Dictionary<string, AINode> exits) = Crossing(f);
        // Four roads with one end in and one end out each make eight.
        Assert.Equal(8, j.ways.Count);
        foreach ((string from, AINode arriving) in arrivals)
        {
            Assert.Same(j, arriving.nextNode);
            // Starting each exit at 0 lets one that was never chosen be read without a missing
            // key.
            var counts = exits.Keys.ToDictionary(k => k, _ => 0);
            for (int i = 0; i < 900; i++)
            {
                AINode? way = TrafficDriver.ChooseWay(arriving, j, out bool back);
                Assert.False(back);
                // First throws if the chosen node is null or not one of the exits, so a wrong
                // choice fails here.
                counts[exits.First(kv => kv.Value == way).Key]++;
            }
            Assert.Equal(0, counts[from]);
            foreach ((string to, int n) in counts)
            {
                // 900 choices over three exits average 300, and the range allows 60 either way for
                // chance.
                if (to != from)
                    Assert.InRange(n, 240, 360);
            }
        }
    }

    [Fact]
    public void At_a_road_end_turning_back_is_the_only_way_on()
    {
        using var f = new NetworkFixture();
        AIJunction end = f.Junction(new Vector3(0f, 0f, 60f), stopDistance: 6f);
        AIPath into = f.Path(false, 20f, new Vector3(1.75f, 0f, 0f), new Vector3(1.75f, 0f, 54f));
        AIPath back = f.Path(false, 20f, new Vector3(-1.75f, 0f, 54f), new Vector3(-1.75f, 0f, 0f));
        f.Configure();
        f.Configure();
        // Configure has already generated nodes between the ends, so the last one is found by
        // child count, not at index 1.
        AINode arriving = NetworkFixture.Node(into, into.Transform.ChildCount - 1);
        Assert.Same(NetworkFixture.Node(back, 0), TrafficDriver.ChooseWay(arriving, end, out bool turned));
        Assert.True(turned);
    }

    [Fact]
    public void A_walker_walks_its_footpath_round_a_wall_and_back_swinging_its_legs()
    {
        using var f = new NetworkFixture();
        // Centred at z 10 and 12 wide, the wall spans x -6 to 6 and blocks the straight line to
        // the footpath's far point.
        NetworkFixture.Wall(new Vector3(0f, 1.5f, 10f), new Vector3(12f, 3f, 1f));
        var person = new GameObject("Walker");
        var leg = new GameObject("LegL");
        leg.Transform.SetParent(person.Transform, false);
        NpcWalker w = person.AddComponent<NpcWalker>();
        w.Points = [new Vector3(0f, 0f, 20f)];
        w.Speed = 2f;
        w.LegL = leg.Transform;
        // The wall has just been added, so the navigation data must be worked out again before the
        // walker asks for a route.
        Navigation.MarkStale();

        var angles = new HashSet<float>();
        float furthest = 0f;
        bool crossedWall = false;
        Vector3 last = person.Transform.Position;
        for (int i = 0; i < 60 * 30; i++)
        {
            f.Host.Step();
            Vector3 p = person.Transform.Position;
            // Counts a change of side at z 10 only near the wall: passing at x 2 is a fault, while
            // passing at x 7 is the way round.
            if ((last.Z < 10f) != (p.Z < 10f) && MathF.Abs(p.X) < 6.5f)
                crossedWall = true;
            last = p;
            furthest = MathF.Max(furthest, p.Z);
            // Rounding to whole degrees in a set counts distinct poses, so tiny jitter cannot pass
            // for a swing.
            angles.Add(MathF.Round(leg.Transform.LocalEulerAngles.X));
        }
        Assert.False(crossedWall, "the walker went through the wall");
        Assert.True(furthest > 19.9f, $"the walker got only to z {furthest:0.0}");
        Assert.True(angles.Count > 10, "the legs did not swing");
        // Thirty seconds is time enough to be on the way back.
        Assert.True(person.Transform.Position.Z < 19f);
    }

    [Fact]
    public void A_car_follows_a_saved_route_round_a_wall_and_leaves_where_the_road_ends()
    {
        using var f = new NetworkFixture();
        NetworkFixture.Wall(new Vector3(0f, 1.5f, 15f), new Vector3(12f, 3f, 1f));
        AIPath path = f.Path(true, 20f, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 30f));
        f.Configure();
        // Checked before any car exists, so a missing route is not mistaken for a driving fault.
        Assert.True(NetworkFixture.Node(path, 0).GetPath(out _), "the route does not go round the wall");

        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 0f, -3f);
        // A kinematic body is not pushed by gravity or contacts, so the movement seen here is the
        // driver's.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<TrafficDriver>();
        bool throughWall = false;
        // Stops when the car is removed, or after 1200 steps if it never is.
        for (int i = 0; i < 60 * 20 && car.IsAlive(); i++)
        {
            f.Host.Step();
            // The step may have just removed the car, so it is checked again before its position
            // is read.
            if (car.IsAlive() && MathF.Abs(car.Transform.Position.Z - 15f) < 1f && MathF.Abs(car.Transform.Position.X) < 6.2f)
                throughWall = true;
        }
        Assert.False(throughWall, "the car drove through the wall");
        Assert.False(car.IsAlive(), "the car never reached the road's end");
        // Removal must also take the driver out of the static list, or it would carry over into
        // later tests.
        Assert.Empty(TrafficDriver.Active);
    }
}
