namespace Furrow.Engine;

internal enum BassStyle
{
    None,
    Whole,
    Half,
    BoomChick,
    Eighths,
    Octaves,
}
