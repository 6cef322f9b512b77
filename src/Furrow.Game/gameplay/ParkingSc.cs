/*
 * Times how long a "Player" collider stays in a trigger and, at the limit, runs a one-time
 * handover. Enabling clears the state and raises the start event; the trigger callbacks then only
 * set OnPoint, and Update turns that flag into time gained or lost and a bar level. Complete
 * counts the objective, moves the parked vehicle, passes control through GamePlayManager, raises
 * ParkingDone and deactivates the object. The bar is the HUD's shared ObjectiveFiller, which
 * KeepBar leaves untouched.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A parking point: staying inside fills the bar, leaving drains it; when full it counts an
/// objective, hands the player over to another vehicle and switches itself off.
/// </summary>
public sealed class ParkingSc : Behaviour
{
    public bool isObjective;
    public bool ShowMsg;
    public bool OnPoint;
    /// <summary>
    /// When set, one entry is enough: leaving no longer clears OnPoint, so the time runs on to
    /// completion.
    /// </summary>
    public bool IgnoreExit;
    public float ParkStayTime;
    public float MaxTimeToStay = 3f;
    public Image? Filler;
    private bool onceCall;
    public ControlSwitcher SwitchControl;
    public SceneEvent ParkingDone = new();
    public SceneEvent ParkingstartEvent = new();
    /// <summary>
    /// The last "Player" object to enter; it is kept after an exit so that VehiclPosOnParking can
    /// still place it.
    /// </summary>
    private GameObject? Vehicle;

    /// <summary>A point only touched in passing (a trail stone, a sheaf): it leaves the bar to the count it belongs to.</summary>
    public bool KeepBar;

    public bool Completed => onceCall;

    protected override void OnEnable()
    {
        Filler = GamePlay_UiManager.instance?.ObjectiveFiller;
        if (Filler is not null && !KeepBar)
            GamePlay_UiManager.instance!.RestartProgress();
        // Cleared before ParkingstartEvent, so its listeners see Completed as false and a point
        // enabled again can complete again.
        OnPoint = false;
        onceCall = false;
        if (ShowMsg)
            GamePlayManager.instance?.ObjectiveShow();
        ParkingstartEvent.Invoke();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        OnPoint = true;
        Vehicle = other.GameObject;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || IgnoreExit)
            return;
        OnPoint = false;
        Log.Info("check out ");
    }

    protected override void Update()
    {
        // Without the HUD's bar no time is counted, so the point cannot complete, even with
        // KeepBar set.
        if (Filler is null)
            return;
        if (OnPoint)
        {
            ParkStayTime += Time.DeltaTime;
            if (!KeepBar)
                Filler.FillAmount = Ratio();
            if (ParkStayTime >= MaxTimeToStay && !onceCall)
                Complete();
        }
        else if (ParkStayTime > 0f)
        {
            ParkStayTime -= Time.DeltaTime;
            if (!KeepBar)
                Filler.FillAmount = Ratio();
        }
    }

    /// <summary>
    /// Share of the stay served: 1.5 s of 3 s gives 0.5. A limit of zero or less counts as full,
    /// which avoids dividing by zero.
    /// </summary>
    private float Ratio() => MaxTimeToStay <= 0f ? 1f : ParkStayTime / MaxTimeToStay;

    private void Complete()
    {
        GamePlayManager? gm = GamePlayManager.instance;
        if (isObjective)
            gm?.ObjecgtiveCount();
        // Set before the handover and ParkingDone, so listeners already read Completed as true.
        onceCall = true;
        if (Filler is not null && !KeepBar)
            Filler.FillAmount = 0f;
        if (!KeepBar && GamePlay_UiManager.instance?.FillerText is { } label)
            label.Content = "0";
        ControlSwitcher sw = SwitchControl;
        if (sw.StopPointChange && sw.StopVehiclePos is not null)
            VehiclPosOnParking(sw.StopVehiclePos);
        if (sw.SwithChk && gm is not null)
        {
            // Man has no vehicle to park, so leaving him goes through OnThirdPersonOff instead of
            // Veh_Con_Hander.
            if (sw.StopVehicle != VehicleType.Man)
                gm.Veh_Con_Hander(sw.StopVehicle, true, false, false, sw.StopVehiclePos);
            else
                gm.OnThirdPersonOff(false, null);

            if (sw.MoveVehicle != VehicleType.Man)
            {
                gm.Veh_Con_Hander(sw.MoveVehicle, true, true, true, null);
                gm.GetVehicle(sw.MoveVehicle);
                if (gm.ActivePlayer.IsAlive() && gm.ActivePlayer.GetComponent<VehicleController>() is { } controller)
                {
                    if (gm.ActiveCamera.IsAlive() && gm.ActiveCamera.GetComponent<VehicleCamera>() is { } cam)
                        gm.SetVehicle(controller, cam, true, true);
                    gm.ActivePlayer.GetComponent<DriveBehaviourChanger>()?.SetBehaviour();
                }
                else if (sw.MoveVehicle == VehicleType.drone)
                {
                    // Reached only when the active player is not alive or has no
                    // VehicleController.
                    gm.TakeOverDrone();
                }
            }
            else
            {
                gm.OnThirdPersonOff(true, sw.OnVehiclePos);
                gm.GetVehicle(VehicleType.Man);
            }
        }
        ParkingDone.Invoke();
        // Comes last, after the listeners have run; enabling the object again starts a new round.
        GameObject.SetActive(false);
    }

    public void VehiclPosOnParking(Transform Pos)
    {
        if (Vehicle.IsAlive() && Pos is not null)
            GamePlayManager.PlaceByHeading(Vehicle.Transform, Pos);
    }
}
