/*
 * Drives four joints of a digging machine through a repeating five-phase cycle. Update advances a
 * clock, turns it into a fraction of the cycle, picks the phase and eases each angle between that
 * phase's end poses. Each phase starts at the pose the one before ends with, so changing an angle
 * means changing its neighbour too.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A small excavator at work: the boom goes down and the bucket scoops, the cab swings round,
/// the bucket tips out, and it swings back to dig again, on and on.
/// </summary>
public class DiggingLoop : Behaviour
{
    public Transform? Cab;
    public Transform? Boom;
    public Transform? Arm;
    public Transform? Bucket;
    public float Cycle = 9f;
    public float SwingAngle = 100f;

    private float _t;

    protected override void Update()
    {
        // The remainder carries overshoot into the next round, so the rhythm does not drift with
        // frame length. Cycle must be above zero.
        _t = (_t + Time.DeltaTime) % Cycle;
        // With Cycle 9 and _t 3.375, k is 0.375, halfway through the lift: s is 0.5, the boom at 0
        // and the arm at 70 degrees.
        float k = _t / Cycle;
        // dig (0-0.3), lift (0.3-0.45), swing out (0.45-0.6), dump (0.6-0.75), swing back (0.75-1)
        float boom, arm, bucket, swing;
        if (k < 0.3f)
        {
            float s = Smooth(k / 0.3f);
            boom = Mathf.Lerp(-10f, 25f, s);
            arm = Mathf.Lerp(40f, 80f, s);
            bucket = Mathf.Lerp(20f, 100f, s);
            swing = 0f;
        }
        else if (k < 0.45f)
        {
            float s = Smooth((k - 0.3f) / 0.15f);
            boom = Mathf.Lerp(25f, -25f, s);
            arm = Mathf.Lerp(80f, 60f, s);
            bucket = 100f;
            swing = 0f;
        }
        else if (k < 0.6f)
        {
            boom = -25f;
            arm = 60f;
            bucket = 100f;
            swing = SwingAngle * Smooth((k - 0.45f) / 0.15f);
        }
        else if (k < 0.75f)
        {
            float s = Smooth((k - 0.6f) / 0.15f);
            boom = -25f;
            arm = Mathf.Lerp(60f, 30f, s);
            bucket = Mathf.Lerp(100f, -10f, s);
            swing = SwingAngle;
        }
        else
        {
            // Ends at boom -10, arm 40, bucket 20 and no swing, exactly where digging begins, so
            // the wrap does not show.
            float s = Smooth((k - 0.75f) / 0.25f);
            boom = Mathf.Lerp(-25f, -10f, s);
            arm = Mathf.Lerp(30f, 40f, s);
            bucket = Mathf.Lerp(-10f, 20f, s);
            swing = SwingAngle * (1f - s);
        }
        if (Cab is not null)
            Cab.LocalEulerAngles = new Vector3(0f, swing, 0f);
        if (Boom is not null)
            Boom.LocalEulerAngles = new Vector3(boom, 0f, 0f);
        if (Arm is not null)
            Arm.LocalEulerAngles = new Vector3(arm, 0f, 0f);
        if (Bucket is not null)
            Bucket.LocalEulerAngles = new Vector3(bucket, 0f, 0f);
    }

    /// <summary>
    /// Eases 0..1 with zero slope at both ends, so joints start and stop gently: 0.25 gives about
    /// 0.156, 0.5 gives 0.5.
    /// </summary>
    private static float Smooth(float x) => x * x * (3f - (2f * x));
}
