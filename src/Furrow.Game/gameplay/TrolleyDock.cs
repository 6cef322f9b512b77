using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A loading dock a trolley is backed into: it counts once the whole trolley stands inside the
/// dock's floor, square to it, for a moment. The progress shows on the HUD's bar as a parking
/// point's does, and drains when the trolley leaves.
/// </summary>
public sealed class TrolleyDock : Behaviour
{
    /// <summary>The trolley (its body's transform).</summary>
    public Transform? Load;

    /// <summary>Half the trolley's footprint (width, length) in metres.</summary>
    public Vector2 LoadHalfSize = new(1.15f, 2.05f);

    /// <summary>The dock floor (width along local x, depth along local z), centred on this object.</summary>
    public Vector2 Size = new(3.6f, 7f);

    /// <summary>Most the trolley may stand off square, in degrees.</summary>
    public float MaxAngle = 12f;

    public float StayTime = 2f;

    /// <summary>Faster than this (km/h) it is still moving, not docked.</summary>
    public float StandSpeed = 1.5f;

    public bool isObjective;
    public Image? Filler;
    public SceneEvent Docked = new();

    private float _stay;
    private bool _done;

    public bool Completed => _done;

    public float Stay => _stay;

    protected override void OnEnable()
    {
        Filler = GamePlay_UiManager.instance?.ObjectiveFiller;
        if (Filler is not null)
            Filler.FillAmount = 0f;
        _done = false;
    }

    /// <summary>True while the trolley stands wholly inside, square and still.</summary>
    public bool Inside()
    {
        if (Load is null)
            return false;
        Vector3 f = Load.Forward;
        Vector3 d = Transform.Forward;
        float off = MathF.Abs(Mathf.DeltaAngle(MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg));
        // Either way round: a trolley is docked nose in or tail in.
        if (MathF.Min(off, 180f - off) > MaxAngle)
            return false;
        Vector3 right = Load.Right * LoadHalfSize.X;
        Vector3 fwd = Load.Forward * LoadHalfSize.Y;
        Vector3 c = Load.Position;
        return In(c + right + fwd) && In(c + right - fwd) && In(c - right + fwd) && In(c - right - fwd);
    }

    private bool In(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        return MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Z) <= Size.Y * 0.5f;
    }

    private bool Standing()
    {
        Rigidbody? body = Load?.GameObject.GetComponent<Rigidbody>();
        return body is null || body.Velocity.Length() * 3.6f < StandSpeed;
    }

    protected override void Update()
    {
        if (_done)
            return;
        float dt = Time.DeltaTime;
        _stay = Inside() && Standing() ? _stay + dt : MathF.Max(0f, _stay - dt);
        if (Filler is not null)
            Filler.FillAmount = StayTime <= 0f ? 1f : Math.Clamp(_stay / StayTime, 0f, 1f);
        if (_stay < StayTime)
            return;
        _done = true;
        if (Filler is not null)
            Filler.FillAmount = 0f;
        if (isObjective)
            GamePlayManager.instance?.ObjecgtiveCount();
        Docked.Invoke();
        GameObject.SetActive(false);
    }
}
