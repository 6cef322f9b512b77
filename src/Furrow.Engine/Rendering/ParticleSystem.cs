/*
 * Simulates short-lived particles in a list that RenderWorld reads when it builds a frame. Update
 * turns the rate into whole particles and hands them to Emit, which bursts also call directly;
 * Emit adds what Spawn makes until the cap is reached. The same Update then ages, moves and
 * resizes the list, playing or not, so particles it has just emitted take their first step at
 * once. Colour and world position are not stored but worked out from the particle when asked for.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Dust and spray: particles emitted at a rate while playing and in bursts, moving with an
/// initial speed inside a cone around the object's forward, fading from start to end colour.
/// Has its own random sequence so effects never disturb the game's.
/// </summary>
public class ParticleSystem : Behaviour
{
    public bool PlayOnAwake = true;
    public bool Looping = true;
    /// <summary>Seconds a looping system plays before it stops by itself when not looping.</summary>
    public float Duration = 5f;
    public float RateOverTime = 10f;
    public float StartLifetime = 1.5f;
    public float StartSpeed = 2f;
    public float StartSize = 0.25f;
    public float EndSize = 0.6f;
    public Color StartColor = new(0.6f, 0.5f, 0.35f, 0.8f);
    public Color EndColor = new(0.6f, 0.5f, 0.35f, 0f);
    public float SpreadAngle = 25f;
    public Vector3 Gravity = new(0, -1f, 0);
    public int MaxParticles = 300;
    public bool SimulateInWorldSpace = true;

    private readonly List<Particle> _particles = [];
#pragma warning disable RS0030 // each emitter has its own seeded stream, so particles never shift the shared Random
    private System.Random _random = new(1);
#pragma warning restore RS0030
    /// <summary>
    /// Fraction of a particle still owed, carried between frames so low rates emit at all: 10 per
    /// second at 0.016 s adds 0.16 a frame, so the first particle comes on the seventh.
    /// </summary>
    private float _emitDebt;
    private float _playTime;
    private bool _playing;

    public bool IsPlaying => _playing;

    public int ParticleCount => _particles.Count;

    public IReadOnlyList<Particle> Particles => _particles;

    public void Play()
    {
        // Restarts the duration clock only; live particles and the owed fraction stay.
        _playing = true;
        _playTime = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitDebt = 0f;
        if (clear)
            _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits a burst of particles now.</summary>
    public void Emit(int count)
    {
        // Particles over the cap are dropped, not postponed, since Update has already taken them
        // off the debt.
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
            _particles.Add(Spawn());
    }

    protected internal override void Awake()
    {
        // Hashed by hand because string.GetHashCode differs between runs; equal names give equal
        // sequences.
        int seed = 17;
        foreach (char c in Name)
            seed = (seed * 31) + c;
#pragma warning disable RS0030 // the emitter's own stream, seeded from its name
        _random = new System.Random(seed);
#pragma warning restore RS0030
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnEnable() => RenderWorld.Particles.Add(this);

    protected internal override void OnDisable() => RenderWorld.Particles.Remove(this);

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (_playing)
        {
            _playTime += dt;
            _emitDebt += Math.Max(0f, RateOverTime) * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            // Duration counts only when Looping is off, and is checked after this frame's
            // emission.
            if (!Looping && _playTime >= Duration)
                Stop();
        }
        // Runs backwards so that the last particle, moved into a freed slot, has already been
        // stepped this frame; list order is not kept.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }
            // Without world-space simulation, velocity and position are local, so gravity pulls
            // along the object's own axes.
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Size = StartSize + ((EndSize - StartSize) * p.Life01);
            // Particle is a struct, so the changed copy must be written back.
            _particles[i] = p;
        }
    }

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);

    /// <summary>Where a particle is drawn: world space, or carried along with the object.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    private Particle Spawn()
    {
        float spread = SpreadAngle * MathF.PI / 180f;
#pragma warning disable RS0030 // draws from the emitter's own stream
        float a = (float)(_random.NextDouble() * 2 * Math.PI);
        // SpreadAngle is measured from the forward axis to the cone's edge: 25 degrees lets the
        // sideways part reach about 0.47 for 1 forward.
        float r = (float)_random.NextDouble() * MathF.Tan(spread);
        var local = Vector3.Normalize(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 1f));
        Vector3 dir = SimulateInWorldSpace ? Transform.TransformDirection(local) : local;
        // Speed varies from 75 to 125 percent and lifetime from 80 to 120, so 1.5 s becomes 1.2 to
        // 1.8 s. Reordering these random draws changes the sequence.
        return new Particle
        {
            Position = SimulateInWorldSpace ? Transform.Position : Vector3.Zero,
            Velocity = dir * StartSpeed * (0.75f + (0.5f * (float)_random.NextDouble())),
            Lifetime = MathF.Max(0.01f, StartLifetime * (0.8f + (0.4f * (float)_random.NextDouble()))),
            Size = StartSize,
        };
#pragma warning restore RS0030
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        _particles.Clear();
    }
}
