using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Keeps a wheel's cabins facing a point, re-aimed every tenth of a second of physics time.</summary>
public sealed class Ferris_Wheel : Behaviour
{
    public GameObject?[] doli = [];
    public Transform? lookAtPos;
    private float dummy_time;

    protected override void Start() => dummy_time = 0f;

    protected override void FixedUpdate()
    {
        if (dummy_time >= 0.1f)
        {
            dummy_time = 0f;
            if (lookAtPos is null)
                return;
            foreach (GameObject? cabin in doli)
            {
                if (cabin.IsAlive())
                    cabin.Transform.LookAt(lookAtPos.Position);
            }
        }
        else
        {
            dummy_time += Time.DeltaTime;
        }
    }
}
