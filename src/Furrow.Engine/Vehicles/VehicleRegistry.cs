namespace Furrow.Engine;

/// <summary>
/// The scene's record of the player's vehicle and the camera that follows it, and the handling
/// preset that every vehicle uses (index order: Simulator, Racing, Drift, SemiArcade, Fun).
/// </summary>
public class VehicleRegistry : Behaviour
{
    public VehicleController? PlayerVehicle;
    public VehicleCamera? PlayerCamera;

    /// <summary>Index of the handling preset set in scene data.</summary>
    public int BehaviorIndex = 3;

    private static readonly CurrentSlot<VehiclesModule> s_module = new();

    private static VehiclesModule S => s_module.Value;

    public static VehicleRegistry? Instance { get => S.Registry; private set => S.Registry = value; }

    public static HandlingPreset CurrentPreset => HandlingPresets.All[S.PresetIndex];

    public static int CurrentPresetIndex => S.PresetIndex;

    /// <summary>Every enabled vehicle controller.</summary>
    public static IReadOnlyList<VehicleController> Vehicles => S.Vehicles;

    /// <summary>The scene's registry, made on first use when the scene has none.</summary>
    public static VehicleRegistry Ensure()
    {
        if (Instance.IsAlive())
            return Instance!;
        var go = new GameObject("VehicleRegistry");
        return go.AddComponent<VehicleRegistry>();
    }

    /// <summary>Applies the handling preset <paramref name="index"/> to every vehicle from now on; out of range does nothing.</summary>
    public void SetBehavior(int index)
    {
        if (index < 0 || index >= HandlingPresets.All.Count)
            return;
        BehaviorIndex = index;
        S.PresetIndex = index;
        foreach (VehicleController v in S.Vehicles)
            v.Handling = null;
    }

    protected internal override void Awake()
    {
        Instance = this;
        if (BehaviorIndex >= 0 && BehaviorIndex < HandlingPresets.All.Count)
            S.PresetIndex = BehaviorIndex;
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    internal static void Track(VehicleController v)
    {
        if (!S.Vehicles.Contains(v))
            S.Vehicles.Add(v);
    }

    internal static void Untrack(VehicleController v) => S.Vehicles.Remove(v);

    internal static void Use(VehiclesModule? module) => s_module.Use(module);

}
