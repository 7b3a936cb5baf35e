using Chalkline.Engine.Platform;
using Chalkline.Game.Content;
using Chalkline.Game.Menus;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Services;

/// <summary>Where the game finds its content.</summary>
public sealed record GameConfig
{
    /// <summary>The folder of level01.json, level02.json, …; by default "levels" beside the program.</summary>
    public string LevelsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Highest level number read from the folder.</summary>
    public int MaxLevels { get; init; } = LevelCatalog.MaxLevels;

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
/// What the game's scenes and components are handed from outside, in one bundle: the levels and
/// the text tables now; advertisements, analytics, mail and the settings file join it here.
/// </summary>
public sealed class GameServices
{
    public GameServices(LevelCatalog levels, Texts texts)
    {
        Levels = levels ?? throw new ArgumentNullException(nameof(levels));
        Texts = texts ?? throw new ArgumentNullException(nameof(texts));
    }

    public LevelCatalog Levels { get; }

    public Texts Texts { get; }

    /// <summary>The end panel's two outside links.</summary>
    public MenuLinks Links { get; init; } = MenuLinks.None;

    /// <summary>Reads the levels and the language's table from the configured folders (problems are logged).</summary>
    public static GameServices Load(GameConfig config, ILog log)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(log);
        var levels = LevelCatalog.Load(config.LevelsFolder, log, config.MaxLevels);
        return new GameServices(levels, LoadTexts(config, log)) { Links = new MenuLinks(config.RateUrl, config.MoreGamesUrl) };
    }

    /// <summary>The configured language's table.</summary>
    public static Texts LoadTexts(GameConfig config, ILog log)
    {
        ArgumentNullException.ThrowIfNull(config);
        var table = TextTable.Load(TextTable.PathOf(config.TextsFolder, config.Language), log);
        return new Texts(config.Language, table);
    }
}
