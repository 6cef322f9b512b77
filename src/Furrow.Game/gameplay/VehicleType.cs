/*
 * Numbers what the player can control; an unset field means Man.
 */
namespace Furrow.Game;

public enum VehicleType
{
    Man = 0,
    cotton_harvestor = 1,
    Trolly = 2,
    harvestor = 3,
    tractor = 4,
    drone = 5,
}
