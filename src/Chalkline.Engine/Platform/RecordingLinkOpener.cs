namespace Chalkline.Engine.Platform;

/// <summary>Remembers what would have been opened, applying the same rules as the real opener.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> opened = [];
    private readonly List<string> refused = [];

    public IReadOnlyList<string> Opened => opened;

    public IReadOnlyList<string> Refused => refused;

    public bool Open(string url)
    {
        if (!LinkRules.IsAllowed(url))
        {
            refused.Add(url ?? string.Empty);
            return false;
        }
        opened.Add(url);
        return true;
    }
}
