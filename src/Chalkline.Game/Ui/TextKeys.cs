/*
 * Names, at compile time, the strings by which the game's texts are looked up in a Texts table. A
 * key put in TextKey.Key is read by TextKey.Apply, as texts[Key] for a plain text or through
 * texts.Format when an argument or a number goes with it. The label holds the key beside the
 * wording, so applying another language's table rewrites it in place. Keys for durations live
 * apart, in SecondsText. There is no state and no order of calls here; the part before the first
 * dot groups the entries.
 */
namespace Chalkline.Game.Ui;

/// <summary>The keys of every visible text, each in the English table (content/lang/en.json).</summary>
public static class TextKeys
{
    /// <summary>
    /// The compiler checks the constant's name but not its string, so a mistyped value still
    /// builds. Change a value together with the entry in every language table that has it.
    /// Constants are also copied into the assemblies that use them, so those must be rebuilt to see
    /// a new value.
    /// </summary>
    public const string MenuTitle = "menu.title";
    public const string MenuSubtitle = "menu.subtitle";
    /// <summary>
    /// For a label with this key, TextKey.ShowNumber(label, 3) stores 3 in Number and Apply calls
    /// texts.Format("menu.level", 3). The number stays on the component, so a later change of table
    /// writes it again. "menu.levels" further down is a different key, one letter longer.
    /// </summary>
    public const string MenuLevel = "menu.level";
    /// <summary>
    /// Some values join words with underscores, as here and in "game.dead_end", while others use
    /// capitals, as in "bonus.dailyBooster". A value therefore can't be worked out from its
    /// constant's name; copy it exactly into the tables.
    /// </summary>
    public const string MenuNoMoreLevels = "menu.no_more_levels";
    public const string MenuPlay = "menu.play";

    /// <summary>
    /// Separate from "menu.level", "win.level" and "lose.level", so each screen can word its level
    /// line in its own way. Editing one entry in a table leaves the other three as they were.
    /// </summary>
    public const string GameLevel = "game.level";
    public const string GameMenu = "game.menu";
    public const string GameRetry = "game.retry";
    public const string GameTutorial = "game.tutorial";
    public const string GameDeadEnd = "game.dead_end";

    /// <summary>
    /// These two hints start with "boosters.", while the boosters' own names and descriptions start
    /// with "booster." in the singular. A search of the tables for one prefix with its dot misses
    /// the other.
    /// </summary>
    public const string HackHint = "boosters.hint.hack";
    public const string StunHint = "boosters.hint.stun";

    public const string ShopTitle = "shop.title";
    /// <summary>
    /// The shop has its own entry for this, beside the shared "common.back" and the editor's
    /// "editor.back". A new wording for one doesn't reach the other two.
    /// </summary>
    public const string ShopBack = "shop.back";

    public const string WinTitle = "win.title";
    public const string WinContinue = "win.continue";
    public const string WinMenu = "win.menu";

    public const string LoseTitle = "lose.title";
    public const string LoseResult = "lose.result";
    public const string LoseWall = "lose.wall";
    public const string LoseRetry = "lose.retry";
    public const string LoseMenu = "lose.menu";

    // The menu's map, panels and dialogs, and the reward screen.
    public const string MenuLevels = "menu.levels";
    public const string MenuShop = "menu.shop";
    public const string MenuSettings = "menu.settings";
    public const string MapTitle = "map.title";
    public const string MapReset = "map.reset";
    /// <summary>
    /// The whole string is one flat key, although it begins with another key, "map.reset". A table
    /// nested by its dots could not hold both a text and a child under "reset", so don't regroup
    /// the entries that way.
    /// </summary>
    public const string MapResetQuestion = "map.reset.question";
    public const string DifficultyTitle = "difficulty.title";
    public const string DifficultyEasy = "difficulty.easy";
    public const string DifficultyMedium = "difficulty.medium";
    public const string DifficultyHard = "difficulty.hard";
    public const string EndText = "end.text";
    public const string EndRate = "end.rate";
    public const string EndMore = "end.more";
    /// <summary>
    /// Yes, No, Close and Back belong to no one screen: their constants carry no group name and
    /// their values start with "common.". A changed wording shows wherever the key is used, so a
    /// screen that needs its own words needs its own key.
    /// </summary>
    public const string Yes = "common.yes";
    public const string No = "common.no";
    public const string PiggyQuestion = "piggy.question";
    public const string Close = "common.close";
    public const string Back = "common.back";
    public const string WinLevel = "win.level";
    public const string WinReplay = "win.replay";
    public const string WinShop = "win.shop";
    public const string WinDouble = "win.double";
    public const string WinPlus = "win.plus";

    public const string LoseLevel = "lose.level";

    public const string SettingsMusic = "settings.music";
    public const string SettingsSound = "settings.sound";
    public const string SettingsLanguage = "settings.language";
    public const string SettingsRate = "settings.rate";
    public const string SettingsAuthors = "settings.authors";
    public const string SettingsFeedback = "settings.feedback";
    public const string SettingsFeedbackText = "settings.feedbackText";
    public const string SettingsSocial = "settings.social";
    public const string SettingsChannel = "settings.channel";
    public const string SettingsChat = "settings.chat";

    public const string MailSubject = "mail.subject";
    public const string MailMessage = "mail.message";
    public const string MailNone = "mail.none";
    public const string MailSend = "mail.send";
    public const string MailSending = "mail.sending";
    public const string MailSent = "mail.sent";
    /// <summary>
    /// From here to MailFailed each outcome of sending has its own key, and MailFailed is the one
    /// whose name gives no cause. A new outcome needs a constant here and an entry in the tables.
    /// </summary>
    public const string MailNotSetUp = "mail.notSetUp";
    public const string MailNotReached = "mail.notReached";
    public const string MailNotTrusted = "mail.notTrusted";
    public const string MailLoginRefused = "mail.loginRefused";
    public const string MailNoSecureConnection = "mail.noSecureConnection";
    public const string MailMessageRefused = "mail.messageRefused";
    public const string MailTimedOut = "mail.timedOut";
    public const string MailFailed = "mail.failed";

    /// <summary>
    /// The hint texts use "hints." in the plural though two of the constants say Hint. HintAsk,
    /// further down, belongs to the same group.
    /// </summary>
    public const string HintsLimit = "hints.limit";
    public const string HintWatch = "hints.watch";
    public const string HintOk = "hints.ok";

    public const string AdTitle = "ads.title";
    public const string AdRewardEarned = "ads.rewardEarned";
    public const string AdUnavailable = "ads.unavailable";

    public const string WinCongratulations = "win.congratulations";

    public const string ShopBoosters = "shop.boosters";
    public const string ShopCharacters = "shop.characters";
    public const string ShopUpgrade = "shop.upgrade";
    public const string ShopBuy = "shop.buy";
    /// <summary>
    /// "shop.select" and "shop.selected" differ by two letters and are both valid keys, so using
    /// one for the other compiles and shows the wrong state.
    /// </summary>
    public const string ShopSelect = "shop.select";
    public const string ShopSelected = "shop.selected";

    /// <summary>
    /// Each booster takes a pair: its name under its own key and its description under the same key
    /// with ".about" added. Adding a booster means adding both.
    /// </summary>
    public const string BoosterMagnet = "booster.magnet";
    public const string BoosterMagnetAbout = "booster.magnet.about";
    public const string BoosterAcceleration = "booster.acceleration";
    public const string BoosterAccelerationAbout = "booster.acceleration.about";
    public const string BoosterInvisibility = "booster.invisibility";
    public const string BoosterInvisibilityAbout = "booster.invisibility.about";
    public const string BoosterHack = "booster.hack";
    public const string BoosterHackAbout = "booster.hack.about";
    public const string BoosterStun = "booster.stun";
    public const string BoosterStunAbout = "booster.stun.about";

    public const string BonusDailyBooster = "bonus.dailyBooster";
    public const string BonusDailyAward = "bonus.dailyAward";
    public const string BonusGetFree = "bonus.getFree";
    public const string BonusReceived = "bonus.received";
    public const string BonusFreeCoins = "bonus.freeCoins";

    /// <summary>
    /// Not the keys SecondsText uses. For 3 seconds in Russian, FormOf(3, true) finds a last digit
    /// from 2 to 4 outside 12 to 14 and returns "duration.few", never "seconds.3".
    /// </summary>
    public const string Seconds1 = "seconds.1";
    public const string Seconds2 = "seconds.2";
    public const string Seconds3 = "seconds.3";
    public const string Seconds4 = "seconds.4";

    /// <summary>
    /// Each character takes three keys, name, story and power, around one lowercase middle part.
    /// That part must be spelled in the tables exactly as here, "johny" with one n included.
    /// </summary>
    public const string CharacterTobinName = "character.tobin.name";
    public const string CharacterTobinStory = "character.tobin.story";
    public const string CharacterTobinPower = "character.tobin.power";
    public const string CharacterKrystalName = "character.krystal.name";
    public const string CharacterKrystalStory = "character.krystal.story";
    public const string CharacterKrystalPower = "character.krystal.power";
    public const string CharacterJackName = "character.jack.name";
    public const string CharacterJackStory = "character.jack.story";
    public const string CharacterJackPower = "character.jack.power";
    public const string CharacterLucyName = "character.lucy.name";
    public const string CharacterLucyStory = "character.lucy.story";
    public const string CharacterLucyPower = "character.lucy.power";
    public const string CharacterChanName = "character.chan.name";
    public const string CharacterChanStory = "character.chan.story";
    public const string CharacterChanPower = "character.chan.power";
    public const string CharacterJohnyName = "character.johny.name";
    public const string CharacterJohnyStory = "character.johny.story";
    public const string CharacterJohnyPower = "character.johny.power";

    // Presentation settings.
    public const string SettingsReduceMotion = "settings.reduceMotion";
    // Answers to presses: a locked map cell, the hint control's question.
    public const string MapLocked = "map.locked";
    public const string HintAsk = "hints.ask";

    // The desktop settings' rows and their values.
    public const string SettingsMusicVolume = "settings.desktop.musicVolume";
    /// <summary>
    /// The constants of this group leave out the "desktop" in their values: SettingsSoundVolume is
    /// "settings.desktop.soundVolume", while SettingsSound is "settings.sound". The two are
    /// separate entries.
    /// </summary>
    public const string SettingsSoundVolume = "settings.desktop.soundVolume";
    public const string SettingsDisplay = "settings.desktop.display";
    public const string SettingsWindowed = "settings.desktop.windowed";
    public const string SettingsFullScreen = "settings.desktop.fullScreen";
    public const string SettingsFrames = "settings.desktop.frames";
    public const string SettingsFramesVSync = "settings.desktop.framesVSync";
    public const string SettingsFramesCap = "settings.desktop.framesCap";
    public const string SettingsFramesUnlimited = "settings.desktop.framesUnlimited";
    public const string SettingsUiScale = "settings.desktop.uiScale";
    public const string SettingsPercent = "settings.desktop.percent";
    public const string SettingsColours = "settings.desktop.colours";
    public const string SettingsColoursNormal = "settings.desktop.coloursNormal";
    public const string SettingsColoursSafe = "settings.desktop.coloursSafe";

    // The shop's notices and its hint row.
    public const string ShopNotEnoughCoins = "shop.not_enough_coins";
    public const string ShopHints = "shop.hints";
    public const string ShopAdCoins = "shop.ad_coins";
    public const string ShopCountFull = "shop.count_full";
    /// <summary>
    /// Goes with ShopAdCoins but is a key of its own, so the row's two texts are translated
    /// separately.
    /// </summary>
    public const string ShopAdCoinsNone = "shop.ad_coins_none";

    // The level editor.
    public const string EditorUndo = "editor.undo";
    public const string EditorRedo = "editor.redo";
    public const string EditorCopy = "editor.copy";
    public const string EditorPaste = "editor.paste";
    public const string EditorDelete = "editor.delete";
    public const string EditorSnap = "editor.snap";
    public const string EditorSnapOnShort = "editor.snapOnShort";
    public const string EditorSave = "editor.save";
    public const string EditorSaveAs = "editor.saveAs";
    /// <summary>
    /// SceneNames has an EditorPlay too, with the value "EditorPlay". Both are string constants, so
    /// the compiler accepts either one where the other is meant: this one is for text, that one for
    /// loading a scene.
    /// </summary>
    public const string EditorPlay = "editor.play";
    public const string EditorDifficulty = "editor.difficulty";
    public const string EditorRecord = "editor.record";
    public const string EditorMargins = "editor.margins";
    public const string EditorLevel = "editor.level";
    public const string EditorPaletteHint = "editor.paletteHint";
    /// <summary>
    /// The "piece." part keeps the names of pieces apart from other editor texts with the same last
    /// word: "editor.piece.level" beside "editor.level", and "editor.piece.route" beside
    /// "editor.route".
    /// </summary>
    public const string EditorPieceLevel = "editor.piece.level";
    public const string EditorPieceStart = "editor.piece.start";
    public const string EditorPiecePrisoner = "editor.piece.prisoner";
    public const string EditorPieceExit = "editor.piece.exit";
    public const string EditorPieceWall = "editor.piece.wall";
    public const string EditorPieceGuard = "editor.piece.guard";
    public const string EditorPieceEye = "editor.piece.eye";
    public const string EditorPieceScanner = "editor.piece.scanner";
    public const string EditorPieceLaser = "editor.piece.laser";
    public const string EditorPieceCoin = "editor.piece.coin";
    public const string EditorPieceProp = "editor.piece.prop";
    public const string EditorPieceHint = "editor.piece.hint";
    public const string EditorPieceRoute = "editor.piece.route";
    public const string EditorAddPoint = "editor.addPoint";
    public const string EditorRemovePoint = "editor.removePoint";
    public const string EditorClose = "editor.close";
    public const string EditorBack = "editor.back";
    public const string EditorSelected = "editor.selected";
    public const string EditorArmed = "editor.armed";
    public const string EditorPlaced = "editor.placed";
    public const string EditorNothingToUndo = "editor.nothingToUndo";
    public const string EditorNothingToRedo = "editor.nothingToRedo";
    public const string EditorSnapOn = "editor.snapOn";
    public const string EditorSnapOff = "editor.snapOff";
    public const string EditorSaved = "editor.saved";
    public const string EditorSavedWithProblems = "editor.savedWithProblems";
    /// <summary>
    /// Saving has four separate texts: saved, saved with problems, not saved and save failed. Code
    /// that reports a save has to choose among them by its result.
    /// </summary>
    public const string EditorNotSaved = "editor.notSaved";
    public const string EditorSaveFailed = "editor.saveFailed";
    public const string EditorSaveAsTitle = "editor.saveAsTitle";
    public const string EditorBadName = "editor.badName";
    public const string EditorCannotPlay = "editor.cannotPlay";
    public const string EditorWon = "editor.won";
    public const string EditorLost = "editor.lost";
    public const string EditorRecorded = "editor.recorded";
    public const string EditorNothingToRecord = "editor.nothingToRecord";
    public const string EditorTarget = "editor.target";
    public const string EditorNoProblems = "editor.noProblems";
    public const string EditorMoreProblems = "editor.moreProblems";
    public const string EditorMarginsTitle = "editor.marginsTitle";
    public const string EditorMarginsLine = "editor.marginsLine";
    public const string EditorMarginsLost = "editor.marginsLost";
    public const string EditorMarginsBar = "editor.marginsBar";
    public const string EditorMeasuring = "editor.measuring";
    public const string EditorUnderBar = "editor.underBar";
    public const string EditorTaps = "editor.taps";
    public const string EditorRoute = "editor.route";

    // The map's page of the player's own levels.
    public const string MapOwn = "map.own";
    /// <summary>
    /// The page's own texts start with "own.", while MapOwn just above stays under "map.", so a
    /// translator has to look in both groups.
    /// </summary>
    public const string OwnEmpty = "own.empty";
    public const string OwnFolder = "own.folder";

    // Second-read mends: what the editor and the player's own levels say.
    public const string EditorNameTaken = "editor.nameTaken";
    /// <summary>
    /// These last entries share the "editor." prefix with the long block above, so look through
    /// both before adding an editor text.
    /// </summary>
    public const string EditorPlayedBefore = "editor.playedBefore";
    public const string EditorSelectFirst = "editor.selectFirst";
    public const string EditorNothingCopied = "editor.nothingCopied";
}
