using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A harvester's unloading spout: what its header has harvested waits in its tank, and pours into
/// a crop heap (a trolley) that stands within reach of the spout while the harvester goes slowly.
/// </summary>
public sealed class CropHandOver : Behaviour
{
    /// <summary>The header worker whose count fills the tank; the vehicle's own when left empty.</summary>
    public Wheat_Harvesting? Worker;

    public CropKind Crop = CropKind.Grain;

    /// <summary>Where the crop leaves the machine; this object when left empty.</summary>
    public Transform? Spout;

    /// <summary>How far from the spout a trolley's heap is reached, in metres.</summary>
    public float Reach = 4.5f;

    /// <summary>Tiles' worth of crop poured a second.</summary>
    public float Rate = 6f;

    /// <summary>Above this speed (km/h) the spout stays shut.</summary>
    public float MaxSpeed = 6f;

    /// <summary>The crop stream, played while pouring.</summary>
    public ParticleSystem? Stream;

    /// <summary>Scaled in height with the tank (the crop seen in the basket or grain tank).</summary>
    public GameObject? TankLook;
    public float TankCapacity = 24f;

    /// <summary>Run each time pouring has emptied the tank.</summary>
    public SceneEvent HandedOver = new();

    private readonly Collider[] _near = new Collider[24];
    private float _handed;
    private float _extra;
    private bool _pouring;
    private Vector3 _tankScale = Vector3.One;
    private float _shownTank = -1f;

    /// <summary>Crop waiting in the tank.</summary>
    public float Tank
    {
        get
        {
            float t = Filled - _handed;
            return t < 1e-3f ? 0f : t;
        }
    }

    private float Filled => (WorkerOf()?.Count ?? 0) + _extra;

    /// <summary>Everything poured out so far.</summary>
    public float Handed => _handed;

    public bool IsPouring => _pouring;

    public Vector3 SpoutPosition => (Spout ?? Transform).Position;

    /// <summary>Puts crop in the tank by other means than the header (a scene's start load).</summary>
    public void AddToTank(float amount) => _extra += MathF.Max(0f, amount);

    protected override void Awake()
    {
        if (TankLook is not null)
            _tankScale = TankLook.Transform.LocalScale;
    }

    private Wheat_Harvesting? WorkerOf()
    {
        if (Worker is null)
        {
            Transform root = GetComponentInParent<VehicleController>()?.Transform ?? Transform.Root;
            Worker = root.GetComponentInChildren<Wheat_Harvesting>(true);
        }
        return Worker;
    }

    protected override void FixedUpdate()
    {
        float tank = Tank;
        ShowTank(tank);
        CropHeap? heap = tank > 0f && SlowEnough() ? HeapInReach() : null;
        if (heap is null)
        {
            SetPouring(false);
            return;
        }
        float taken = heap.Load(Crop, MathF.Min(tank, Rate * Time.FixedDeltaTime));
        _handed += taken;
        SetPouring(taken > 0f);
        if (taken > 0f && Tank <= 0f)
        {
            // The last crumbs count as poured, so the tank is exactly empty.
            _handed = Filled;
            SetPouring(false);
            ShowTank(0f);
            HandedOver.Invoke();
        }
    }

    private bool SlowEnough()
    {
        VehicleController? car = GetComponentInParent<VehicleController>();
        return car is null || car.Speed <= MaxSpeed;
    }

    private CropHeap? HeapInReach()
    {
        Vector3 at = (Spout ?? Transform).Position;
        int n = Physics.OverlapSphereNonAlloc(at, Reach, _near);
        CropHeap? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            CropHeap? h = _near[i].GetComponentInParent<CropHeap>();
            _near[i] = null!;
            if (h is null || !h.IsActiveAndEnabled || h.IsTipping || h.IsFull)
                continue;
            float d = Vector3.DistanceSquared(h.Transform.Position, at);
            if (d < bestD)
                (best, bestD) = (h, d);
        }
        return best;
    }

    private void SetPouring(bool on)
    {
        if (on == _pouring)
            return;
        _pouring = on;
        if (Stream is null)
            return;
        if (on)
            Stream.Play();
        else
            Stream.Stop();
    }

    private void ShowTank(float tank)
    {
        if (TankLook is null || MathF.Abs(tank - _shownTank) < 0.01f)
            return;
        _shownTank = tank;
        float f = TankCapacity <= 0f ? 0f : Math.Clamp(tank / TankCapacity, 0f, 1f);
        TankLook.SetActive(f > 0f);
        TankLook.Transform.LocalScale = new Vector3(_tankScale.X, _tankScale.Y * MathF.Max(0.05f, f), _tankScale.Z);
    }
}
