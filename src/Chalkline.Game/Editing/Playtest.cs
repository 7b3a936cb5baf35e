using Chalkline.Engine;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Scenes;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Editing;

/// <summary>
/// The level being edited, played in the real level screen at the session's difficulty. The route
/// drawn and the taps after it are kept as it goes; a win, a loss, Escape or "Editor" goes back to
/// the editor, whose document was never touched.
/// </summary>
public static class Playtest
{
    public const string BackButton = "BackToEditor";

    public static void Start(World world, EditorSession session)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(session);
        world.Time.TimeScale = 1f;
        PrefKeys.Level.Set(world.Prefs, session.LevelNumber - 1);
        PrefKeys.Complexity.Set(world.Prefs, session.Difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture));
        session.LastPlay = null;
        world.Scenes.RequestLoad(EditorScene.PlayName);
    }

    public static void Build(World world, EditorSession session)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(session);
        GameStatics.Reset();
        world.Time.TimeScale = 1f;
        var levels = new LevelDefinition?[session.LevelNumber];
        levels[^1] = session.Document.Level;
        if (EditorSession.ShippedNumber(session.Document.Target.Path) is null)
        {
            // A level of the player's own plays as My levels plays it: by its title, without the first level's tutorial.
            OwnLevel.Playing = new PlayerLevelEntry(Path.GetFileName(session.Document.Target.Path), session.Document.Level, null);
        }

        var texts = session.TextsFor(world);
        GameScene.Build(world, texts, levels);

        var canvas = UiKit.Canvas(world, "PlaytestCanvas", 40);
        // Just above the booster bar: under the top bar it would cover the tutorial and the dead-end line.
        var back = UiKit.Button(world, texts, canvas.Transform, BackButton, TextKeys.EditorBack, 24, ScreenLayout.BoosterAreaTop - 88, 300, 80,
            Palette.ButtonQuiet, () => Back(world, session), 36f);
        // In a landscape window, under the left column that holds the top bar.
        world.FindIncludingInactive("LevelLandscape")?.GetComponent<LandscapePlacer>()?.Add(back.GameObject.Transform, visible =>
        {
            var column = ScreenLayout.LeftColumn(visible);
            return new UiRect(column.X + ((column.Width - 300f) / 2f), column.Bottom + 24f, 300f, 80f);
        });
        world.CreateObject("PlaytestRecorder").AddComponent<PlaytestRecorder>().Session = session;
    }

    /// <summary>The level screen's ending, in the editor: say what happened (null: the player left) and go back.</summary>
    public static void End(World world, EditorSession session, bool? won)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(session);
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = GameObject.MainCameraTag;
        cameraObject.AddComponent<Camera>().BackgroundColor = Palette.Backdrop;
        if (session.LastPlay is { } play)
        {
            session.LastPlay = play with { Won = won == true };
        }

        var texts = session.TextsFor(world);
        session.Status = won is { } outcome ? texts.Format(outcome ? TextKeys.EditorWon : TextKeys.EditorLost, session.Difficulty) : "";
        world.Scenes.RequestLoad(EditorScene.Name);
    }

    private static void Back(World world, EditorSession session)
    {
        session.Status = "";
        world.Scenes.RequestLoad(EditorScene.Name);
    }
}

/// <summary>Keeps the route drawn in a played level and the taps after it, for "Record solution".</summary>
public sealed class PlaytestRecorder : Behaviour
{
    private readonly List<float> taps = [];
    private float? drawnAt;
    private float startedAt;

    public EditorSession Session { get; set; } = null!;

    protected override void Start() => startedAt = (float)World.Time.TotalTime;

    protected override void Update()
    {
        var now = (float)World.Time.TotalTime;
        if (World.Input.WasKeyPressed(Key.Escape) && World.UI.Focused is null)
        {
            Session.Status = "";
            SceneManager.LoadScene(EditorScene.Name);
            return;
        }

        var route = PathCreator.instance;
        if (drawnAt is null && route is { Ready: true } && route.points.Count >= 2)
        {
            drawnAt = now;
            Keep(route, now);
            return;
        }

        if (drawnAt is { } at && World.Input.PointerBegan && !World.Input.IsPointerClaimed && route is not null)
        {
            taps.Add(now - at);
            Keep(route, now);
        }
    }

    private void Keep(PathCreator? route, float now)
    {
        var points = route is null ? [] : route.points.Select(static p => new FloorPoint(p.X, p.Z)).ToList();
        Session.LastPlay = new PlaytestResult(Session.Difficulty, false, now - startedAt, points, taps.ToList(), Session.Document.Level);
    }
}
