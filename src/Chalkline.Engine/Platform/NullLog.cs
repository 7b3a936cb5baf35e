namespace Chalkline.Engine.Platform;

/// <summary>Drops everything; used when a caller passes no log.</summary>
internal sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    private NullLog()
    {
    }

    public void Write(LogLevel level, string message)
    {
    }
}
