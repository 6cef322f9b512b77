/*
 * Closed set of bass choices; None is the zero default.
 */
namespace Furrow.Engine;

public enum BassStyle
{
    None,
    Whole,
    Half,
    BoomChick,
    Eighths,
    Octaves,
}
