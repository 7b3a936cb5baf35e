using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Menus;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// The level screen: camera and light, the level controller with its labels, tutorial and red
/// alert, the route controller and its painter, the two sound objects and the quit hook. The level
/// layout itself is spawned by the level controller from the templates built here.
/// </summary>
public static class GameScene
{
    public const string Name = SceneNames.Game;

    public static void Build(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Build(world, services.Texts, services.Levels.Definitions, services.Levels.Problem);
    }

    /// <summary>Builds the level screen over a list of levels by index (a null entry cannot be played).</summary>
    public static void Build(World world, Texts texts, IReadOnlyList<LevelDefinition?> levels) => Build(world, texts, levels, null);

    private static void Build(World world, Texts texts, IReadOnlyList<LevelDefinition?> levels, Func<int, string?>? problemOf)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levels);
        var index = GameManager.PlayableLevel(PrefKeys.Level.Get(world.Prefs));
        var level = index >= 0 && index < levels.Count ? levels[index] : null;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Backdrop;
        camera.FieldOfView = CameraFit.FieldOfView;

        if (level is null)
        {
            // Nothing playable here: say why and go back rather than start an empty level.
            Debug.LogError($"level {index + 1} cannot be started: {problemOf?.Invoke(index) ?? "no template"}; returning to the menu");
            world.Scenes.RequestLoad(SceneNames.Menu);
            return;
        }

        var fit = cameraObject.AddComponent<FloorCameraFit>();
        fit.FloorWidth = level.FloorWidth;
        fit.FloorDepth = level.FloorDepth;
        fit.Fit();

        var light = world.CreateObject("Directional Light").AddComponent<DirectionalLight>();
        light.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        light.Ambient = 0.5f;

        var canvas = UiKit.Canvas(world, "Canvas");
        var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
        manager.Levels = levels.Select(static (l, i) => l is null ? null : LevelPrefabBuilder.Build(l, i)).ToList();

        // The map keeps the unlocked-difficulty record of every win.
        manager.AddIdComplexity = new MapController().RefreshListComplexity;
        manager.LevelText = TopBar(world, texts, canvas.Transform, manager);
        BoosterBar.Build(world, texts, canvas.Transform);
        manager.Tutorial = Tutorial(world, texts, canvas.Transform, level);
        manager.RedAlert = RedAlert(world);
        DeadEnd(world, texts, canvas.Transform, manager.Tutorial);

        var paint = world.CreateObject("Paint");
        var painter = paint.AddComponent<RoutePainter>();
        painter.InkColor = Palette.Route;
        painter.Width = 0.26f;
        paint.SetActive(false);
        world.CreateObject("PathCreator").AddComponent<PathCreator>().Paint = paint;

        Sound(world, "AudioManager", "alarm");
        Sound(world, "AudioManager2", "arrival");
        world.CreateObject("OnExit").AddComponent<OnExit>();
    }

    private static Text TopBar(World world, Texts texts, Transform canvas, GameManager manager)
    {
        var bar = UiKit.Panel(world, canvas, "TopBar", ScreenLayout.TopBarMargin, ScreenLayout.TopBarTop, ScreenLayout.TopBarWidth, ScreenLayout.TopBarHeight, Palette.PanelDark, 48f);

        // A touch on the bar belongs to the bar, so it never sends a prisoner off.
        bar.BlocksPointer = true;
        UiKit.IconButton(world, texts, bar.Transform, "Menu", "back", TextKeys.GameMenu, 16, 10, 130, Palette.ButtonQuiet, manager.LoadMenu);
        UiKit.IconButton(world, texts, bar.Transform, "Retry", "play", TextKeys.GameRetry, ScreenLayout.TopBarWidth - 146, 10, 130, Palette.ButtonWarm, manager.RetryLevel);
        return UiKit.Label(world, texts, bar.Transform, "LevelText", TextKeys.GameLevel, 160, 0, ScreenLayout.TopBarWidth - 320, ScreenLayout.TopBarHeight, 76f, Palette.TextLight);
    }

    private static GameObject Tutorial(World world, Texts texts, Transform canvas, LevelDefinition level)
    {
        var tutorial = world.CreateObject("Tutorial", canvas);
        tutorial.AddComponent<RectTransform>().Stretch();
        // Just under the top bar, in the strip above the floor: the cell and the exit stay in view.
        var panel = UiKit.Panel(world, tutorial.Transform, "TutorialPanel", 40, ScreenLayout.TutorialTop, UiSystem.ReferenceWidth - 80, 108,
            Palette.PanelLight.WithAlpha(0.94f), 34f);
        var text = UiKit.Label(world, texts, panel.Transform, "TutorialText", TextKeys.GameTutorial, 24, 0, UiSystem.ReferenceWidth - 128, 108, 38f, Palette.TextDark);
        text.Wrap = true;

        var hand = UiKit.Icon(world, tutorial.Transform, "Hand", "hand", 0, 0, 150, Palette.TextLight);
        var mover = hand.GameObject.AddComponent<TutorialHand>();
        mover.WorldRoute.AddRange(level.Hint.Select(static p => p.At(0.05f)));

        // Shown by the level controller on the first level only.
        tutorial.SetActive(false);
        return tutorial;
    }

    // Where the tutorial stands: the line that a route ending outside the exits brings up.
    private static void DeadEnd(World world, Texts texts, Transform canvas, GameObject tutorial)
    {
        var panel = UiKit.Panel(world, canvas, "DeadEnd", 40, ScreenLayout.TutorialTop, UiSystem.ReferenceWidth - 80, 108,
            Palette.PanelLight.WithAlpha(0.94f), 34f);
        var text = UiKit.Label(world, texts, panel.Transform, "DeadEndText", TextKeys.GameDeadEnd, 24, 0, UiSystem.ReferenceWidth - 128, 108, 40f, Palette.TextDark);
        text.Wrap = true;
        var hint = world.CreateObject("DeadEndHint").AddComponent<DeadEndHint>();
        hint.Line = panel.GameObject;
        hint.Retry = world.FindIncludingInactive("Retry");
        hint.Tutorial = tutorial;
        panel.GameObject.SetActive(false);
    }

    private static GameObject RedAlert(World world)
    {
        var canvas = UiKit.Canvas(world, "AlertCanvas", 20);
        var alert = UiKit.Fill(world, canvas.Transform, "RedAlert", Palette.Alert);
        alert.GameObject.AddComponent<AlertPulse>().BaseAlpha = Palette.Alert.A;
        alert.GameObject.SetActive(false);
        return alert.GameObject;
    }

    private static void Sound(World world, string name, string clip)
    {
        var source = world.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip);
    }
}
