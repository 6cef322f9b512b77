/*
 * Picks whether Transform.Translate and Transform.Rotate use world or own axes.
 */
namespace Furrow.Engine;

public enum Space
{
    World,
    Self,
}
