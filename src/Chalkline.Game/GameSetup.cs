using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Scenes;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game;

/// <summary>Registers the game's four scenes with a world, over the services it is handed.</summary>
public static class GameSetup
{
    /// <summary>Reads the levels (refused files are logged and unplayable) and the texts, and registers the scenes.</summary>
    public static GameServices Register(World world, GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = GameServices.Load(config, world.Services.Log);
        Register(world, services);
        return services;
    }

    /// <summary>Registers "Menu", "Game", "GameWin" and "GameOver" over services already made.</summary>
    public static void Register(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        GameLayers.Register();
        world.Scenes.Register(SceneNames.Menu, w => MenuScene.Build(w, services));
        world.Scenes.Register(SceneNames.Game, w => GameScene.Build(w, services));
        world.Scenes.Register(SceneNames.GameWin, w => GameWinScene.Build(w, services));
        world.Scenes.Register(SceneNames.GameOver, w => GameOverScene.Build(w, services));
    }
}
