/*
 * Applies a handling preset through the VehicleRegistry and, when SetCamera is on, eases the
 * camera to this vehicle's distance in a coroutine before setting its height and target.
 * CameraReset makes the same camera change at once.
 */
using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The handling preset and camera distance and height used while this vehicle is driven.</summary>
public class DriveBehaviourChanger : Behaviour
{
    public DriveControlType Type;
    public bool SetCamera;
    public float Height;
    public float Distance;
    public VehicleCamera? Cam;
    public VehicleController? car;

    private bool Dis_Chk;

    protected override void OnEnable() => car = GetComponent<VehicleController>();

    public void SetBehaviour()
    {
        // Decided before the coroutine starts, and tells it whether to move the camera out or in.
        Dis_Chk = Cam is not null && Cam.Distance < Distance;
        if (car is null || !car.CanControl)
            return;
        // The player's pick in the settings overrides the vehicle's own.
        int pick = GameSettings.Handling;
        // A pick of 0 means the vehicle's own Type; a pick of 3 selects preset 2.
        VehicleRegistry.Ensure().SetBehavior(pick > 0 ? pick - 1 : (int)Type);
        if (Cam is null)
            return;
        if (SetCamera)
        {
            StartCoroutine(CameraResetFun());
            Cam.AutoFocus = false;
        }
        else
        {
            Cam.AutoFocus = true;
        }
    }

    public void CameraReset()
    {
        if (Cam is null)
            return;
        Cam.Distance = Distance;
        Cam.Height = Height;
        Cam.SetTarget(GameObject);
    }

    public IEnumerator CameraResetFun()
    {
        yield return WaitForSeconds.Of(0.5f);
        if (Cam is null)
            yield break;
        if (Dis_Chk)
        {
            while (Cam.Distance < Distance)
            {
                // Rounding up makes each pass reach at least the next whole number, so the loop
                // ends: 6 towards 10 at 1/60 s goes 7, 8, 9, 10. A bare Lerp would only creep
                // closer.
                Cam.Distance = MathF.Ceiling(Mathf.Lerp(Cam.Distance, Distance, 2f * Time.DeltaTime));
                yield return WaitForSeconds.Of(0.02f);
            }
        }
        else
        {
            while (Cam.Distance > Distance)
            {
                // The mirror case, rounded down: 12 towards 10 goes 11, 10.
                Cam.Distance = MathF.Floor(Mathf.Lerp(Cam.Distance, Distance, 2f * Time.DeltaTime));
                yield return WaitForSeconds.Of(0.02f);
            }
        }
        Cam.Height = Height;
        Cam.SetTarget(GameObject);
    }
}
