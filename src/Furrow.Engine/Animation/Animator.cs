/*
 * Steps one current state at a time and writes its sampled tracks to transforms. Start picks the
 * first state unless one is already playing; after that, each Update tests the transitions,
 * advances StateTime and calls Apply to pose the targets. Play is the one way into a state, for
 * callers and transitions alike, and poses the first frame immediately. Parameters set through
 * SetFloat outlast state changes, so a condition that still holds can fire again later.
 */
namespace Furrow.Engine;

/// <summary>
/// Plays named states on the object's children: keyframe tracks of local position, rotation and
/// scale. Float parameters drive threshold transitions; <see cref="Play"/> jumps to a state by name.
/// </summary>
public class Animator : Behaviour
{
    public AnimatorState[] States = [];
    public AnimatorTransition[] Transitions = [];
    public string DefaultState = "";

    /// <summary>The rig this animator drives (a name shared by models built alike).</summary>
#pragma warning disable IDE1006 // named as the game's components and prefabs use them
    public string avatar = "";
    public float speed = 1f;
#pragma warning restore IDE1006

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    /// <summary>
    /// Caches lookups, misses included: a track whose path found nothing stays unresolved even if
    /// such a child is added later.
    /// </summary>
    private readonly Dictionary<AnimationTrack, Transform?> _targets = [];
    private AnimatorState? _current;

    public string CurrentState => _current?.Name ?? "";

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>Starts the state named <paramref name="stateName"/> from its beginning; an unknown name logs a warning.</summary>
    public void Play(string stateName)
    {
        AnimatorState? s = Find(stateName);
        if (s is null)
        {
            Log.Warning($"Animator on '{Name}': no state '{stateName}'");
            return;
        }
        _current = s;
        StateTime = 0f;
        Apply();
    }

    protected internal override void Start()
    {
        // A state played before Start is kept. States[0] is used only when DefaultState is empty,
        // not when its name is unknown.
        if (_current is null && DefaultState.Length > 0)
            Play(DefaultState);
        else if (_current is null && States.Length > 0)
            Play(States[0].Name);
    }

    protected internal override void Update()
    {
        if (_current is null)
            return;
        foreach (AnimatorTransition t in Transitions)
        {
            // Skipping transitions into the current state keeps a condition that stays true from
            // restarting it every frame.
            if ((t.From.Length == 0 || t.From == _current.Name) && t.To != _current.Name)
            {
                float v = GetFloat(t.Parameter);
                // Both comparisons are strict, so a value equal to the threshold fires neither
                // way. A parameter never set reads as 0.
                if (t.Greater ? v > t.Threshold : v < t.Threshold)
                {
                    Play(t.To);
                    // Array order is priority: the first match wins, and at most one transition is
                    // taken per update.
                    break;
                }
            }
        }
        // After a transition this already uses the new state's Speed, so that state is posed at 0
        // and then advanced within the same update.
        StateTime += Time.DeltaTime * speed * _current.Speed;
        Apply();
    }

    private AnimatorState? Find(string name)
    {
        foreach (AnimatorState s in States)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    private void Apply()
    {
        if (_current is null)
            return;
        // The floor keeps a zero Length from making the modulo below return NaN.
        float length = MathF.Max(_current.Length, 1e-3f);
        // With Length 1 and StateTime 2.5, a looping state samples at 0.5 and a non-looping one
        // holds at 1.
        float t = _current.Loop ? StateTime % length : MathF.Min(StateTime, length);
        foreach (AnimationTrack track in _current.Tracks)
        {
            if (!_targets.TryGetValue(track, out Transform? target))
            {
                target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
                _targets[track] = target;
            }
            if (target is null)
                continue;
            System.Numerics.Vector3 v = track.Sample(t);
            switch (track.Property)
            {
                case "LocalPosition":
                    target.LocalPosition = v;
                    break;
                case "LocalScale":
                    target.LocalScale = v;
                    break;
                // Any other property name is applied as Euler angles.
                default:
                    target.LocalEulerAngles = v;
                    break;
            }
        }
    }
}
