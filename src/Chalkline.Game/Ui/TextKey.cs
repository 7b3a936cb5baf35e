using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Ui;

/// <summary>
/// The key a label was built with, and the number shown with it, so the label can be written
/// again from another table.
/// </summary>
public sealed class TextKey : Component
{
    public string Key { get; set; } = "";

    /// <summary>The number shown with the text, if any ("Level " and 3).</summary>
    public int? Number { get; set; }

    /// <summary>What goes in the text's place for a number when it is more than a number ("3 seconds"), written for each table.</summary>
    public Func<Texts, string>? Argument { get; set; }

    public Texts Texts { get; set; } = Texts.KeysOnly;

    /// <summary>Writes the label from <paramref name="texts"/> (and keeps that table for a later number).</summary>
    public void Apply(Texts texts)
    {
        Texts = texts ?? throw new ArgumentNullException(nameof(texts));
        var label = GameObject.GetComponent<Text>();
        if (label is not null)
        {
            label.Value = Argument is { } argument ? texts.Format(Key, argument(texts)) : Number is { } n ? texts.Format(Key, n) : texts[Key];
        }
    }

    /// <summary>Shows a number with a label's text; a label built without a key gets the number appended.</summary>
    public static void ShowNumber(Text label, int number)
    {
        ArgumentNullException.ThrowIfNull(label);
        var key = label.GameObject.GetComponent<TextKey>();
        if (key is null)
        {
            label.Value += number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }

        key.Number = number;
        key.Apply(key.Texts);
    }
}
