namespace Furrow.Engine;

internal enum ArpStyle
{
    None,
    Up8,
    Up16,
    UpDown8,
}
