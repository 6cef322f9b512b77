using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A person walking a footpath to and fro: the path's points are given from where the person
/// was placed; the way between them is asked of the navigation once, so walls are walked round.
/// </summary>
public class NpcWalker : Behaviour
{
    /// <summary>Footpath points in the spawn point's frame (x right, z ahead).</summary>
    public Vector3[] Points = [new(0, 0, 12)];

    public float Speed = 1.3f;
    public float Stride = 2.2f;
    public Transform? LegL;
    public Transform? LegR;
    public Transform? ArmL;
    public Transform? ArmR;

    private readonly List<Vector3> _route = [];
    private int _index;
    private int _direction = 1;
    private float _phase;

    protected override void Start()
    {
        var stops = new List<Vector3> { Transform.Position };
        foreach (Vector3 p in Points)
            stops.Add(Transform.TransformPoint(p));
        _route.Add(stops[0]);
        var path = new NavPath();
        for (int i = 1; i < stops.Count; i++)
        {
            if (Navigation.CalculatePath(stops[i - 1], stops[i], Navigation.AllAreas, path) && path.Status == NavPathStatus.Complete)
            {
                for (int k = 1; k < path.Corners.Length; k++)
                    _route.Add(new Vector3(path.Corners[k].X, stops[i].Y, path.Corners[k].Z));
            }
            else
            {
                _route.Add(stops[i]);
            }
        }
    }

    protected override void Update()
    {
        if (_route.Count < 2)
            return;
        float dt = Time.DeltaTime;
        Vector3 pos = Transform.Position;
        Vector3 target = _route[_index];
        Vector3 to = target - pos;
        to.Y = 0f;
        float step = Speed * dt;
        if (to.Length() <= step)
        {
            Transform.Position = target;
            if (_index + _direction < 0 || _index + _direction >= _route.Count)
                _direction = -_direction;
            _index += _direction;
        }
        else
        {
            Vector3 dir = Vector3.Normalize(to);
            // At the top of the scene the pose goes in one write, so the body's parts are marked moved once.
            if (Transform.Parent is null)
                Transform.SetLocalPositionAndRotation(pos + (dir * step), Rotations.LookRotation(dir));
            else
                Transform.SetPositionAndRotation(pos + (dir * step), Rotations.LookRotation(dir));
        }
        _phase += dt * Speed / Stride * MathF.Tau;
        float swing = MathF.Sin(_phase) * 28f;
        // One turn about the x axis and its mirror: the same rotations as from the angles, for one sine.
        Quaternion forward = Rotations.Euler(swing, 0f, 0f);
        var back = new Quaternion(-forward.X, forward.Y, forward.Z, forward.W);
        Swing(LegL, forward);
        Swing(LegR, back);
        Swing(ArmL, back);
        Swing(ArmR, forward);
    }

    private static void Swing(Transform? t, Quaternion rotation)
    {
        if (t is not null)
            t.LocalRotation = rotation;
    }
}
