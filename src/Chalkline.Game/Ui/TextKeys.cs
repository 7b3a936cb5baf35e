namespace Chalkline.Game.Ui;

/// <summary>The keys of every visible text, each in the English table (content/lang/en.json).</summary>
public static class TextKeys
{
    public const string MenuTitle = "menu.title";
    public const string MenuSubtitle = "menu.subtitle";
    public const string MenuLevel = "menu.level";
    public const string MenuNoMoreLevels = "menu.no_more_levels";
    public const string MenuPlay = "menu.play";

    public const string GameLevel = "game.level";
    public const string GameMenu = "game.menu";
    public const string GameRetry = "game.retry";
    public const string GameTutorial = "game.tutorial";
    public const string GameDeadEnd = "game.dead_end";

    public const string HackHint = "boosters.hint.hack";
    public const string StunHint = "boosters.hint.stun";

    public const string ShopTitle = "shop.title";
    public const string ShopNote = "shop.note";
    public const string ShopBack = "shop.back";

    public const string WinTitle = "win.title";
    public const string WinContinue = "win.continue";
    public const string WinMenu = "win.menu";

    public const string LoseTitle = "lose.title";
    public const string LoseResult = "lose.result";
    public const string LoseRetry = "lose.retry";
    public const string LoseMenu = "lose.menu";

    // The menu's map, panels and dialogs, and the reward screen.
    public const string MenuLevels = "menu.levels";
    public const string MenuShop = "menu.shop";
    public const string MenuSettings = "menu.settings";
    public const string MapTitle = "map.title";
    public const string MapReset = "map.reset";
    public const string MapResetQuestion = "map.reset.question";
    public const string DifficultyTitle = "difficulty.title";
    public const string DifficultyEasy = "difficulty.easy";
    public const string DifficultyMedium = "difficulty.medium";
    public const string DifficultyHard = "difficulty.hard";
    public const string EndText = "end.text";
    public const string EndRate = "end.rate";
    public const string EndMore = "end.more";
    public const string Yes = "common.yes";
    public const string No = "common.no";
    public const string Close = "common.close";
    public const string Back = "common.back";
    public const string WinLevel = "win.level";
    public const string WinReplay = "win.replay";
    public const string WinShop = "win.shop";
    public const string WinDouble = "win.double";
    public const string WinPlus = "win.plus";
}
