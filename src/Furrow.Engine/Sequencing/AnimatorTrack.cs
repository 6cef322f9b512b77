/*
 * Calls Play on the bound animator with the state name of the heaviest clip. The mixer remembers
 * the last name it played, so Play runs when the name changes rather than on each frame.
 */
namespace Furrow.Engine;

/// <summary>Plays an animator state by name while a clip runs; the heaviest clip wins.</summary>
public sealed class AnimatorTrack : TrackAsset
{
    public override Type ClipType => typeof(AnimatorClip);

    public override Type? DefaultBinding => typeof(Animator);

    public override TrackMixer CreateTrackMixer(int inputCount) => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        private string? _playing;

        public override void ProcessFrame(object? bound, IReadOnlyList<MixerInput> inputs, SequenceFrame frame)
        {
            if (bound is not Animator animator)
                return;
            AnimatorClip? best = Heaviest<AnimatorClip>(inputs, out _);
            if (best is null)
            {
                // Forgetting the name in a gap lets a later clip with the same state play it
                // again.
                _playing = null;
                return;
            }
            // Names are compared, not clips: two clips both naming "Run", with no empty frame
            // between them, give one Play call.
            if (_playing != best.State)
            {
                _playing = best.State;
                animator.Play(best.State);
            }
        }
    }
}

/// <summary>An animator state to play for the clip's span.</summary>
public sealed class AnimatorClip : PlainClip
{
    public string State = "";

    protected internal override IEnumerable<string> Check(SequenceClip clip)
    {
        if (string.IsNullOrEmpty(State))
            yield return "AnimatorClip.State: name the animator state to play";
    }
}
