using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Puts a trolley on its truck's tow hitch, square behind it, each time the trolley is switched on
/// and before its tow bar is fastened: a level that starts the truck somewhere else finds its
/// trolley behind it, not left where the scene had it.
/// </summary>
public sealed class TrolleyHitch : Behaviour
{
    /// <summary>The truck that pulls the trolley.</summary>
    public Transform? Tow;

    /// <summary>The truck's hitch point, in the truck's own space.</summary>
    public Vector3 TowPoint = new(0f, -0.3f, -3.2f);

    private bool _placed;

    protected override void OnEnable()
    {
        _placed = false;
        if (GetComponent<HingeJoint>() is { } bar)
            bar.Enabled = false;
        Place();
    }

    // The truck may be moved to its start after the trolley was switched on: the bar is fastened on
    // the first step, once the trolley stands behind the truck where it is then.
    protected override void FixedUpdate()
    {
        if (_placed)
            return;
        Place();
        _placed = true;
        if (GetComponent<HingeJoint>() is { } bar)
            bar.Enabled = true;
    }

    private void Place()
    {
        if (Tow is null)
            return;
        Vector3 anchor = GetComponent<HingeJoint>()?.Anchor ?? Vector3.Zero;
        Vector3 f = Tow.Forward;
        Quaternion heading = Rotations.Euler(0f, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, 0f);
        Vector3 hitch = Tow.TransformPoint(TowPoint);
        Transform.SetPositionAndRotation(hitch - Vector3.Transform(anchor, heading), heading);
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Tow.GameObject.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
