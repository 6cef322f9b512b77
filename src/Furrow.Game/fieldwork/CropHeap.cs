using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The crop heap in a trolley: it grows as a harvester pours its crop in beside it, takes the
/// look of that crop, and runs out when the trolley's bed is tipped at a collect point. The bed
/// swings up about its rear edge, pours, and comes back down once it is empty.
/// </summary>
public sealed class CropHeap : Behaviour
{
    /// <summary>The heap's pivot on the bed floor; its height is scaled by the load.</summary>
    public GameObject? Heap;

    /// <summary>The bed that tips; the heap sits on it.</summary>
    public Transform? Bed;

    public CropKind Crop = CropKind.Grain;

    /// <summary>The heap's look for each crop: golden grain, white cotton.</summary>
    public Color GrainColor = new(0.85f, 0.71f, 0.29f);
    public Color CottonColor = new(0.965f, 0.957f, 0.925f);

    /// <summary>How much the trolley holds (in tiles' worth of crop).</summary>
    public float Capacity = 18f;

    /// <summary>How much it holds now; a scene may start it loaded.</summary>
    public float Amount;

    /// <summary>Point of the bed (trolley's local space) it tips about: the bottom of its rear board.</summary>
    public Vector3 TipPivot = new(0f, -0.1f, -2f);

    public float TipAngle = 40f;

    /// <summary>Degrees a second the bed swings.</summary>
    public float TipSpeed = 30f;

    /// <summary>Load poured out a second once the bed is up.</summary>
    public float PourRate = 4f;

    /// <summary>The stream of crop off the rear, played while pouring.</summary>
    public ParticleSystem? Pour;

    /// <summary>Run once the trolley is full.</summary>
    public SceneEvent Filled = new();

    /// <summary>Run when a tipping has poured the whole load out and the bed is back down.</summary>
    public SceneEvent Emptied = new();

    private enum Phase { Down, Raising, Pouring, Lowering }

    private Phase _phase;
    private float _angle;
    private Vector3 _bedRest;
    private Quaternion _bedRestRotation = Quaternion.Identity;
    private bool _bedKnown;
    private bool _filledOnce;
    private CropKind _shownCrop = (CropKind)(-1);
    private float _shownFill = -1f;

    public float Fill => Capacity <= 0f ? 0f : Math.Clamp(Amount / Capacity, 0f, 1f);

    public bool IsFull => Amount >= Capacity;

    public bool IsEmpty => Amount <= 0f;

    /// <summary>True from the start of a tipping until the bed is back down.</summary>
    public bool IsTipping => _phase != Phase.Down;

    /// <summary>Angle the bed stands at, in degrees.</summary>
    public float BedAngle => _angle;

    /// <summary>What the last tipping (or the one under way) has poured out.</summary>
    public float Poured { get; private set; }

    protected override void Awake() => KnowBed();

    protected override void OnEnable() => Show();

    private void KnowBed()
    {
        if (_bedKnown || Bed is null)
            return;
        _bedRest = Bed.LocalPosition;
        _bedRestRotation = Bed.LocalRotation;
        _bedKnown = true;
    }

    /// <summary>Pours crop in; the heap takes the crop's look when it was empty. Returns what fitted.</summary>
    public float Load(CropKind crop, float amount)
    {
        if (amount <= 0f || IsTipping)
            return 0f;
        if (IsEmpty)
            Crop = crop;
        float taken = MathF.Min(amount, MathF.Max(0f, Capacity - Amount));
        if (taken <= 0f)
            return 0f;
        Amount += taken;
        Show();
        if (IsFull && !_filledOnce)
        {
            _filledOnce = true;
            Filled.Invoke();
        }
        return taken;
    }

    /// <summary>A level's own trolley size (a scene event at its start): a big field needs a big trolley.</summary>
    public void SetCapacity(float capacity)
    {
        Capacity = MathF.Max(0f, capacity);
        Show();
    }

    /// <summary>Starts tipping the bed; false when there is nothing to pour or it is tipping already.</summary>
    public bool Tip()
    {
        if (IsTipping || IsEmpty)
            return false;
        KnowBed();
        Poured = 0f;
        _phase = Phase.Raising;
        return true;
    }

    protected override void FixedUpdate()
    {
        if (_phase == Phase.Down)
            return;
        float dt = Time.FixedDeltaTime;
        switch (_phase)
        {
            case Phase.Raising:
                _angle = MathF.Min(TipAngle, _angle + (TipSpeed * dt));
                if (_angle >= TipAngle)
                {
                    _phase = Phase.Pouring;
                    Pour?.Play();
                }
                break;
            case Phase.Pouring:
                float out1 = MathF.Min(Amount, PourRate * dt);
                Amount -= out1;
                Poured += out1;
                if (Amount <= 1e-4f)
                {
                    Amount = 0f;
                    _phase = Phase.Lowering;
                    Pour?.Stop();
                }
                break;
            case Phase.Lowering:
                _angle = MathF.Max(0f, _angle - (TipSpeed * dt));
                if (_angle <= 0f)
                {
                    _phase = Phase.Down;
                    _filledOnce = false;
                    PlaceBed();
                    Show();
                    Emptied.Invoke();
                    return;
                }
                break;
        }
        PlaceBed();
        Show();
    }

    private void PlaceBed()
    {
        if (Bed is null || !_bedKnown)
            return;
        // Front up: the bed turns about the pivot on its rear edge.
        Quaternion turn = Rotations.Euler(-_angle, 0f, 0f);
        Bed.SetLocalPositionAndRotation(TipPivot + Vector3.Transform(_bedRest - TipPivot, turn), turn * _bedRestRotation);
    }

    /// <summary>The heap's height follows the load; its renderers take the crop's colour.</summary>
    private void Show()
    {
        if (Heap is null)
            return;
        float fill = Fill;
        bool on = fill > 0f;
        if (Heap.ActiveSelf != on)
            Heap.SetActive(on);
        if (!on)
            return;
        if (MathF.Abs(fill - _shownFill) > 1e-4f)
        {
            _shownFill = fill;
            Vector3 s = Heap.Transform.LocalScale;
            Heap.Transform.LocalScale = new Vector3(s.X, MathF.Max(0.02f, fill), s.Z);
        }
        if (_shownCrop != Crop)
        {
            _shownCrop = Crop;
            foreach (MeshRenderer r in Heap.GetComponentsInChildren<MeshRenderer>(true))
            {
                Material m = r.Material;
                m.Color = Crop == CropKind.Cotton ? CottonColor : GrainColor;
                m.Texture = Crop == CropKind.Cotton ? TextureKind.None : TextureKind.Wheat;
            }
            if (Pour is not null)
                Pour.StartColor = Crop == CropKind.Cotton ? CottonColor : GrainColor;
        }
    }
}
