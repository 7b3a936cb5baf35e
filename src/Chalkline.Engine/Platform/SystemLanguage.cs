using System.Globalization;

namespace Chalkline.Engine.Platform;

/// <summary>
/// The user's language, read once. The build runs with invariant globalization, so on Unix the
/// locale variables are the reliable source; elsewhere the UI culture is asked. Falls back to "en".
/// </summary>
public sealed class SystemLanguage : ISystemLanguage
{
    internal const string Fallback = "en";

    // Same precedence the C library uses for message catalogues.
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public SystemLanguage()
        : this(!OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable, () => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName)
    {
    }

    internal SystemLanguage(bool readLocaleVariables, Func<string, string?> getEnvironmentVariable, Func<string?> uiCultureCode)
    {
        TwoLetterCode = Detect(readLocaleVariables, getEnvironmentVariable, uiCultureCode);
    }

    public string TwoLetterCode { get; }

    internal static string Detect(bool readLocaleVariables, Func<string, string?> getEnvironmentVariable, Func<string?> uiCultureCode)
    {
        if (readLocaleVariables)
        {
            foreach (var name in LocaleVariables)
            {
                var value = getEnvironmentVariable(name);
                if (string.IsNullOrEmpty(value))
                {
                    continue;
                }
                // The first variable that is set decides, even when it names the plain C locale.
                return ParseLocale(value) ?? Fallback;
            }
        }

        string? culture;
        try
        {
            culture = uiCultureCode();
        }
        catch (CultureNotFoundException)
        {
            culture = null;
        }
        return ParseLocale(culture) ?? Fallback;
    }

    /// <summary>"ru_RU.UTF-8" → "ru", "pt-BR" → "pt"; null for "C", "POSIX", the invariant "iv" and junk.</summary>
    internal static string? ParseLocale(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }
        var end = value.AsSpan().IndexOfAny("_-.@");
        var language = end < 0 ? value.AsSpan() : value.AsSpan(0, end);
        if (language.Length != 2 || !char.IsAsciiLetter(language[0]) || !char.IsAsciiLetter(language[1]))
        {
            return null;
        }
        var code = string.Create(2, (language[0], language[1]), static (span, pair) =>
        {
            span[0] = char.ToLowerInvariant(pair.Item1);
            span[1] = char.ToLowerInvariant(pair.Item2);
        });
        return code == "iv" ? null : code;
    }
}
