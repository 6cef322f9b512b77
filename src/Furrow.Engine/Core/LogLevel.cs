/*
 * Grades a log entry; Log.Write prefixes warnings and errors, leaving Info bare.
 */
namespace Furrow.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
