namespace Chalkline.Game.Content;

/// <summary>A level file that cannot be played: the message names the file, the field and what is wrong.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string fileName, string field, string problem)
        : base($"{fileName}: {field}: {problem}")
    {
        FileName = fileName;
        Field = field;
        Problem = problem;
    }

    public LevelFormatException()
        : this("", "", "")
    {
    }

    public LevelFormatException(string message)
        : base(message)
    {
        FileName = "";
        Field = "";
        Problem = message;
    }

    public LevelFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        FileName = "";
        Field = "";
        Problem = message;
    }

    public string FileName { get; }

    /// <summary>Where in the file, as a path of fields and indexes (e.g. "guards[1].patrol.points"); "(file)" for the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }
}
