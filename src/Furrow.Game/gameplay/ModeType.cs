/*
 * Tells two game modes apart; an unset field reads as TunnelConstruction.
 */
namespace Furrow.Game;

public enum ModeType
{
    TunnelConstruction = 0,
    CareerMode = 1,
}
