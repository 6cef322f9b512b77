using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A storm that comes in with the level's countdown: between <see cref="DarkenFrom"/> and
/// <see cref="StormAt"/> seconds left the level's light, ambient, fog and sky move from the look
/// they had at the start to the storm's, and below <see cref="RainBelow"/> rain falls round the
/// camera and its sound fades in. The light is the level's own, switched on with the level, so it
/// stands in for the farm's sun while the level runs.
/// </summary>
public sealed class WeatherFeel : Behaviour
{
    public GameTime? Timer;
    public Light? Sky;

    /// <summary>The light the level's own starts as (the farm's sun), so the level opens on the farm's usual look.</summary>
    public Light? MatchLight;

    public float DarkenFrom = 120f;
    public float StormAt = 20f;
    public float RainBelow = 45f;

    public Color StormLight = new(0.62f, 0.66f, 0.74f);
    public float StormIntensity = 0.6f;
    public Color StormAmbient = new(0.30f, 0.32f, 0.37f);
    public Color StormFog = new(0.42f, 0.45f, 0.50f);
    public float StormFogEnd = 150f;
    public Color StormSkyTop = new(0.25f, 0.28f, 0.34f);
    public Color StormSkyHorizon = new(0.48f, 0.51f, 0.56f);

    /// <summary>Emitters of drops, hopped to a new spot round the camera every frame.</summary>
    public ParticleSystem?[] Rain = [];

    /// <summary>Drops a second of each emitter in the full storm.</summary>
    public float RainRate = 160f;
    public float RainRadius = 16f;
    public float RainHeight = 10f;

    /// <summary>How far ahead of the camera the rain is centred, in metres.</summary>
    public float RainAhead = 8f;

    /// <summary>No drop falls closer than this to the camera, in metres across the ground.</summary>
    public float RainClearance = 5f;

    public AudioSource? RainSound;
    public float RainVolume = 0.45f;

    private bool _clearTaken;
    private Color _light, _ambient, _fog, _top, _horizon;
    private float _intensity, _fogEnd;
    private long _hop;
    private Vector3? _lastEye;

    /// <summary>About how long a drop takes to fall past the camera, in seconds.</summary>
    private const float RainFallTime = 1f;

    /// <summary>0 under a clear sky, 1 in the full storm.</summary>
    public float Storm01 { get; private set; }

    /// <summary>0 before the rain, rising to 1 as the storm reaches its height.</summary>
    public float Rain01 { get; private set; }

    public bool Raining => Rain01 > 0f;

    protected override void OnEnable() => TakeClear();

    private void TakeClear()
    {
        if (_clearTaken || Sky is null)
            return;
        _clearTaken = true;
        if (MatchLight is { } sun && !ReferenceEquals(sun, Sky))
        {
            Sky.Transform.Rotation = sun.Transform.Rotation;
            (Sky.Color, Sky.Intensity, Sky.AmbientColor, Sky.Fog, Sky.FogColor, Sky.FogStart, Sky.FogEnd, Sky.SkyTopColor, Sky.SkyHorizonColor) =
                (sun.Color, sun.Intensity, sun.AmbientColor, sun.Fog, sun.FogColor, sun.FogStart, sun.FogEnd, sun.SkyTopColor, sun.SkyHorizonColor);
        }
        (_light, _intensity, _ambient, _fog, _fogEnd, _top, _horizon) =
            (Sky.Color, Sky.Intensity, Sky.AmbientColor, Sky.FogColor, Sky.FogEnd, Sky.SkyTopColor, Sky.SkyHorizonColor);
    }

    /// <summary>How far into the storm a countdown with <paramref name="left"/> seconds is, 0..1.</summary>
    public static float Fraction(float left, float from, float full)
    {
        if (from <= full)
            return left <= full ? 1f : 0f;
        return Math.Clamp((from - left) / (from - full), 0f, 1f);
    }

    protected override void LateUpdate()
    {
        // Before the countdown has run at all (a cutscene holds it) the sky stays as it is.
        if (Timer is null || (!Timer.StartTime && Storm01 == 0f))
            return;
        float left = Timer.MaxMissionTime;
        Storm01 = MathF.Max(Storm01, Fraction(left, DarkenFrom, StormAt));
        Rain01 = left > RainBelow ? Rain01 : MathF.Max(Rain01, MathF.Max(0.25f, Fraction(left, RainBelow, StormAt)));
        ApplySky();
        ApplyRain();
    }

    private void ApplySky()
    {
        if (Sky is null)
            return;
        TakeClear();
        float t = Storm01;
        Sky.Color = Color.Lerp(_light, StormLight, t);
        Sky.Intensity = _intensity + ((StormIntensity - _intensity) * t);
        Sky.AmbientColor = Color.Lerp(_ambient, StormAmbient, t);
        Sky.FogColor = Color.Lerp(_fog, StormFog, t);
        Sky.FogEnd = _fogEnd + ((StormFogEnd - _fogEnd) * t);
        Sky.SkyTopColor = Color.Lerp(_top, StormSkyTop, t);
        Sky.SkyHorizonColor = Color.Lerp(_horizon, StormSkyHorizon, t);
    }

    private void ApplyRain()
    {
        if (RainSound is not null && Rain01 > 0f)
        {
            if (!RainSound.Enabled)
                RainSound.Enabled = true;
            RainSound.Volume = RainVolume * Rain01;
        }
        if (Rain.Length == 0 || Rain01 <= 0f)
            return;
        // Round a spot ahead of the camera, where the drops are seen falling past the vehicle.
        Vector3 centre = Transform.Position;
        Vector3? eye = null;
        if (Camera.Main is { } cam && cam.IsAlive())
        {
            eye = cam.Transform.Position;
            Vector3 f = cam.Transform.Forward;
            var ahead = new Vector3(f.X, 0f, f.Z);
            centre = eye.Value + (ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) * RainAhead : Vector3.Zero);
        }
        // Where the camera goes while a drop falls, from how far it went since the last frame.
        Vector2 from = default, path = default;
        if (eye is { } e)
        {
            float dt = Time.DeltaTime;
            Vector3 moved = _lastEye is { } last && dt > 0f ? (e - last) * (RainFallTime / dt) : Vector3.Zero;
            _lastEye = e;
            (from, path) = (new Vector2(e.X, e.Z), new Vector2(moved.X, moved.Z));
        }
        foreach (ParticleSystem? drops in Rain)
        {
            if (drops is null)
                continue;
            drops.RateOverTime = RainRate * Rain01;
            if (!drops.IsPlaying)
                drops.Play();
            // An even scatter without a random stream: the golden-ratio sequence never repeats a spot.
            _hop++;
            float u = (Frac(_hop * 0.6180339887) * 2f) - 1f;
            float v = (Frac(_hop * 0.7548776662) * 2f) - 1f;
            Vector3 at = centre + new Vector3(u * RainRadius, RainHeight, v * RainRadius);
            drops.Transform.Position = eye is null ? at : Clear(at, from, path);
        }
    }

    /// <summary>
    /// Keeps a drop's column <see cref="RainClearance"/> metres from the camera and from where the
    /// camera will be while the drop falls: one falling past the lens is a grey block.
    /// </summary>
    private Vector3 Clear(Vector3 at, Vector2 a, Vector2 path)
    {
        var p = new Vector2(at.X, at.Z);
        float along = path.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, path) / path.LengthSquared(), 0f, 1f) : 0f;
        Vector2 nearest = a + (path * along);
        Vector2 off = p - nearest;
        float d = off.Length();
        if (d >= RainClearance)
            return at;
        Vector2 away = d > 1e-3f ? off / d : new Vector2(1f, 0f);
        Vector2 q = nearest + (away * RainClearance);
        return new Vector3(q.X, at.Y, q.Y);
    }

    private static float Frac(double x) => (float)(x - Math.Floor(x));
}
