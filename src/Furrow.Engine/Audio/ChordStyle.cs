namespace Furrow.Engine;

internal enum ChordStyle
{
    None,
    Pad,
    Stabs,
    Offbeat,
    Strum,
}
