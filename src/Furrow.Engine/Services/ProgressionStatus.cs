/*
 * The status a ProgressionEvent carries; Start is zero, hence the default value.
 */
namespace Furrow.Engine.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
