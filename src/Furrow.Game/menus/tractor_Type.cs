/*
 * Numbers the tractor variants; values index arrays and form unlock keys.
 */
namespace Furrow.Game;

public enum tractor_Type
{
    Yellow = 0,
    Blue = 1,
    Green = 2,
}
