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

    /// <summary>Half the bed's width: a side tipping turns the bed about its bottom edge on that side.</summary>
    public float SideTipX = 1.15f;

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

    private Vector3 _pourRest;
    private bool _pourKnown;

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

    /// <summary>The side the bed tips to (the last tipping, or the one under way).</summary>
    public TipSide Side { get; private set; } = TipSide.Rear;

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
        if (Pour is not null)
        {
            _pourRest = Pour.Transform.LocalPosition;
            _pourKnown = true;
        }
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
    public bool Tip() => Tip(TipSide.Rear);

    /// <summary>Tips toward a world point (a pit, an intake): over the rear when it lies behind, else over the side it lies on.</summary>
    public bool TipToward(Vector3 world) => Tip(SideToward(world));

    public bool Tip(TipSide side)
    {
        if (IsTipping || IsEmpty)
            return false;
        KnowBed();
        Poured = 0f;
        Side = side;
        PlacePour();
        _phase = Phase.Raising;
        return true;
    }

    /// <summary>
    /// The side facing <paramref name="world"/>. The front is coupled to the truck, so a point
    /// ahead takes the side it lies on.
    /// </summary>
    public TipSide SideToward(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        if (local.Z < 0f && -local.Z >= MathF.Abs(local.X))
            return TipSide.Rear;
        return local.X < 0f ? TipSide.Left : TipSide.Right;
    }

    // The stream falls off the edge that goes down.
    private void PlacePour()
    {
        if (Pour is null || !_pourKnown)
            return;
        float reach = MathF.Abs(_pourRest.Z) - 2f + SideTipX + 0.1f;
        Pour.Transform.LocalPosition = Side switch
        {
            TipSide.Left => new Vector3(-reach, _pourRest.Y, 0f),
            TipSide.Right => new Vector3(reach, _pourRest.Y, 0f),
            _ => _pourRest,
        };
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
        // Rear: front up about the rear edge. Side: the far side up about the near bottom edge.
        (Quaternion turn, Vector3 pivot) = Side switch
        {
            TipSide.Left => (Rotations.Euler(0f, 0f, _angle), new Vector3(-SideTipX, TipPivot.Y, 0f)),
            TipSide.Right => (Rotations.Euler(0f, 0f, -_angle), new Vector3(SideTipX, TipPivot.Y, 0f)),
            _ => (Rotations.Euler(-_angle, 0f, 0f), TipPivot),
        };
        Bed.SetLocalPositionAndRotation(pivot + Vector3.Transform(_bedRest - pivot, turn), turn * _bedRestRotation);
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

/// <summary>Which way a trolley's bed tips, in the trolley's own frame (left is -X).</summary>
public enum TipSide
{
    Rear = 0,
    Left = 1,
    Right = 2,
}
