/*
 * Grades log entries; FileLog prints the member name, as in "[Info]", so renaming one changes log
 * lines.
 */
namespace Chalkline.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
