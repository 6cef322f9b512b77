using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Drives a traffic car along the waypoint network as a kinematic follower: saved route corners,
/// then the next node; at a junction any way out but straight back. It keeps its distance to the car
/// ahead, waits for the player's vehicles and the farmer, and slows in marked zones.
/// </summary>
public class TrafficDriver : Behaviour
{
    public float CruiseSpeed = 10f;
    public float Acceleration = 3f;
    public float Braking = 7f;
    public float CornerSpeed = 4.5f;

    /// <summary>Bumper-to-bumper distance kept to whatever is ahead.</summary>
    public float Gap = 3f;

    public float Length = 4.4f;
    public float Width = 1.9f;
    public float LookAhead = 20f;
    public float ArriveRadius = 1.5f;

    /// <summary>Steering: the tightest turning radius in metres.</summary>
    public float TurnRadius = 4.5f;

    /// <summary>Wheels turned about their axles as the car rolls.</summary>
    public Transform[] Wheels = [];

    public float WheelRadius = 0.34f;

    internal static readonly List<TrafficDriver> Active = [];

    /// <summary>Traffic cars driving now.</summary>
    public static int ActiveCount => Active.Count;

    private static int s_nextId;
    private readonly int _id = ++s_nextId;
    private readonly Vector3[] _points = new Vector3[64];
    private int _pointCount;
    private int _point;
    private AINode? _from;
    private AINode? _to;
    private PlayerHandler[] _players = [];
    private float _heading;
    private float _wheelTurn;
    // Sized up front: the first zone a car meets must not grow it in play.
    private readonly List<TrafficSlowZone> _nearZones = new(8);

    public float Speed { get; private set; }

    /// <summary>What made this car stop or slow last step (another car, a player), if anything.</summary>
    public Component? BlockedBy { get; private set; }

    public AINode? TargetNode => _to;

    internal int PlayersWatched => _players.Length;

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);

    protected override void Start()
    {
        var handlers = new List<PlayerHandler>();
        foreach (GameObject root in GameObject.Scene.GetRootGameObjects())
            handlers.AddRange(root.GetComponentsInChildren<PlayerHandler>(includeInactive: true));
        _players = [.. handlers];
        Vector3 f = Transform.Forward;
        _heading = MathF.Atan2(f.X, f.Z);
        JoinNetwork();
    }

    /// <summary>Starts on the nearest node whose way on points roughly where the car faces.</summary>
    public void JoinNetwork()
    {
        AINode? best = null;
        float bestScore = float.MaxValue;
        Vector3 me = Transform.Position;
        Vector3 fwd = Transform.Forward;
        foreach (GameObject root in GameObject.Scene.GetRootGameObjects())
        {
            foreach (AINode n in root.GetComponentsInChildren<AINode>())
            {
                if (n is AIJunction || n.nextNode is null)
                    continue;
                Vector3 dir = Flat(n.nextNode.Transform.Position - n.Transform.Position);
                if (dir.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(dir), Flat(fwd)) < 0.5f)
                    continue;
                float score = Vector3.DistanceSquared(Flat(me), Flat(n.Transform.Position));
                if (score < bestScore)
                {
                    bestScore = score;
                    best = n;
                }
            }
        }
        if (best is null)
            return;
        _from = best;
        SetLeg(best);
    }

    /// <summary>Heads from <paramref name="node"/> along its saved corners to the node after it, or across a junction.</summary>
    private void SetLeg(AINode node)
    {
        _pointCount = 0;
        _point = 0;
        AINode? next = node.nextNode;
        if (next is AIJunction junction)
        {
            next = ChooseWay(node, junction, out bool back);
            if (back && next?.nextNode is { } on)
            {
                // A road's end: the car turns round there in one go, out of the player's way.
                Vector3 d = Flat(on.Transform.Position - next.Transform.Position);
                _heading = MathF.Atan2(d.X, d.Z);
                Transform.SetPositionAndRotation(next.Transform.Position, Rotations.LookRotation(Normalized(d)));
                _from = next;
                SetLeg(next);
                return;
            }
        }
        else if (next is not null && node.RouteCorners is { Length: > 2 } corners)
        {
            // The saved route's inner corners (what GetPath gives), read in place so a new leg allocates nothing.
            for (int i = 1; i < corners.Length - 1 && _pointCount < _points.Length; i++)
                _points[_pointCount++] = corners[i];
        }
        _to = next;
        if (next is not null && _pointCount < _points.Length)
            _points[_pointCount++] = next.Transform.Position;
    }

    /// <summary>Any way out of the junction, each as likely; straight back only when nothing else leads on.</summary>
    internal static AINode? ChooseWay(AINode arriving, AIJunction junction, out bool back)
    {
        back = false;
        Vector3 arrival = arriving.previousNode is { } p ? Flat(arriving.Transform.Position - p.Transform.Position) : Flat(junction.Transform.Position - arriving.Transform.Position);
        arrival = Normalized(arrival);
        int ahead = 0, any = 0;
        foreach (AINode w in junction.ways)
        {
            if (!IsWayOut(w, junction))
                continue;
            any++;
            if (!IsStraightBack(w, arrival))
                ahead++;
        }
        if (any == 0)
            return null;
        bool allowBack = ahead == 0;
        back = allowBack;
        int pick = Furrow.Engine.Random.Range(0, allowBack ? any : ahead);
        foreach (AINode w in junction.ways)
        {
            if (!IsWayOut(w, junction) || (!allowBack && IsStraightBack(w, arrival)))
                continue;
            if (pick-- == 0)
                return w;
        }
        return null;
    }

    private static bool IsWayOut(AINode w, AIJunction junction) =>
        w.IsAlive() && w.position == NodePosition.first && w.previousNode == junction && w.nextNode is not null;

    internal static bool IsStraightBack(AINode way, Vector3 arrival)
    {
        Vector3 leave = Normalized(Flat(way.nextNode!.Transform.Position - way.Transform.Position));
        return Vector3.Dot(leave, arrival) < -0.8f;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (_from is null || _to is null || !_to.IsAlive())
        {
            Speed = 0f;
            return;
        }
        Vector3 pos = Transform.Position;
        Vector3 target = _points[_point];
        while (Vector3.Distance(Flat(pos), Flat(target)) < ArriveRadius)
        {
            if (_point < _pointCount - 1)
            {
                _point++;
            }
            else
            {
                _from = _to;
                SetLeg(_to);
                if (_to is null)
                {
                    // The road ends here and leads nowhere: the car leaves the farm.
                    Destroy(GameObject);
                    return;
                }
            }
            target = _points[_point];
        }

        Vector3 toTarget = Flat(target - pos);
        float dist = toTarget.Length();
        float want = MathF.Atan2(toTarget.X, toTarget.Z);
        float turn = WrapAngle(want - _heading);

        // Slow for the bend at the next point: the sharper the turn, the slower.
        float limit = CruiseSpeed;
        if (_point + 1 < _pointCount || _to.nextNode is not null)
        {
            Vector3 after = _point + 1 < _pointCount ? _points[_point + 1] : (_to.nextNode?.Transform.Position ?? target);
            Vector3 leg = Flat(after - target);
            if (leg.LengthSquared() > 0.01f && dist > 0.01f)
            {
                float cos = Vector3.Dot(Vector3.Normalize(leg), toTarget / dist);
                float bend = Math.Clamp((1f - cos) * 0.5f, 0f, 1f);
                float corner = Mathf.Lerp(CruiseSpeed, CornerSpeed, MathF.Min(1f, bend * 2.5f));
                limit = MathF.Min(limit, MathF.Sqrt((corner * corner) + (2f * Braking * 0.6f * dist)));
            }
        }
        if (MathF.Abs(turn) > 0.6f)
            limit = MathF.Min(limit, CornerSpeed);
        limit = MathF.Min(limit, SlowZoneSpeed(pos));
        limit = MathF.Min(limit, ClearSpeed(pos));

        Speed = Speed < limit ? MathF.Min(limit, Speed + (Acceleration * dt)) : MathF.Max(limit, Speed - (Braking * dt));
        float maxYaw = (MathF.Max(Speed, 1f) / TurnRadius) * dt;
        _heading = WrapAngle(_heading + Math.Clamp(turn, -maxYaw, maxYaw));
        var fwd = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        // A car at the top of the scene writes its pose in one go: its children are marked moved once, not twice.
        if (Transform.Parent is null)
            Transform.SetLocalPositionAndRotation(pos + (fwd * (Speed * dt)), Rotations.LookRotation(fwd));
        else
            Transform.SetPositionAndRotation(pos + (fwd * (Speed * dt)), Rotations.LookRotation(fwd));
        if (Wheels.Length > 0 && Speed > 0f)
        {
            _wheelTurn = (_wheelTurn + (Speed * dt / WheelRadius * (180f / MathF.PI))) % 360f;
            Quaternion spin = Rotations.Euler(new Vector3(_wheelTurn, 0f, 0f));
            foreach (Transform w in Wheels)
                w.LocalRotation = spin;
        }
    }

    /// <summary>The speed that lets the car brake down to the limit of a slow zone by the time it gets there.</summary>
    private float SlowZoneSpeed(Vector3 pos)
    {
        var fwd = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        float speed = float.MaxValue;
        if (TrafficSlowZone.Active.Count == 0)
            return speed;
        // Only zones the look-ahead can reach are sampled; most steps none is near.
        _nearZones.Clear();
        foreach (TrafficSlowZone z in TrafficSlowZone.Active)
        {
            if (z.MayHoldSegment(pos, fwd, 20f))
                _nearZones.Add(z);
        }
        if (_nearZones.Count == 0)
            return speed;
        // A metre at a time up to twenty ahead: the first point inside a zone is where braking must be done.
        for (int k = 0; k <= 20; k++)
        {
            Vector3 at = pos + (fwd * k);
            float zone = float.MaxValue;
            foreach (TrafficSlowZone z in _nearZones)
            {
                if (z.Contains(at))
                    zone = MathF.Min(zone, z.MaxSpeed);
            }
            if (zone < float.MaxValue)
                speed = MathF.Min(speed, MathF.Sqrt((zone * zone) + (2f * Braking * 0.7f * MathF.Max(0f, k - 1f))));
        }
        return speed;
    }

    /// <summary>The speed that keeps the gap to the nearest thing in the lane ahead.</summary>
    private float ClearSpeed(Vector3 pos)
    {
        var fwd = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float nearest = float.MaxValue;
        float aheadSpeed = 0f;
        Component? blocker = null;
        foreach (TrafficDriver other in Active)
        {
            if (other == this)
                continue;
            // Two cars that see each other ahead (a crossing): the older one goes first.
            if (other.BlockedBy == this && other._id < _id)
                continue;
            if (Ahead(pos, fwd, right, other.Transform.Position, (other.Width * 0.5f) + 0.3f, other.Length * 0.5f, out float d) && d < nearest)
            {
                nearest = d;
                aheadSpeed = Vector3.Dot(other.Transform.Forward, fwd) > 0.7f ? other.Speed : 0f;
                blocker = other;
            }
        }
        foreach (PlayerHandler p in _players)
        {
            if (!p.IsAlive() || !p.GameObject.ActiveInHierarchy)
                continue;
            Vector3 pp = p.Transform.Position;
            if (pp.Y > pos.Y + 4f)
                continue;
            float half = p.currentVehicle == VehicleType.Man ? 0.5f : 1.6f;
            if (Ahead(pos, fwd, right, pp, half + 0.6f, p.currentVehicle == VehicleType.Man ? 0.5f : 3f, out float d) && d < nearest)
            {
                nearest = d;
                aheadSpeed = 0f;
                blocker = p;
            }
        }
        BlockedBy = blocker;
        if (blocker is null)
            return float.MaxValue;
        float room = nearest - Gap;
        if (room <= 0f)
            return 0f;
        return aheadSpeed + MathF.Sqrt(2f * Braking * 0.5f * room);
    }

    /// <summary>Whether a thing at <paramref name="other"/> is in this car's lane ahead; its bumper distance.</summary>
    private bool Ahead(Vector3 pos, Vector3 fwd, Vector3 right, Vector3 other, float halfWidth, float halfLength, out float distance)
    {
        Vector3 rel = Flat(other - pos);
        float along = Vector3.Dot(rel, fwd);
        distance = along - (Length * 0.5f) - halfLength;
        if (along <= 0f || distance > LookAhead)
            return false;
        return MathF.Abs(Vector3.Dot(rel, right)) < (Width * 0.5f) + halfWidth;
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI)
            a -= 2f * MathF.PI;
        while (a < -MathF.PI)
            a += 2f * MathF.PI;
        return a;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitZ;
}
