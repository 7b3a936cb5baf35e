/*
 * Guards the text tables and the labels filled from them. Reflection compares the keys in code
 * with the English table, and the screens are loaded and searched for text that has no key. The
 * remaining tests use small tables to fix the lookup order: the table itself, then its fallback,
 * then the key in brackets. They also cover where a number goes and how a bad or missing file is
 * handled.
 */
using System.Reflection;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Ui;

public class TextsTests
{
    /// <summary>
    /// IsLiteral keeps the constants and skips static readonly fields, so a key added as a public
    /// constant is checked without touching this test.
    /// </summary>
    private static IEnumerable<string> KeysOfTheCode() =>
        typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(static f => f.IsLiteral)
            .Select(static f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void Every_key_the_code_uses_is_in_the_english_table()
    {
        var english = GameWorld.ShippedTexts;

        Assert.Equal("en", english.Language);
        // Assert.All passes on an empty sequence, so this keeps the next check from succeeding
        // with nothing to compare.
        Assert.NotEmpty(KeysOfTheCode());
        Assert.All(KeysOfTheCode(), key => Assert.True(english.Contains(key), $"{key} is missing from en.json"));
    }

    [Theory]
    [InlineData("Menu", 1)]
    [InlineData("Game", 1)]
    [InlineData("GameWin", 2)]
    [InlineData("GameOver", 2)]
    public void Every_text_a_screen_shows_comes_from_the_table_by_its_key(string scene, int levelNumber)
    {
        var game = new GameWorld();
        // The stored level is one less than the row's number here, so 1 is stored as 0.
        game.World.Prefs.SetInt("Level", levelNumber - 1);
        game.Host.LoadScene(scene);
        game.Host.Frame();

        // Hidden panels are included, because their labels would otherwise go unchecked until a
        // player opened them.
        var labels = game.World.FindComponents<Text>(includeInactive: true);
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var key = label.GameObject.GetComponent<TextKey>();
            if (key is null)
            {
                // Only numbers, lines written later and the level file's own title are no table texts.
                Assert.True(label.Value.All(char.IsAsciiDigit) || label.Name == "LevelTitle", $"'{label.Value}' on {label.Name} has no text key");
                continue;
            }

            Assert.True(GameWorld.ShippedTexts.Contains(key.Key), $"{key.Key} on {label.Name}");
            var texts = GameWorld.ShippedTexts;
            // The expected text comes from the same table, so rewording an entry does not break
            // the test; a label written without its table does.
            Assert.Equal(key.Number is { } n ? texts.Format(key.Key, n) : texts[key.Key], label.Value);
        }
    }

    [Fact]
    public void A_label_keeps_its_key_and_its_number_when_written_from_another_table()
    {
        var game = new GameWorld().StartLevel(4, 1);
        game.Host.Frame();
        // Holds just the two keys applied below and has no fallback, so the results can only come
        // from this table.
        var other = new Texts("xx", new Dictionary<string, string>
        {
            [TextKeys.GameLevel] = "Niveau ",
            [TextKeys.GameRetry] = "Encore",
        });

        var level = game.World.FindActive("LevelText")!.GetComponent<TextKey>()!;
        // The button's label is a child named "Text", while LevelText carries its key itself.
        var retry = game.World.FindActive("Retry")!.Transform.Find("Text")!.GameObject.GetComponent<TextKey>()!;
        level.Apply(other);
        retry.Apply(other);

        Assert.Equal("Niveau 4", game.Host.Label("LevelText"));
        Assert.Equal(4, level.Number);
        Assert.Equal("Encore", retry.GameObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// With "{0}" the number replaces the mark; without it the number is appended with no space
    /// added, which is why "Level " ends in one.
    /// </summary>
    [Theory]
    [InlineData("Level ", 3, "Level 3")]
    [InlineData("Level {0} cleared", 12, "Level 12 cleared")]
    [InlineData("{0}", -1, "-1")]
    public void A_number_takes_its_place_in_the_text_or_follows_it(string text, int number, string shown)
    {
        var texts = new Texts("en", new Dictionary<string, string> { ["k"] = text });

        Assert.Equal(shown, texts.Format("k", number));
    }

    [Fact]
    public void A_key_missing_in_russian_shows_english_and_one_missing_in_both_shows_in_brackets_each_logged_once()
    {
        var log = new MemoryLog();
        // Both tables write to one log, so the total at the end covers misses reported by either.
        var english = new Texts("en", new Dictionary<string, string> { ["a"] = "Back" }, log: log);
        var russian = new Texts("ru", new Dictionary<string, string> { ["b"] = "Назад" }, english, log);

        Assert.Equal("Назад", russian["b"]);
        Assert.Equal("Back", russian["a"]);
        Assert.Equal("Back", russian["a"]);
        Assert.Equal("[c]", russian["c"]);
        // A missing key has no place for a number, so the number follows the brackets.
        Assert.Equal("[c]7", russian.Format("c", 7));
        Assert.Equal("[c]", english["c"]);

        Assert.Single(log.Entries, e => e.Message == "text 'a' is missing in ru; the en text is shown");
        Assert.Single(log.Entries, e => e.Message == "text 'c' is missing in every table");
        // "a" was looked up twice and "c" three times, once directly in English, yet each left a
        // single entry.
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void Without_tables_a_label_shows_its_bare_key()
    {
        // Without tables the key appears bare; brackets mark a key that real tables lack.
        Assert.Equal("menu.title", Texts.KeysOnly[TextKeys.MenuTitle]);
        Assert.Equal("game.level7", Texts.KeysOnly.Format(TextKeys.GameLevel, 7));
    }

    /// <summary>
    /// The third row matters most: a repeated key is refused, where a lenient reader would silently
    /// keep one of the two values.
    /// </summary>
    [Theory]
    [InlineData("[\"menu.title\"]", "one object")]
    [InlineData("{\"menu.title\": 3}", "menu.title: must be a text")]
    [InlineData("{\"a\": \"x\", \"a\": \"y\"}", "a: given twice")]
    [InlineData("{\"a\": ", "not JSON")]
    public void A_malformed_table_is_refused_saying_why(string json, string why)
    {
        var e = Assert.Throws<FormatException>(() => TextTable.Parse(json));

        // Only a part of the message is compared, so the wording around the reason may change.
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_table_is_logged_and_leaves_every_label_showing_its_key()
    {
        var log = new MemoryLog();

        // Unlike Parse, Load does not throw for a missing file: it logs the refusal by file name
        // and returns an empty table, so the game can still start.
        var table = TextTable.Load(Path.Combine(AppContext.BaseDirectory, "lang", "zz.json"), log);

        Assert.Empty(table);
        Assert.True(log.Contains("text table refused: zz.json"));
    }
}
