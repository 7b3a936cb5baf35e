namespace Chalkline.Engine.Platform;

/// <summary>Where debug lines go. Implementations never throw from <see cref="Write"/>.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}
