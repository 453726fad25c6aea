/*
 * Ranks how serious a log line is, rising from Info to Error.
 */
namespace Cubrava.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
