using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Calls a method on its object (or one of its components) when playing reaches a clip's start;
/// a jump past it (a skip to the end) still calls it, in time order, so the end state holds.
/// </summary>
public sealed class EventTrack : TrackAsset
{
    public override Type ClipType => typeof(EventClip);

    public override bool MarkersOnly => true;

    public override TrackMixer CreateTrackMixer(int inputCount) => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        private readonly List<(float At, int Index, EventClip Clip)> _due = [];

        public override void ProcessFrame(object? bound, IReadOnlyList<MixerInput> inputs, SequenceFrame frame)
        {
            if (bound is not GameObject go || frame.Time <= frame.PreviousTime)
                return;
            _due.Clear();
            for (int i = 0; i < inputs.Count; i++)
            {
                if (inputs[i].Behaviour is PlainBehaviour { Clip: EventClip c, Span: { } span } && span.Start > frame.PreviousTime && span.Start <= frame.Time)
                    _due.Add((span.Start, i, c));
            }
            _due.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Index.CompareTo(b.Index));
            foreach ((_, _, EventClip c) in _due)
                c.Fire(go);
        }
    }
}

/// <summary>One call at a time: a method of the object itself (SetActive) or of one of its components, with at most one argument.</summary>
public sealed class EventClip : PlainClip
{
    public string Method = "";
    public string Component = "";

    private Type? _component;
    private MethodInfo? _method;
    private JsonNode? _argNode;
    private object? _arg;

    internal override bool ReadMember(JsonMember member, ConverterContext at)
    {
        if (member.Key != "Arg")
            return false;
        _argNode = member.Value;
        return true;
    }

    internal override void Resolve(ConverterContext at, JsonNode clipNode)
    {
        if (Method.Length == 0)
            throw at.Fault(clipNode, "EventClip.Method: name the method to call");
        Type owner = typeof(GameObject);
        if (Component.Length > 0)
        {
            _component = ComponentTypes.Find(Component, out string? error) ?? throw at.Fault(clipNode, "EventClip.Component: " + error);
            owner = _component;
        }
        _method = PersistentCall.FindMethod(owner, Method, _argNode is not null)
            ?? throw at.Fault(clipNode, $"EventClip.Method: {owner.Name} has no public method '{Method}' taking {(_argNode is null ? "no argument" : "one argument")}");
        if (_argNode is not null)
            _arg = at.Read(_argNode, _method.GetParameters()[0].ParameterType, "EventClip.Arg");
    }

    internal void Fire(GameObject target)
    {
        if (_method is null)
            return;
        new PersistentCall(target, _component, _method, _arg).Invoke();
    }
}
