/*
 * Tests how SystemLanguage arrives at a two-letter language code. ParseLocale is checked alone
 * first; then whole instances are built with a fake variable lookup and a fake UI culture, with
 * the flag that enables locale variables on or off. English is the answer when the deciding source
 * names no usable language.
 */
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Platform;

public class SystemLanguageTests
{
    [Theory]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("en_US", "en")]
    [InlineData("de", "de")]
    [InlineData("pt-BR", "pt")]
    [InlineData("sr@latin", "sr")]
    [InlineData("FR_fr.utf8", "fr")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("iv", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("eng_GB", null)]
    [InlineData("1a_XX", null)]
    public void Locale_names_reduce_to_two_lower_case_letters(string? locale, string? expected)
    {
        // Null means no usable language: "eng_GB" has three letters before the separator, "1a_XX"
        // starts with a digit, and "iv" is rejected although it has two letters.
        Assert.Equal(expected, SystemLanguage.ParseLocale(locale));
    }

    [Theory]
    // LC_ALL beats LC_MESSAGES beats LANG; the first one set decides, even if it is the C locale.
    [InlineData(new[] { "LC_ALL", "ru_RU.UTF-8", "LC_MESSAGES", "de_DE", "LANG", "fr_FR" }, "ru")]
    [InlineData(new[] { "LC_MESSAGES", "de_DE", "LANG", "fr_FR" }, "de")]
    [InlineData(new[] { "LC_ALL", "", "LANG", "fr_FR" }, "fr")]
    [InlineData(new[] { "LC_ALL", "C", "LANG", "fr_FR" }, "en")]
    // Nothing set: ask the UI culture (here "es").
    [InlineData(new string[0], "es")]
    public void Unix_reads_locale_variables_in_order(string[] environment, string expected)
    {
        // The culture is always "es" here, so that result appears only when no variable decided.
        // LC_ALL set to "C" gives "en", not "fr" or "es".
        var language = new SystemLanguage(readLocaleVariables: true, Lookup(environment), () => "es");

        Assert.Equal(expected, language.TwoLetterCode);
    }

    [Theory]
    [InlineData("ja", "ja")]
    [InlineData("iv", "en")] // the invariant culture, which is all invariant globalization gives
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void Elsewhere_the_ui_culture_decides_and_falls_back_to_english(string? culture, string expected)
    {
        // LANG names Russian on purpose: with the flag off it must be ignored, so "ru" would
        // expose a wrong read.
        var language = new SystemLanguage(readLocaleVariables: false, Lookup(["LANG", "ru_RU"]), () => culture);

        Assert.Equal(expected, language.TwoLetterCode);
    }

    [Fact]
    public void The_real_system_language_is_a_two_letter_code()
    {
        Assert.Matches("^[a-z]{2}$", new SystemLanguage().TwoLetterCode);
    }

    /// <summary>
    /// Reads the array as name and value pairs. A name given an empty value yields an empty string
    /// and a missing one yields null, and the LC_ALL case above needs the former.
    /// </summary>
    private static Func<string, string?> Lookup(string[] pairs)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < pairs.Length; i += 2)
        {
            map[pairs[i]] = pairs[i + 1];
        }
        return name => map.TryGetValue(name, out var value) ? value : null;
    }
}
