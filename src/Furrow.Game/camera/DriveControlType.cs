/*
 * The values index HandlingPresets.All, so they must keep its order.
 */
namespace Furrow.Game;

public enum DriveControlType
{
    Simulator = 0,
    Racing = 1,
    Drift = 2,
    SemiArcade = 3,
    Fun = 4,
}
