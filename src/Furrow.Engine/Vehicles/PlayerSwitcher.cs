namespace Furrow.Engine;

/// <summary>
/// Number keys 1..9 hand control to one of <see cref="Slots"/>: its vehicle (if any) becomes the
/// registry's player vehicle followed by the vehicle camera, its controls are enabled and every
/// other slot's are switched off. A test ground for driving and walking each in turn.
/// </summary>
public class PlayerSwitcher : Behaviour
{
    public PlayerSlot[] Slots = [];
    public VehicleCamera? VehicleCamera;
    public int StartSlot;

    public int Current { get; private set; } = -1;

    protected internal override void Start() => Select(StartSlot);

    protected internal override void Update()
    {
        for (int i = 0; i < Slots.Length && i < 9; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i))
            {
                Select(i);
                return;
            }
        }
    }

    public void Select(int index)
    {
        if (index < 0 || index >= Slots.Length)
            return;
        Current = index;
        for (int i = 0; i < Slots.Length; i++)
        {
            PlayerSlot s = Slots[i];
            bool on = i == index;
            foreach (Behaviour b in s.Controls)
            {
                if (b.IsAlive())
                    b.Enabled = on;
            }
            VehicleController? v = s.Player?.GetComponent<VehicleController>();
            if (v is not null)
                v.CanControl = on;
            if (!on && s.Camera.IsAlive() && s.Camera != Slots[index].Camera)
                s.Camera!.SetActive(false);
        }
        PlayerSlot slot = Slots[index];
        slot.Camera?.SetActive(true);
        VehicleController? chosen = slot.Player?.GetComponent<VehicleController>();
        VehicleRegistry reg = VehicleRegistry.Ensure();
        if (chosen is not null)
        {
            reg.PlayerVehicle = chosen;
            VehicleCamera? cam = VehicleCamera ?? slot.Camera?.GetComponent<VehicleCamera>();
            if (cam is not null)
            {
                reg.PlayerCamera = cam;
                cam.SetTarget(chosen.GameObject);
                cam.SetChaseView();
            }
        }
    }
}
