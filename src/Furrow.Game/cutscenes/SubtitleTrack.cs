using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Subtitles: clips of text and colour mixed onto the text label the track is bound to.</summary>
public sealed class SubtitleTrack : TrackAsset
{
    public override Type ClipType => typeof(SubtitleData);

    public override Type? DefaultBinding => typeof(Text);

    public override TrackMixer CreateTrackMixer(int inputCount) => new SubtitleMixer { InputCount = inputCount };
}

/// <summary>A subtitle clip: its behaviour is a copy of <see cref="subtitleData"/>.</summary>
public sealed class SubtitleData : ClipAsset
{
    public SubtitleDataPlayable subtitleData = new();

    public override ClipCaps Caps => ClipCaps.Blending | ClipCaps.Extrapolation;

    public override ClipBehaviour? CreateBehaviour() => new SubtitleDataPlayable { text = subtitleData.text, color = subtitleData.color };
}

/// <summary>One subtitle line and its colour.</summary>
public sealed class SubtitleDataPlayable : ClipBehaviour
{
    public string text = "A Subtitle";
    public Color color = new(1f, 1f, 1f, 1f);
}

/// <summary>
/// Writes the subtitle of the moment: a clip's text shows while its weight is above one half,
/// and its alpha rises from 0 there to its own at full weight; alphas of overlapping clips add.
/// </summary>
public sealed class SubtitleMixer : TrackMixer
{
    public int InputCount { get; init; }

    // A line naming a control names the key bound now; expanded once, not every frame.
    private readonly LiveControlText _line = new();

    public override void ProcessFrame(object? bound, IReadOnlyList<MixerInput> inputs, SequenceFrame frame)
    {
        if (bound is not Text label)
            return;
        string text = "";
        float r = 0f, g = 0f, b = 0f, a = 0f;
        for (int i = 0; i < inputs.Count; i++)
        {
            MixerInput input = inputs[i];
            float w = input.Weight;
            if (!input.IsValid || !(w > 0f) || input.State != PlayState.Playing)
                continue;
            if (input.Behaviour is not SubtitleDataPlayable s)
                continue;
            if (w > 0.5f)
            {
                text = s.text;
                (r, g, b) = (s.color.R, s.color.G, s.color.B);
            }
            a += 2f * s.color.A * (MathF.Max(0.5f, w) - 0.5f);
        }
        label.Content = _line.Get(text);
        label.Color = new Color(r, g, b, a);
    }
}
