/*
 * Names the four directions a slider can run, with LeftToRight as the zero default.
 */
namespace Furrow.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
