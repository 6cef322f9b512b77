/*
 * Selects the rhythm AddChords gives a chord's tones; None adds nothing.
 */
namespace Furrow.Engine;

public enum ChordStyle
{
    None,
    Pad,
    Stabs,
    Offbeat,
    Strum,
}
