using System.Globalization;

namespace Chalkline.Game.Ui;

/// <summary>
/// A number of seconds in words with the noun its number takes: "1 second", "3 seconds"; in
/// Russian the three forms after a number ("1 секунду", "3 секунды", "5 секунд") and the one a
/// fraction takes ("2,5 секунды"), all in the case that follows "на" or "длится".
/// </summary>
public static class SecondsText
{
    public const string One = "duration.one";
    public const string Few = "duration.few";
    public const string Many = "duration.many";
    public const string Fraction = "duration.fraction";

    /// <summary>Two durations in a row ("3 seconds and 2 seconds").</summary>
    public const string Pair = "duration.pair";

    public static string Say(Texts texts, float seconds)
    {
        ArgumentNullException.ThrowIfNull(texts);
        // A tenth of a second is as fine as a player reads it; 2.01 s reads as 2 seconds.
        var tenths = (long)MathF.Round(seconds * 10f);
        var whole = tenths % 10 == 0;
        var russian = texts.Language == "ru";
        var number = whole
            ? (tenths / 10).ToString(CultureInfo.InvariantCulture)
            : (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture).Replace('.', russian ? ',' : '.');
        return texts.Format(FormOf(whole ? tenths / 10 : -1, russian), number);
    }

    /// <summary>Several durations joined as the language joins them.</summary>
    public static string SayAll(Texts texts, IReadOnlyList<float> seconds)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(seconds);
        var said = Say(texts, seconds.Count > 0 ? seconds[0] : 0f);
        for (var i = 1; i < seconds.Count; i++)
        {
            said = texts[Pair].Replace("{0}", said, StringComparison.Ordinal).Replace("{1}", Say(texts, seconds[i]), StringComparison.Ordinal);
        }

        return said;
    }

    /// <summary>The key of the noun's form after a whole number (-1: a fraction).</summary>
    public static string FormOf(long whole, bool russian)
    {
        if (whole < 0)
        {
            return russian ? Fraction : Many;
        }

        if (!russian)
        {
            return whole == 1 ? One : Many;
        }

        var lastTwo = whole % 100;
        var last = whole % 10;
        return last == 1 && lastTwo != 11 ? One
            : last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? Few
            : Many;
    }
}
