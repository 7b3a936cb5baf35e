/*
 * Checks the English and Russian text tables and the labels that draw on them. Some tests parse
 * the JSON files in the output folder directly; others start a GameWorld with a given system
 * language, load scenes and compare what is shown with the shipped tables, mostly through
 * AssertAllIn. Two stored numbers decide the language: Lng is 0 for Russian and 1 for English, and
 * it counts only when LngS is 1, the mark of a player's own choice. Otherwise the system language
 * decides and Lng is overwritten to match.
 */
using System.Reflection;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Localisation;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Localisation;

public class LanguageTests
{
    private static readonly string[] Scenes = ["Menu", "Game", "GameWin", "GameOver"];

    /// <summary>
    /// Reads lang/&lt;language&gt;.json afresh on each call, from the folder the tests run in, so
    /// these checks see the file itself and not a table some world has already loaded.
    /// </summary>
    private static IReadOnlyDictionary<string, string> Table(string language) =>
        TextTable.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "lang", language + ".json")));

    [Fact]
    public void Both_tables_hold_the_same_keys_and_only_the_empty_status_is_empty()
    {
        var english = Table("en");
        var russian = Table("ru");

        // Sorting both sides makes the order within the files irrelevant; a key missing from
        // either table breaks the equality.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), russian.Keys.Order(StringComparer.Ordinal));
        // MailNone is left out of the check, not required to be empty. Null, empty or blank text
        // under any other key fails with that key as the message.
        Assert.All(english.Where(p => p.Key != TextKeys.MailNone), p => Assert.False(string.IsNullOrWhiteSpace(p.Value), p.Key));
        Assert.All(russian.Where(p => p.Key != TextKeys.MailNone), p => Assert.False(string.IsNullOrWhiteSpace(p.Value), p.Key));
    }

    [Fact]
    public void Every_character_has_a_name_and_a_backstory_of_280_to_380_characters_in_both_languages()
    {
        // Collects the key constants by reflection, so a new story key is found without a list
        // here. GetRawConstantValue works on const fields only, so a public static field of
        // another kind in TextKeys would make this throw.
        var keys = typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Select(static f => (string)f.GetRawConstantValue()!).ToList();
        var stories = keys.Where(static k => k.StartsWith("character.", StringComparison.Ordinal) && k.EndsWith(".story", StringComparison.Ordinal)).ToList();

        // Keeps the checks below from passing on an empty list. Another character means raising
        // this number.
        Assert.Equal(6, stories.Count);
        foreach (var language in new[] { "en", "ru" })
        {
            var table = Table(language);
            // Both bounds are allowed, and Length counts UTF-16 units, spaces and punctuation
            // included.
            Assert.All(stories, k => Assert.InRange(table[k].Length, 280, 380));
            // The name's key is derived from the story's by swapping the ending, so the two must
            // share everything before it.
            Assert.All(stories, k => Assert.Contains(k.Replace(".story", ".name", StringComparison.Ordinal), table.Keys));
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void Every_text_reads_as_finished_no_double_or_stray_spaces_and_each_group_of_buttons_in_one_style(string language)
    {
        var table = Table(language);

        // Only the captions that a number follows keep their trailing space ("Level " and 3).
        string[] numbered = [TextKeys.MenuLevel, TextKeys.GameLevel, TextKeys.WinLevel, TextKeys.LoseLevel];
        foreach (var (key, text) in table)
        {
            Assert.DoesNotContain("  ", text, StringComparison.Ordinal);
            Assert.True(text == text.TrimStart(), $"{language} {key}: '{text}' starts with a space");
            // Works both ways: a numbered caption must end in exactly one space, and any other
            // text in none. "Level" without its space fails under MenuLevel just as "Play " would
            // under MenuPlay.
            Assert.True(numbered.Contains(key) ? text.EndsWith(' ') && !text.EndsWith("  ", StringComparison.Ordinal) : text == text.TrimEnd(),
                $"{language} {key}: '{text}'");
        }

        // The main menu's buttons, the reward screen's, the game-over's and the shop's tabs: each group
        // in sentence case (a capital first letter, the rest as the language writes it), never shouted.
        string[][] groups =
        [
            [TextKeys.MenuPlay, TextKeys.MenuLevels, TextKeys.MenuShop, TextKeys.MenuSettings],
            [TextKeys.WinReplay, TextKeys.WinContinue, TextKeys.WinShop, TextKeys.WinMenu],
            [TextKeys.LoseRetry, TextKeys.LoseMenu],
            [TextKeys.ShopBoosters, TextKeys.ShopCharacters],
        ];
        foreach (var key in groups.SelectMany(static g => g))
        {
            var text = table[key];
            // "Play" passes; "PLAY" fails for want of a lower-case letter and "play" for its first
            // one. Later capitals are not looked at.
            Assert.True(char.IsUpper(text[0]) && text.Skip(1).Any(char.IsLower), $"{language} {key}: '{text}' is not in sentence case");
        }

        // The caption puts the table's own language first, so it differs between the two tables.
        Assert.Equal(language == "ru" ? "Русский/English" : "English/Русский", table[TextKeys.SettingsLanguage]);
    }

    [Fact]
    public void The_english_says_the_numbers_with_their_grammar_and_one_key_keeps_one_meaning()
    {
        var english = Table("en");
        var russian = Table("ru");

        // The word boundary keeps "11 seconds" from matching, as there is none between two digits.
        // In the next pattern the closing boundary lets the correct "2 seconds" through.
        Assert.DoesNotMatch(@"\b1 seconds\b", string.Join('\n', english.Values));
        Assert.DoesNotMatch(@"\b[2-9] second\b", string.Join('\n', english.Values));
        Assert.Equal("Daily reward!", english[TextKeys.BonusDailyAward]);
        Assert.Equal("Персонажи", russian[TextKeys.ShopCharacters]);
        // One key, one meaning: "Buy" is "Купить" in Russian, never "Продолжить".
        Assert.Equal("Купить", russian[TextKeys.ShopBuy]);
    }

    // system language, stored LngS, stored Lng (-1: absent) -> Russian?, Lng afterwards
    [Theory]
    [InlineData("en", -1, -1, false, 1)]
    [InlineData("ru", -1, -1, true, 0)]
    [InlineData("de", -1, -1, false, 1)]
    [InlineData("fr", 0, 0, false, 1)]
    [InlineData("ru", 0, 1, true, 0)]
    [InlineData("en", 1, 0, true, 0)]
    [InlineData("ru", 1, 1, false, 1)]
    public void A_scene_starts_in_the_system_language_until_the_player_chose_one(string system, int chosen, int stored, bool russian, int lngAfter)
    {
        var game = new GameWorld(systemLanguage: system);
        // A -1 leaves the key out of the store altogether, which is a different case from a stored
        // 0.
        if (chosen >= 0)
        {
            PrefKeys.LngS.Set(game.World.Prefs, chosen);
        }

        if (stored >= 0)
        {
            PrefKeys.Lng.Set(game.World.Prefs, stored);
        }

        game.Host.LoadScene("Menu");
        game.Host.Frame();

        Assert.Equal(russian ? "Играть" : "Play", game.Host.Label("PlayGame"));
        // Loading the scene brings Lng into line with the language shown: system "fr" with a
        // stored 0 and no choice made ends at 1.
        Assert.Equal(lngAfter, PrefKeys.Lng.Get(game.World.Prefs));
        // Loading must not create LngS, or the system's language would from then on pass for the
        // player's choice.
        Assert.Equal(chosen >= 0, game.World.Prefs.HasKey("LngS"));
        var language = game.World.FindComponent<locomanager>()!;
        Assert.Equal(russian, language.rus);
        // The two language objects mirror each other: exactly one is active.
        Assert.Equal(russian, language.ruso!.ActiveSelf);
        Assert.Equal(!russian, language.eng!.ActiveSelf);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void Every_label_of_every_scene_holds_the_text_of_its_language(string language)
    {
        var table = language == "ru" ? GameWorld.ShippedRussian : GameWorld.ShippedTexts;
        foreach (var scene in Scenes)
        {
            // A new world for each scene, so no label or setting carries over from the one before.
            var game = new GameWorld(systemLanguage: language);
            game.World.Prefs.SetInt("Level", 2);
            game.Host.LoadScene(scene);
            game.Host.Frame();

            AssertAllIn(game.World, table, scene);
        }
    }

    [Fact]
    public void The_toggle_relabels_every_bound_label_and_placeholder_at_once_and_later_scenes_follow_it()
    {
        var game = new GameWorld(systemLanguage: "en");
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        game.Host.Press("Settings");
        game.Host.Frame();

        // No frame runs between this press and the checks, so the relabelling has to happen within
        // the press itself.
        Assert.True(game.Host.Press("LangToggle"));

        Assert.Equal(0, PrefKeys.Lng.Get(game.World.Prefs));
        Assert.Equal(1, PrefKeys.LngS.Get(game.World.Prefs));
        AssertAllIn(game.World, GameWorld.ShippedRussian, "Menu after the toggle");
        // AssertAllIn looks at Text components, so the input field's placeholder needs a check of
        // its own.
        Assert.Equal("Ваше сообщение", game.World.FindIncludingInactive("Message")!.GetComponent<InputField>()!.Placeholder);
        Assert.Equal("Русский/English", game.Host.Label("LangToggle"));

        // The system language no longer counts; the level caption is written before its number.
        game.StartLevel(3, 1);
        game.Host.Frame();
        Assert.Equal("Уровень 3", game.Host.Label("LevelText"));

        // The second press is made after a reload, so it starts from the stored Russian choice and
        // not from state left in the first menu.
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        game.Host.Press("Settings");
        game.Host.Frame();
        game.Host.Press("LangToggle");
        AssertAllIn(game.World, GameWorld.ShippedTexts, "Menu after two presses");
        Assert.Equal(1, PrefKeys.Lng.Get(game.World.Prefs));
    }

    [Fact]
    public void A_send_status_follows_a_change_of_language()
    {
        var game = new GameWorld(systemLanguage: "ru");
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Assert.Equal("Отправка отзывов не настроена", game.World.FindIncludingInactive("SendStatus")!.GetComponent<Text>()!.Value);

        game.Host.Press("Settings");
        game.Host.Frame();
        game.Host.Press("LangToggle");

        // Read straight after the press: a status already on display must change with the
        // language, not wait until it is next set.
        Assert.Equal("Feedback mail is not set up", game.World.FindIncludingInactive("SendStatus")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Goes through the world's Text components, hidden ones included, so panels nobody has opened
    /// are covered too. A label with a TextKey must show exactly what the table gives for it; the
    /// few without one are checked by their content. The where text only tells the failures apart.
    /// </summary>
    private static void AssertAllIn(World world, Texts table, string where)
    {
        var labels = world.FindComponents<Text>(includeInactive: true);
        // Without this a scene that loaded no labels would pass the loop unchecked.
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var key = label.GetComponent<TextKey>();
            // A label without a key may hold digits or be the level title. An empty one passes as
            // well, since All is true for an empty string.
            if (key is null)
            {
                // Player text, a number, or the level file's own title.
                Assert.True(label.Value.All(char.IsAsciiDigit) || label.Name == "LevelTitle", $"{where}: '{label.Value}' on {label.Name} has no text key");
                continue;
            }

            // A key with a number goes through Format, which puts the number after the caption:
            // "Уровень " and 3 give "Уровень 3".
            var expected = key.Number is { } n ? table.Format(key.Key, n) : table[key.Key];
            Assert.True(expected == label.Value, $"{where}: {label.Name} ({key.Key}) shows '{label.Value}', expected '{expected}'");
            // The expected text comes from the same table, so a bracket in it would get past the
            // comparison above.
            Assert.DoesNotContain("[", label.Value, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_unreadable_russian_table_is_logged_with_its_file_and_line_and_english_shows_instead()
    {
        using var folder = new Chalkline.Tests.Engine.Platform.TempFolder();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "lang", "en.json"), folder.File("en.json"));
        // The third line breaks the JSON. The reader counts lines from 0, hence the "LineNumber:
        // 2" looked for in the log.
        File.WriteAllText(folder.File("ru.json"), "{\n  \"menu.play\": \"Играть\",\n  oops\n}");
        var log = new Chalkline.Engine.Platform.MemoryLog();

        var services = Chalkline.Game.Services.GameServices.Load(new Chalkline.Game.Services.GameConfig { TextsFolder = folder.Path }, log);

        Assert.Contains(log.Entries, e => e.Message.Contains("ru.json", StringComparison.Ordinal) && e.Message.Contains("LineNumber: 2", StringComparison.Ordinal));
        // The line for menu.play is valid and stands before the broken one, yet English shows:
        // nothing read from a damaged file is kept.
        Assert.Equal("Play", services.Russian[TextKeys.MenuPlay]);
    }

    [Fact]
    public void Every_shipped_level_title_is_in_both_tables_and_the_english_one_is_the_files_own()
    {
        var english = Table("en");
        var russian = Table("ru");
        // A slot without a definition is null and has no title to look up.
        var titles = GameWorld.ShippedLevels.Definitions.Where(static d => d is not null).Select(static d => d!.Title).ToList();

        Assert.NotEmpty(titles);
        // A title's key is the prefix followed by the title itself, so renaming a level in its
        // file calls for a new key in both tables, and the English text must repeat the title
        // exactly.
        Assert.All(titles, t => Assert.True(english.TryGetValue(LevelTitles.Key(t), out var e) && e == t, $"level title '{t}' is missing in en.json"));
        Assert.All(titles, t => Assert.True(russian.ContainsKey(LevelTitles.Key(t)), $"level title '{t}' has no Russian text in ru.json"));
        // No title of a level that is gone.
        Assert.All(english.Keys.Where(static k => k.StartsWith(LevelTitles.Prefix, StringComparison.Ordinal)),
            k => Assert.Contains(k[LevelTitles.Prefix.Length..], titles));
    }

    [Fact]
    public void The_menu_shows_the_next_levels_title_in_russian()
    {
        // Nothing is stored about progress, so the next level is the first.
        var game = new GameWorld(systemLanguage: "ru");
        game.Host.LoadScene("Menu");
        game.Host.Frame();

        Assert.Equal("Первые шаги", game.Host.Label("LevelTitle"));
        Assert.Equal("Уровень 1", game.Host.Label("LevelText"));
    }
}
