using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Plays a cutscene from its list by index, and skips the one that plays to its end.</summary>
public sealed class Timeline_Manager : Behaviour
{
    public SequencePlayer? playableDirector;

    /// <summary>The cutscenes by index; absent, or with empty entries, is allowed.</summary>
    public List<SequenceAsset?>? timelineAssets;

    public void PlayCutScene(int index)
    {
        if (timelineAssets is null)
            return;
        if (index < 0 || index >= timelineAssets.Count)
            return;
        SequenceAsset? asset = timelineAssets[index];
        if (asset is null || playableDirector is null)
            return;
        playableDirector.Asset = asset;
        playableDirector.Play();
    }

    /// <summary>Jumps to the end; the player's own end setting decides whether it stops or holds there.</summary>
    public void skipCurrentCutScene()
    {
        if (playableDirector is null)
            return;
        playableDirector.Time = playableDirector.Duration;
    }
}
