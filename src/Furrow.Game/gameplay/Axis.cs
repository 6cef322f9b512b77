/*
 * Numbers three axes from zero, so an unset value is X.
 */
namespace Furrow.Game;

public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
