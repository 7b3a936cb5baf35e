using Chalkline.Engine.Platform;
using Chalkline.Game.Content;
using Chalkline.Game.Platform;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Services;

/// <summary>Where the game finds its content.</summary>
public sealed record GameConfig
{
    /// <summary>The folder of level01.json, level02.json, …; by default "levels" beside the program.</summary>
    public string LevelsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Highest level number read from the folder.</summary>
    public int MaxLevels { get; init; } = LevelCatalog.MaxLevels;

    /// <summary>The folder of the player's own levels (the data folder's "levels"); null reads none.</summary>
    public string? PlayerLevelsFolder { get; init; }

    /// <summary>The folder of the text tables (en.json, …); by default "lang" beside the program.</summary>
    public string TextsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "lang");

    /// <summary>The language whose table the screens show.</summary>
    public string Language { get; init; } = "en";

    /// <summary>The store page where players rate the game; empty: the end panel shows no rating button.</summary>
    public string RateUrl { get; init; } = "";

    /// <summary>The page of the maker's other games; empty: no such button.</summary>
    public string MoreGamesUrl { get; init; } = "";
}

/// <summary>
/// What the game's scenes and components are handed from outside, in one bundle: the levels, both
/// text tables and the scene's language, the menu's links, the feedback mail and the settings' pages;
/// advertisements and analytics.
/// </summary>
public sealed class GameServices
{
    public GameServices(LevelCatalog levels, Texts texts)
    {
        Levels = levels ?? throw new ArgumentNullException(nameof(levels));
        Texts = texts ?? throw new ArgumentNullException(nameof(texts));
        English = texts;
        Russian = texts;
    }

    public LevelCatalog Levels { get; }

    /// <summary>The player's own levels, listed on the map's "My levels" page.</summary>
    public IReadOnlyList<PlayerLevelEntry> PlayerLevels { get; init; } = [];

    /// <summary>Where the player's own levels are read from, shown on that page; null when none are read.</summary>
    public string? PlayerLevelsFolder { get; init; }

    /// <summary>The boosters and characters the game sells and plays.</summary>
    public GameCatalog Catalog { get; init; } = GameCatalog.Shipped;

    /// <summary>The texts a scene's builders write: the scene's language (see <see cref="InLanguage"/>).</summary>
    public Texts Texts { get; }

    public Texts English { get; init; }

    /// <summary>The Russian table, falling back to the English one key by key.</summary>
    public Texts Russian { get; init; }

    /// <summary>The end panel's two outside links.</summary>
    public MenuLinks Links { get; init; } = MenuLinks.None;

    /// <summary>The feedback mail's sender, or null when mail is not set up.</summary>
    public IFeedbackSender? Mail { get; init; }

    /// <summary>The settings panel's pages (store, the maker's page, channel, chat).</summary>
    public LinkSettings Pages { get; init; } = LinkSettings.None;

    /// <summary>The advertisement service, or null: no advertisement loads and the markers say so.</summary>
    public IAdProvider? Ads { get; init; }

    /// <summary>The advertisement unit ids by level index.</summary>
    public AdUnits AdUnits { get; init; } = AdUnits.Default;

    /// <summary>The analytics service, or null: the menu sends nothing.</summary>
    public IAnalytics? Analytics { get; init; }

    /// <summary>How many videos a day the shop pays coins for (settings.json's services.adCoinsPerDay).</summary>
    public int AdCoinsPerDay { get; init; } = Content.AdCoinsAllowance.DefaultPerDay;

    /// <summary>Scripted and measured runs: the analytics check is waited for, so runs repeat.</summary>
    public bool Repeatable { get; init; }

    /// <summary>The level's colours as the command line chose them (<c>--colours</c>), over the player's setting; null leaves it to the setting.</summary>
    public ColourScheme? Colours { get; init; }

    /// <summary>The same services with the colours the command line chose.</summary>
    public GameServices WithColours(ColourScheme? colours) => new(this, colours);

    private GameServices(GameServices from, ColourScheme? colours)
        : this(from.Levels, from.Texts)
    {
        Ads = from.Ads;
        Analytics = from.Analytics;
        Repeatable = from.Repeatable;
        AdUnits = from.AdUnits;
        English = from.English;
        Russian = from.Russian;
        Links = from.Links;
        Mail = from.Mail;
        Pages = from.Pages;
        PlayerLevels = from.PlayerLevels;
        PlayerLevelsFolder = from.PlayerLevelsFolder;
        Catalog = from.Catalog;
        AdCoinsPerDay = from.AdCoinsPerDay;
        Colours = colours;
    }

    /// <summary>The same services with advertisements and analytics.</summary>
    public GameServices WithAds(IAdProvider? ads, IAnalytics? analytics, bool repeatable = false, AdUnits? units = null) =>
        Copy(Texts, Mail, Pages, Links, ads, analytics, repeatable, units ?? AdUnits);

    /// <summary>The same services writing the texts of one language.</summary>
    public GameServices InLanguage(bool russian) => Copy(russian ? Russian : English, Mail, Pages, Links);

    /// <summary>The same services with another mail sender (null: mail is not set up).</summary>
    public GameServices WithMail(IFeedbackSender? mail) => Copy(Texts, mail, Pages, Links);

    /// <summary>
    /// The same services with the mail and pages of a settings file; its store page is also the
    /// end panel's rating link, and its other-games page the end panel's "More games".
    /// </summary>
    public GameServices With(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var links = settings.Links.Store is { } store ? Links with { Rate = store } : Links;
        links = settings.Links.MoreGames is { } more ? links with { MoreGames = more } : links;
        return Copy(Texts, settings.Mail is { } mail ? new SmtpFeedbackSender(mail) : null, settings.Links, links, Ads, Analytics, Repeatable, AdUnits,
            settings.AdCoinsPerDay);
    }

    private GameServices Copy(Texts texts, IFeedbackSender? mail, LinkSettings pages, MenuLinks links) =>
        Copy(texts, mail, pages, links, Ads, Analytics, Repeatable, AdUnits);

    private GameServices Copy(Texts texts, IFeedbackSender? mail, LinkSettings pages, MenuLinks links, IAdProvider? ads, IAnalytics? analytics,
        bool repeatable, AdUnits units, int? adCoinsPerDay = null) => new(Levels, texts)
        {
            AdCoinsPerDay = adCoinsPerDay ?? AdCoinsPerDay,
            Ads = ads,
            Analytics = analytics,
            Repeatable = repeatable,
            AdUnits = units,
            English = English,
            Russian = Russian,
            Links = links,
            Mail = mail,
            Pages = pages,
            Colours = Colours,
            PlayerLevels = PlayerLevels,
            PlayerLevelsFolder = PlayerLevelsFolder,
            Catalog = Catalog,
        };

    /// <summary>Reads the levels and both tables from the configured folders (problems are logged).</summary>
    public static GameServices Load(GameConfig config, ILog log) => Load(config, log, null);

    /// <summary>As <see cref="Load(GameConfig, ILog)"/>, over levels already read from the configured folder when given.</summary>
    public static GameServices Load(GameConfig config, ILog log, LevelCatalog? levelsRead)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(log);
        var levels = levelsRead ?? LevelCatalog.Load(config.LevelsFolder, log, config.MaxLevels);
        var english = LoadTexts(config, log);
        var russian = LoadTexts(config with { Language = "ru" }, log, english);
        return new GameServices(levels, english)
        {
            English = english,
            Russian = russian,
            Links = new MenuLinks(config.RateUrl, config.MoreGamesUrl),
            PlayerLevels = Content.PlayerLevels.Load(config.PlayerLevelsFolder, log),
            PlayerLevelsFolder = config.PlayerLevelsFolder,
        };
    }

    /// <summary>The configured language's table, falling back to another key by key.</summary>
    public static Texts LoadTexts(GameConfig config, ILog log, Texts? fallback = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        var table = TextTable.Load(TextTable.PathOf(config.TextsFolder, config.Language), log);
        return new Texts(config.Language, table, fallback, log);
    }
}
