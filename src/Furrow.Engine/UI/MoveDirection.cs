/*
 * Tells a focused control's OnMove which way the player pressed.
 */
namespace Furrow.Engine;

public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
