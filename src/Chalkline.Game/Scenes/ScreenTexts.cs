/*
 * Holds a fixed table of two-language texts and answers lookups by key. For binds the language
 * once and returns a function that passes each key to Get, so builders need not know which
 * language is in use. Nothing here changes the table after it is initialised.
 */
namespace Chalkline.Game.Scenes;

/// <summary>The texts of the screens around a level, by key, in English and Russian.</summary>
public static class ScreenTexts
{
    /// <summary>
    /// Keys compare ordinally, so case counts: Get("menu.shop", false) gives "Магазин", while
    /// Get("menu.Shop", true) finds no entry and returns "menu.Shop". The indexer syntax lets a
    /// repeated key silently replace the earlier entry instead of throwing. Texts come back exactly
    /// as stored: the {0} in "piggy.question" is left for the caller to fill, and "Level " keeps
    /// its trailing space.
    /// </summary>
    private static readonly Dictionary<string, (string English, string Russian)> Table = new(StringComparer.Ordinal)
    {
        ["menu.title"] = ("CHALKLINE", "CHALKLINE"),
        ["menu.subtitle"] = ("Draw the way out", "Нарисуй путь на волю"),
        ["menu.level"] = ("Level ", "Уровень "),
        ["menu.play"] = ("PLAY GAME", "Играть"),
        ["menu.levels"] = ("level  menu", "Меню уровней"),
        ["menu.shop"] = ("Shop", "Магазин"),
        ["menu.settings"] = ("SETTINGS", "Настройки"),
        ["map.title"] = ("Levels", "Уровни"),
        ["map.reset"] = ("Reset progress", "Сбросить прогресс"),
        ["map.reset.question"] = ("Reset all progress? Coins and the piggy bank stay.", "Сбросить весь прогресс? Монеты и копилка сохранятся."),
        ["difficulty.title"] = ("Choose the difficulty", "Выберите сложность"),
        ["difficulty.easy"] = ("Easy", "Легкий"),
        ["difficulty.medium"] = ("Medium", "Средний"),
        ["difficulty.hard"] = ("Hard", "Тяжелый"),
        ["end.text"] = (
            "Unfairly prisoners thank you for salvation! New levels are released every month. While you can complete the levels at the medium and hard level!",
            "Несправедливо заключенные благодарят вас за спасение! Новые уровни выходят каждый месяц. Пока можете пройти уровни на среднем и тяжелом уровне!"),
        ["end.rate"] = ("Rate us", "Оценить"),
        ["end.more"] = ("More games", "Другие игры"),
        ["piggy.question"] = ("Break the piggy bank and get {0} coins?", "Разбить копилку? Вы получите монет: {0}"),
        ["common.yes"] = ("Yes", "Да"),
        ["common.no"] = ("No", "Нет"),
        ["common.close"] = ("Close", "Закрыть"),
        ["common.back"] = ("Back", "Назад"),
        ["win.title"] = ("ESCAPED!!", "Пройден!!"),
        ["win.level"] = ("Level ", "Уровень "),
        ["win.continue"] = ("Continue", "Продолжить"),
        ["win.replay"] = ("Replay", "Переиграть"),
        ["win.menu"] = ("Main menu", "Меню"),
        ["win.shop"] = ("Shop", "Магазин"),
        ["win.double"] = ("Double reward", "Удвоить награду"),
    };

    /// <summary>
    /// A view over the table's own keys, not a copy; one key covers both languages.
    /// </summary>
    public static IEnumerable<string> Keys => Table.Keys;

    /// <summary>The text of a key in English or Russian; an unknown key shows as itself.</summary>
    public static string Get(string key, bool english) =>
        Table.TryGetValue(key, out var texts) ? english ? texts.English : texts.Russian : key;

    /// <summary>The lookup the builders take, for one language.</summary>
    public static Func<string, string> For(bool english) => key => Get(key, english);
}
