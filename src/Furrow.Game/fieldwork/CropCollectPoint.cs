using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Where a trolley's crop is taken in (a silo, the gin, the elevator pit): a trolley that stands
/// still inside with enough crop has its bed tipped, and once it has poured out the point counts
/// the delivery and runs its events.
/// </summary>
public sealed class CropCollectPoint : Behaviour
{
    /// <summary>When false, only <see cref="Accepts"/> is tipped here.</summary>
    public bool AnyCrop = true;
    public CropKind Accepts = CropKind.Grain;

    /// <summary>Share of the trolley that must be loaded before it is tipped (0..1).</summary>
    public float MinFill = 0.01f;

    /// <summary>Seconds the trolley must stand inside before it tips.</summary>
    public float StandTime = 1f;

    /// <summary>Below this speed (km/h) the trolley counts as standing.</summary>
    public float StandSpeed = 2f;

    /// <summary>Where the crop goes in (the pit's grate, the intake): the bed tips on the trolley's side that faces it. Left empty: over the rear.</summary>
    public Transform? PourTo;

    /// <summary>Run after each delivery has poured out.</summary>
    public SceneEvent Delivered = new();

    /// <summary>Run once when a trolley stands here with too little, or the wrong, crop.</summary>
    public SceneEvent Refused = new();

    private readonly List<CropHeap> _inside = [];
    private CropHeap? _tipping;
    private CropHeap? _refused;
    private float _stood;

    public int Deliveries { get; private set; }

    /// <summary>Everything poured out here.</summary>
    public float Collected { get; private set; }

    protected override void OnEnable()
    {
        _inside.Clear();
        _tipping = null;
        _refused = null;
        _stood = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<CropHeap>() is { } heap && !_inside.Contains(heap))
            _inside.Add(heap);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<CropHeap>() is { } heap)
        {
            _inside.Remove(heap);
            if (ReferenceEquals(heap, _refused))
                _refused = null;
        }
    }

    protected override void FixedUpdate()
    {
        if (_tipping is { } pouring)
        {
            if (pouring.IsTipping)
                return;
            _tipping = null;
            Deliveries++;
            Collected += pouring.Poured;
            Delivered.Invoke();
            return;
        }
        CropHeap? heap = null;
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            if (!_inside[i].IsAlive() || !_inside[i].GameObject.ActiveInHierarchy)
                _inside.RemoveAt(i);
            else
                heap ??= _inside[i];
        }
        if (heap is null || heap.IsTipping)
        {
            _stood = 0f;
            return;
        }
        float speed = heap.GetComponent<Rigidbody>()?.Velocity.Length() * 3.6f ?? 0f;
        _stood = speed < StandSpeed ? _stood + Time.FixedDeltaTime : 0f;
        if (_stood < StandTime)
            return;
        bool fits = !heap.IsEmpty && heap.Fill + 1e-4f >= MinFill && (AnyCrop || heap.Crop == Accepts);
        if (!fits)
        {
            if (!ReferenceEquals(_refused, heap))
            {
                _refused = heap;
                Refused.Invoke();
            }
            return;
        }
        if (PourTo.IsAlive() ? heap.TipToward(PourTo!.Position) : heap.Tip())
            _tipping = heap;
    }
}
