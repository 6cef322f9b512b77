/*
 * Points the registry's player camera at this object with the distance and height set here, doing
 * nothing without a VehicleController on the object or a camera.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A follow distance and height for the active vehicle camera.</summary>
public class CameraConfig : Behaviour
{
    public float distance = 10f;
    public float height = 5f;

    public void SetCameraSettings()
    {
        if (GetComponent<VehicleController>() is null)
            return;
        VehicleCamera? cam = VehicleRegistry.Instance?.PlayerCamera;
        if (cam is null)
            return;
        cam.Distance = distance;
        cam.Height = height;
        cam.SetTarget(GameObject);
    }
}
