using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Localisation;
using Chalkline.Game.Menus;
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
        ArgumentNullException.ThrowIfNull(services);
        Register(world, () => services);
    }

    /// <summary>
    /// Registers the four scenes over services asked for only when a scene is first built, so they
    /// can still be loading (while the window opens).
    /// </summary>
    public static void Register(World world, Func<GameServices> services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        GameLayers.Register();
        world.Scenes.Register(SceneNames.Menu, w => Build(w, services(), SceneNames.Menu, MenuScene.Build));
        world.Scenes.Register(SceneNames.Game, w => Build(w, services(), SceneNames.Game, GameScene.Build));
        world.Scenes.Register(SceneNames.GameWin, w => Build(w, services(), SceneNames.GameWin, GameWinScene.Build));
        world.Scenes.Register(SceneNames.GameOver, w => Build(w, services(), SceneNames.GameOver, GameOverScene.Build));
    }

    // Every scene starts with its language (the builders write its texts, the level controller appends
    // to them) and its sound object; the scene's own builder comes after.
    private static void Build(World world, GameServices services, string scene, Action<World, GameServices> build)
    {
        var russian = locomanager.Decide(world);
        var language = world.CreateObject("Localisation").AddComponent<locomanager>();
        language.Bind(services.English, services.Russian, russian, scene);
        var sound = SettingsPanel.BuildSound(world, menu: scene == SceneNames.Menu, music: scene is SceneNames.Menu or SceneNames.Game);
        build(world, services.InLanguage(russian));

        // The screen's one-shot sounds are made with it, so a first coin or booster makes nothing mid-play.
        Sfx.Prepare(world, SoundSynth.ClipNames.Except(SoundSynth.LoopClips));

        // Every button of the screen clicks, while sound effects are on.
        foreach (var button in world.FindComponents<Engine.UI.Button>(includeInactive: true))
        {
            button.AddListener(sound.Click);
        }
    }
}
