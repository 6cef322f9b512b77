using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Watches a trolley's heap (or a harvester's tank) and runs its events once it holds enough and
/// nothing more has come in for a moment.
/// </summary>
public sealed class CropLoaded : Behaviour
{
    public CropHeap? Heap;

    /// <summary>Watched instead of a heap: what a harvester has in its tank.</summary>
    public CropHandOver? Tank;

    /// <summary>How much the heap must hold.</summary>
    public float MinAmount = 1f;

    /// <summary>Seconds with nothing more poured before it counts as loaded.</summary>
    public float Settle = 0.5f;

    public SceneEvent Loaded = new();

    private float _last = -1f;
    private float _still;
    private bool _done;

    public bool Done => _done;

    protected override void OnEnable()
    {
        _last = -1f;
        _still = 0f;
    }

    protected override void FixedUpdate()
    {
        if (_done || (Heap is null && Tank is null))
            return;
        float amount = Heap?.Amount ?? Tank!.Tank;
        _still = amount == _last ? _still + Time.FixedDeltaTime : 0f;
        _last = amount;
        if (amount + 1e-3f < MinAmount || _still < Settle)
            return;
        _done = true;
        Loaded.Invoke();
    }
}
