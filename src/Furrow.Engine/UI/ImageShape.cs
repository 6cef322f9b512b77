/*
 * Picks the draw command Image emits; with a texture, only Circle matters.
 */
namespace Furrow.Engine;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Icon,
}
