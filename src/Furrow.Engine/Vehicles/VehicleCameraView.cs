/*
 * Selects the branch VehicleCamera.LateUpdate takes; Chase, being zero, is the default.
 */
namespace Furrow.Engine;

public enum VehicleCameraView
{
    Chase,
    Cab,
}
