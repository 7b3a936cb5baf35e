using System.Runtime.CompilerServices;
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Menus;
using Chalkline.Game.Scenes;

namespace Chalkline.Game;

/// <summary>Where the game finds its content.</summary>
public sealed record GameConfig
{
    /// <summary>The folder of level01.json, level02.json, …; by default "levels" beside the program.</summary>
    public string LevelsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Highest level number read from the folder.</summary>
    public int MaxLevels { get; init; } = LevelCatalog.MaxLevels;

    /// <summary>The store page where players rate the game; empty: no rating button.</summary>
    public string RateUrl { get; init; } = "";

    /// <summary>The page of the maker's other games; empty: no such button.</summary>
    public string MoreGamesUrl { get; init; } = "";
}

/// <summary>Loads the levels and registers the game's four scenes with a world.</summary>
public static class GameSetup
{
    private static readonly ConditionalWeakTable<World, LevelCatalog> Catalogs = new();

    /// <summary>Reads the levels (refused files are logged and unplayable) and registers "Menu", "Game", "GameWin" and "GameOver".</summary>
    public static LevelCatalog Register(World world, GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(config);
        var catalog = LevelCatalog.Load(config.LevelsFolder, world.Services.Log, config.MaxLevels);
        Register(world, catalog, config);
        return catalog;
    }

    /// <summary>Registers the scenes over levels already read.</summary>
    public static void Register(World world, LevelCatalog catalog, GameConfig? config = null)
    {
        config ??= new GameConfig();
        var links = new MenuLinks(config.RateUrl, config.MoreGamesUrl);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalog);
        Catalogs.AddOrUpdate(world, catalog);
        world.Scenes.Register(MenuScene.Name, w => MenuScene.Build(w, catalog, links));
        world.Scenes.Register(Scenes.GameScene.Name, w => Scenes.GameScene.Build(w, catalog));
        world.Scenes.Register(GameWinScene.Name, w => GameWinScene.Build(w, catalog, links));
        world.Scenes.Register("GameOver", ScreenScenes.BuildGameOver);
    }

    /// <summary>The levels registered with a world, if any.</summary>
    public static LevelCatalog? CatalogOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Catalogs.TryGetValue(world, out var catalog) ? catalog : null;
    }
}
