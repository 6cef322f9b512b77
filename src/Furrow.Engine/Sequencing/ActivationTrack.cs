namespace Furrow.Engine;

/// <summary>What an activation track leaves its object as once the player stops.</summary>
public enum WhenStopped
{
    Off,
    On,
    Keep,
}

/// <summary>Switches its object on for the span of each clip and off between them.</summary>
public sealed class ActivationTrack : TrackAsset
{
    public WhenStopped WhenStopped = WhenStopped.Off;

    public override Type ClipType => typeof(ActivationClip);

    public override TrackMixer CreateTrackMixer(int inputCount) => new Mixer(WhenStopped);

    private sealed class Mixer(WhenStopped whenStopped) : TrackMixer
    {
        public override void ProcessFrame(object? bound, IReadOnlyList<MixerInput> inputs, SequenceFrame frame)
        {
            if (bound is not GameObject go)
                return;
            bool on = false;
            for (int i = 0; i < inputs.Count && !on; i++)
                on = inputs[i].IsValid && inputs[i].State == PlayState.Playing;
            if (go.ActiveSelf != on)
                go.SetActive(on);
        }

        public override void OnStop(object? bound)
        {
            if (bound is GameObject go && whenStopped != WhenStopped.Keep)
                go.SetActive(whenStopped == WhenStopped.On);
        }
    }
}

/// <summary>An activation clip carries nothing but its span.</summary>
public sealed class ActivationClip : PlainClip
{
}
