using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A checkpoint: reports every entry to whoever listens.</summary>
public sealed class Checkpoint : Behaviour
{
    [NotSceneData]
    public Action? CheckpointActivated;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
