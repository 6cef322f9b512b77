/*
 * Names the driving inputs: throttle, brake, steering each way and handbrake.
 */
namespace Furrow.Game;

public enum PedalKind
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
}
