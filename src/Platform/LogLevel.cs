/*
 * Ranks log messages by severity, rising from Info to Error.
 */
namespace Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
