namespace Chalkline.Engine.Platform;

public interface ILinkOpener
{
    /// <summary>Opens the link in the user's browser; false when refused or when it could not be started.</summary>
    bool Open(string url);
}
