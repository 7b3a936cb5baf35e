/*
 * Reports the constructor's code unchanged, neither lower-cased nor checked for two letters; null
 * throws.
 */
namespace Chalkline.Engine.Platform;

public sealed class FixedLanguage : ISystemLanguage
{
    public FixedLanguage(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        TwoLetterCode = code;
    }

    public string TwoLetterCode { get; }
}
