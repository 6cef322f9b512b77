/*
 * Closed set of arpeggio choices; None is the zero default.
 */
namespace Furrow.Engine;

public enum ArpStyle
{
    None,
    Up8,
    Up16,
    UpDown8,
}
