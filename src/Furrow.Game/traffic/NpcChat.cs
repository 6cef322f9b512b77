/*
 * Animates a talking figure by setting arm and head angles from sine waves of one running phase,
 * which Tempo speeds up or slows down.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Someone standing in a group and talking: arms gesture and the head turns now and then.</summary>
public class NpcChat : Behaviour
{
    public Transform? ArmL;
    public Transform? ArmR;
    public Transform? Head;
    public float Tempo = 1f;

    private float _phase;

    /// <summary>
    /// A random start keeps figures in a group from moving in step.
    /// </summary>
    protected override void Start() => _phase = Furrow.Engine.Random.Range(0f, 10f);

    protected override void Update()
    {
        _phase += Time.DeltaTime * Tempo;
        // Cutting off the negative half leaves a pause as long as each spell of talking, about 4.5
        // seconds at Tempo 1.
        float talk = MathF.Max(0f, MathF.Sin(_phase * 0.7f));
        // The quick wave scales the lift between 0.4 and 1, so the arm beats while talking and
        // rests at zero otherwise.
        if (ArmR is not null)
            ArmR.LocalEulerAngles = new Vector3(-35f * talk * (0.7f + (0.3f * MathF.Sin(_phase * 5f))), 0f, 8f * talk);
        if (ArmL is not null)
            ArmL.LocalEulerAngles = new Vector3(-15f * MathF.Max(0f, MathF.Sin((_phase * 0.5f) + 2f)), 0f, -4f);
        if (Head is not null)
            Head.LocalEulerAngles = new Vector3(4f * talk * MathF.Sin(_phase * 4f), 20f * MathF.Sin(_phase * 0.3f), 0f);
    }
}
