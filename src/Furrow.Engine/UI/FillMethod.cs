/*
 * Chooses how Image cuts its shape down to the fill amount.
 */
namespace Furrow.Engine;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
