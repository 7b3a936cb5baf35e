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

    public const string HackHint = "boosters.hint.hack";
    public const string StunHint = "boosters.hint.stun";

    public const string ShopTitle = "shop.title";
    public const string ShopNote = "shop.note";
    public const string ShopBack = "shop.back";

    public const string WinTitle = "win.title";
    public const string WinResult = "win.result";
    public const string WinContinue = "win.continue";
    public const string WinMenu = "win.menu";

    public const string LoseTitle = "lose.title";
    public const string LoseResult = "lose.result";
    public const string LoseRetry = "lose.retry";
    public const string LoseMenu = "lose.menu";
}
