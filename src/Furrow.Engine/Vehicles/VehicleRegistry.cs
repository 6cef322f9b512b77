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

    private static readonly List<VehicleController> s_vehicles = [];
    private static bool s_hooked;
    private static int s_presetIndex = 3;

    public static VehicleRegistry? Instance { get; private set; }

    public static HandlingPreset CurrentPreset => HandlingPresets.All[s_presetIndex];

    public static int CurrentPresetIndex => s_presetIndex;

    /// <summary>Every enabled vehicle controller.</summary>
    public static IReadOnlyList<VehicleController> Vehicles => s_vehicles;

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
        s_presetIndex = index;
        foreach (VehicleController v in s_vehicles)
            v.Handling = null;
    }

    protected internal override void Awake()
    {
        Hook();
        Instance = this;
        if (BehaviorIndex >= 0 && BehaviorIndex < HandlingPresets.All.Count)
            s_presetIndex = BehaviorIndex;
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    internal static void Track(VehicleController v)
    {
        Hook();
        if (!s_vehicles.Contains(v))
            s_vehicles.Add(v);
    }

    internal static void Untrack(VehicleController v) => s_vehicles.Remove(v);

    private static void Hook()
    {
        if (s_hooked)
            return;
        s_hooked = true;
        EngineState.Reset += static () =>
        {
            s_vehicles.Clear();
            s_presetIndex = 3;
            Instance = null;
        };
    }
}
