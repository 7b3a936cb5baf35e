using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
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
        Build(world, services.Texts, services.Levels.Definitions, services.Levels.Problem, services);
    }

    /// <summary>Builds the level screen over a list of levels by index (a null entry cannot be played).</summary>
    public static void Build(World world, Texts texts, IReadOnlyList<LevelDefinition?> levels) => Build(world, texts, levels, null, null);

    private static void Build(World world, Texts texts, IReadOnlyList<LevelDefinition?> levels, Func<int, string?>? problemOf, GameServices? services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(levels);
        var own = OwnLevel.Playing is { Definition: not null } chosen ? chosen : null;
        if (own is not null)
        {
            // A level of the player's own is the only template of this screen.
            levels = [own.Definition];
        }

        var index = own is null ? GameManager.PlayableLevel(PrefKeys.Level.Get(world.Prefs)) : 0;
        var level = index >= 0 && index < levels.Count ? levels[index] : null;
        if (level is null)
        {
            // Nothing playable here: say why and go back rather than start an empty level.
            MakeCamera(world);
            Debug.LogError($"level {index + 1} cannot be started: {problemOf?.Invoke(index) ?? "no template"}; returning to the menu");
            world.Scenes.RequestLoad(SceneNames.Menu);
            return;
        }

        // Every level's template by its index, so the controller can move on to the next one.
        var catalog = services?.Catalog ?? GameCatalog.Shipped;
        var colours = HazardColours.For(services?.Colours ?? HazardColours.Parse(PrefKeys.Colours.Get(world.Prefs)) ?? ColourScheme.Normal);
        var templates = levels.Select((l, i) => l is null ? null : LevelPrefabBuilder.Build(l, i, catalog, colours)).ToList();
        var fit = MakeCamera(world).GameObject.AddComponent<FloorCameraFit>();
        fit.FloorWidth = level.FloorWidth;
        fit.FloorDepth = level.FloorDepth;
        fit.Fit();

        var light = world.CreateObject("Directional Light").AddComponent<DirectionalLight>();
        light.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        light.Ambient = 0.5f;

        var canvas = UiKit.Canvas(world, "Canvas");
        var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
        manager.GameObject.AddComponent<CoinPickupLog>();
        manager.Levels = templates;
        manager.Own = own;

        // The map keeps the unlocked-difficulty record of every win.
        manager.AddIdComplexity = new MapController().RefreshListComplexity;
        manager.LevelText = LevelPanels.TopBar(world, texts, canvas.Transform, manager);
        var shopButton = BoosterBar.Build(world, texts, canvas.Transform, catalog);
        manager.Tutorial = LevelPanels.Tutorial(world, texts, canvas.Transform, level.Hint);
        manager.RedAlert = LevelPanels.RedAlert(world);
        LevelPanels.DeadEnd(world, texts, canvas.Transform, manager.Tutorial);

        // The shop over everything else; the level stands still while it is open.
        var shopCanvas = UiKit.Canvas(world, "ShopCanvas", 30);
        var shop = ShopPanel.Build(world, texts, shopCanvas.Transform, services is null ? null : RewardedAdsBridge.In(world, services), inLevel: true, catalog,
            services?.AdCoinsPerDay ?? AdCoinsAllowance.DefaultPerDay);
        shopButton.AddListener(shop.ShopEnable);
        if (services is not null)
        {
            AdPanels.BuildLevel(world, texts, canvas.Transform, services, level.Hint);
        }

        var paint = world.CreateObject("Paint");
        var painter = paint.AddComponent<RoutePainter>();
        painter.InkColor = Palette.Route;
        painter.Width = 0.26f;
        paint.SetActive(false);
        var route = world.CreateObject("PathCreator").AddComponent<PathCreator>();
        route.Paint = paint;
        route.Scratch = Sfx.AddLoop(route.GameObject, "scratch", 0.6f, on: false);

        Sound(world, "AudioManager", "alarm");
        Sound(world, "AudioManager2", "arrival");
        // As on every other screen, Escape closes the panel that is open over the level.
        var escape = world.CreateObject("Escape").AddComponent<EscapeCloser>().Then(world.FindIncludingInactive(ShopPanel.WindowName), shop.ShopDisable);
        world.CreateObject("OnExit").AddComponent<OnExit>();
        BindKeys(world, escape, catalog);
        ScreenLandscape.Cards(world, LevelLandscape.Build(world, catalog));
    }

    /// <summary>
    /// The level's keys: Space sends the next prisoner (so it presses no control here), 1 to 5 the
    /// first five boosters in the bar's order, H the hint, R retry, and Escape, with no panel open, the menu.
    /// </summary>
    private static void BindKeys(World world, EscapeCloser escape, GameCatalog catalog)
    {
        world.UI.SpacePresses = false;
        var bar = world.FindIncludingInactive("TopBar")?.Transform;
        var menu = bar?.Find("Menu")?.GameObject.GetComponent<Button>();
        var keys = world.CreateObject("LevelKeys").AddComponent<KeyShortcuts>()
            .Run(Key.Space, ReleaseNext, menu)
            .Press(Key.H, bar?.Find("Hint")?.GameObject.GetComponent<Button>())
            .Press(Key.R, bar?.Find("Retry")?.GameObject.GetComponent<Button>());
        Key[] digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5];
        for (var i = 0; i < catalog.Bar.Count && i < digits.Length; i++)
        {
            keys.Press(digits[i], world.FindIncludingInactive(catalog.Bar[i].Name + "Slot")?.GetComponentInChildren<Button>(includeInactive: true));
        }

        escape.OtherwisePress(menu);
    }

    // A claimed press (Hack or Stun waiting for its target) sends nobody; Space does not either.
    private static void ReleaseNext()
    {
        if (!Engine.Input.IsPointerClaimed)
        {
            World.RequireCurrent().FindComponent<PrisonerControl>()?.ReleaseNext();
        }
    }

    private static Camera MakeCamera(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = GameObject.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Backdrop;
        camera.FieldOfView = CameraFit.FieldOfView;
        return camera;
    }

    private static void Sound(World world, string name, string clip)
    {
        var source = world.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip);
    }
}
