namespace Chalkline.Engine.Platform;

public interface ISystemLanguage
{
    /// <summary>Lower-case ISO 639-1 code of the user's language, such as "en" or "ru".</summary>
    string TwoLetterCode { get; }
}
