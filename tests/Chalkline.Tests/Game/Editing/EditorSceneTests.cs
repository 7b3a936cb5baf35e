/*
 * Runs the level editor without a display on a copy of one shipped level in a temporary folder.
 * Each test starts with the editor scene already loaded, then presses named controls, taps or
 * drags on the floor, or changes the session's document directly. It runs frames so that the scene
 * follows, and compares document, scene objects and labels. Some tests go on into the play scene
 * and back, and others start margin measurements that run on pool threads and must be waited for.
 * The session is the shared state, as it holds the document, the folders, the difficulty and the
 * last measurement.
 */
using Chalkline.Engine;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.Platform;
using Chalkline.Game.Content;
using Chalkline.Game.Editing;

namespace Chalkline.Tests.Game.Editing;

/// <summary>The editor's screen driven as a player would, headless: its named controls, the pointer on the floor, and a level played from it.</summary>
public sealed class EditorSceneTests : IDisposable
{
    /// <summary>
    /// Holds the copied level and whatever a test saves, so the shipped files are not written to.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("chalkline-editor-");
    private readonly GameWorld game = new();
    private readonly EditorSession session;

    /// <summary>
    /// The order matters: the level file must be in place before the session opens it, and the
    /// scene must be registered with that session before it can be loaded. The player's folder is
    /// merely named here, so tests that put files into it create it first.
    /// </summary>
    public EditorSceneTests()
    {
        File.Copy(Path.Combine(GameWorld.ShippedFolder, "level30.json"), Path.Combine(folder.FullName, "level30.json"));
        var folders = new EditorFolders(folder.FullName, Path.Combine(folder.FullName, "mine"));
        session = new EditorSession(EditorSession.OpenShipped(folders, 30), folders, game.Services);
        EditorScene.Register(game.World, session);
        game.Host.LoadScene(EditorScene.Name);
        game.Host.Frames(2);
    }

    /// <summary>
    /// Asks the document anew on each use. An edit puts a new level in place and leaves the old
    /// object as it was, so a reference kept by a test serves as a snapshot of the earlier state.
    /// </summary>
    private LevelDefinition Level => session.Document.Level;

    /// <summary>
    /// The world is shut down before the folder it works in is deleted.
    /// </summary>
    public void Dispose()
    {
        game.World.Quit();
        folder.Delete(recursive: true);
    }

    [Fact]
    public void The_editor_opens_the_level_as_the_level_screen_builds_it_and_says_it_has_no_problems()
    {
        Assert.DoesNotContain(game.Log.Entries, static e => e.Level >= LogLevel.Warning);
        // Crates and benches carry the Wall tag as well, so they are taken off the count before it
        // is compared with the level's walls.
        Assert.Equal(Level.Walls.Count, game.World.FindAllWithTag("Wall").Length - Level.Props.Count(static p => p.Kind is PropKind.Crate or PropKind.Bench));
        Assert.Equal(3, game.World.FindAllWithTag("Money").Length);
        Assert.Equal(game.Services.Texts["editor.noProblems"], game.Host.Label("Problem1"));
    }

    [Fact]
    public void A_palette_piece_is_placed_by_a_click_on_the_floor_and_undone_by_the_toolbar()
    {
        // The press chooses what the next click on the floor will place; the tap below then puts
        // the coin down.
        Assert.True(game.Host.Press("PlaceCoin"));
        game.Host.Frame();
        game.Host.Tap(game.Host.FromFloor(1.5f, -3.5f));
        game.Host.Frames(3);

        Assert.Equal(4, Level.Coins.Count);
        Assert.Equal(1.5f, Level.Coins[^1].At.X, 1);
        Assert.Equal(-3.5f, Level.Coins[^1].At.Z, 1);
        // The document and the scene are checked separately, since the scene has to be rebuilt
        // from the document after the edit.
        Assert.Equal(4, game.World.FindAllWithTag("Money").Length);
        // The new piece is selected at once, which shows in its property fields being open.
        Assert.NotNull(game.World.FindActive("Field-id"));

        Assert.True(game.Host.Press("Undo"));
        game.Host.Frames(2);
        Assert.Equal(3, Level.Coins.Count);
        Assert.Equal(3, game.World.FindAllWithTag("Money").Length);
    }

    [Fact]
    public void A_piece_is_picked_by_a_click_and_dragged_on_the_grid()
    {
        var coin = Level.Coins[2].At;
        // Nothing is selected beforehand, so the start of the drag also has to pick the coin. The
        // pointer ends 1.21 and -1.19 away, and the grid turns that into 1.2 and -1.2.
        game.Host.Drag([coin.At(), (coin + new FloorPoint(0.6f, -0.62f)).At(), (coin + new FloorPoint(1.21f, -1.19f)).At()], framesPerPoint: 2);
        game.Host.Frames(2);

        Assert.Equal([new PieceRef(PieceKind.Coin, 2)], session.Document.Selection);
        Assert.Equal(coin.X + 1.2f, Level.Coins[2].At.X, 3);
        Assert.Equal(coin.Z - 1.2f, Level.Coins[2].At.Z, 3);

        // The same drag is one step back.
        Assert.True(game.Host.Press("Undo"));
        game.Host.Frame();
        // The pointer passed through a point in between, yet one undo must bring back the starting
        // position and not that halfway one.
        Assert.Equal(coin, Level.Coins[2].At);
    }

    [Fact]
    public void A_typed_field_sets_the_piece_when_enter_is_pressed()
    {
        session.Document.Select(new PieceRef(PieceKind.Guard, 0));
        game.Host.Frames(2);
        Assert.True(game.Host.Press("Field-speed"));
        game.Host.Frame();
        // Clears the old value one character per frame, so that the typed 2.5 stands alone in the
        // field.
        for (var i = 0; i < 4; i++)
        {
            game.Host.Key(Key.Backspace);
            game.Host.Frame();
        }

        game.Host.Type("2.5");
        game.Host.Frame();
        // Enter hands the typed text to the document; the field must then show the value as
        // stored.
        game.Host.Key(Key.Enter);
        game.Host.Frames(2);

        Assert.Equal(2.5f, Level.Guards[0].Patrol.Speed);
        Assert.Equal("2.5", game.Host.Label("Field-speed"));
    }

    [Fact]
    public void A_problem_is_listed_and_its_piece_outlined_in_red()
    {
        session.Document.Select(new PieceRef(PieceKind.Coin, 0));
        // Moves the first coin 10 units to the left, to a place the level check objects to.
        session.Document.MoveSelection(new FloorPoint(-10, 0));
        game.Host.Frames(2);

        // The line starts with the path of the value at fault, which leads from the message to the
        // piece.
        Assert.StartsWith("coins[0].at:", game.Host.Label("Problem1"), StringComparison.Ordinal);
        var red = game.World.FindComponents<Chalkline.Engine.Rendering.LineRenderer>()
            .Where(static l => l.Enabled && l.Material.Color == Chalkline.Game.Ui.Palette.EditorProblem);
        // One outline in the problem colour means that the coin at fault is marked and the other
        // pieces are not.
        Assert.Single(red);
    }

    [Fact]
    public void Play_opens_the_level_screen_and_a_win_there_comes_back_with_the_edits_and_can_be_recorded()
    {
        // The level is changed before playing, so a return to the file's version instead of the
        // edited one would be noticed.
        session.Document.Place(PieceKind.Prop, new FloorPoint(-4, -6.5f));
        var edited = Level;
        session.Difficulty = 3;

        Assert.True(game.Host.Press("Play"));
        game.Host.Frames(2);
        Assert.Equal(EditorScene.PlayName, game.Host.ActiveScene);

        // The returned time is the base for the taps: each release in the solution counts from the
        // moment the route was drawn, and each tap goes to the route's last point.
        var drawn = game.DrawRoute(Level.Solution.Route);
        foreach (var release in Level.Solution.Releases)
        {
            game.TapAt(drawn + release, Level.Solution.Route[^1]);
        }

        // No control is pressed to return. The win itself has to lead back to the editor within 60
        // seconds.
        Assert.True(game.Host.RunUntil(() => game.Host.ActiveScene == EditorScene.Name, 60f));
        game.Host.Frames(2);
        Assert.Same(edited, Level);
        Assert.Equal(game.Services.Texts.Format("editor.won", 3), game.Host.Label("Status"));
        // Game time stands still in the editor, also after a played level in which it was running.
        Assert.Equal(0f, game.World.Time.TimeScale);

        Assert.True(game.Host.Press("Record"));
        game.Host.Frame();
        Assert.NotSame(edited, Level);
        Assert.Equal(Level.Solution.Route[0], edited.Solution.Route[0]);
        Assert.Equal(3, Level.Solution.Releases.Count);
        for (var i = 0; i < 3; i++)
        {
            // Taps land on frames, so the recorded times may differ from the planned ones by up to
            // 0.1.
            Assert.Equal(edited.Solution.Releases[i], Level.Solution.Releases[i], 0.1f);
        }

        // What was recorded is a solution: played back as the tests and autoplay play one, it wins.
        var check = new MarginsRun(Level, session.LevelNumber, game.Services.Texts, game.Log);
        // The measurement runs on another thread, so its result is read after waiting. The index 3
        // is the difficulty the level was played at.
        check.Wait();
        Assert.True(check.Result(3)!.SolutionWins);
    }

    [Fact]
    public void The_margins_are_measured_in_the_background_and_shown_per_difficulty()
    {
        Assert.True(game.Host.Press("Margins"));
        game.Host.Frame();
        Assert.NotNull(session.Margins);
        // Blocks until the measurement is finished; the frames after it let the editor put the
        // result on screen.
        session.Margins!.Wait();
        game.Host.Frames(2);

        for (var d = 1; d <= 3; d++)
        {
            // A missing label becomes an empty text, so the test fails on the comparison and not
            // on a null.
            var line = game.Host.Label($"Margins{d}") ?? "";
            Assert.StartsWith(game.Services.Texts.Format("editor.marginsLine", d), line, StringComparison.Ordinal);
            // Both margins need a sign and two decimals on each side, as in "taps -0.20/+0.35 s,
            // route -0.10/+0.15".
            Assert.Matches(@"taps -\d\.\d\d/\+\d\.\d\d s, route -\d\.\d\d/\+\d\.\d\d", line);
        }
    }

    [Fact]
    public void Save_as_offers_a_free_name_and_refuses_one_another_level_has()
    {
        var mine = session.Folders.Player;
        Directory.CreateDirectory(mine);
        var other = Path.Combine(mine, EditorSession.DefaultNewName + ".json");
        // The content is plain words and not a level, so any overwriting would show when the file
        // is read back.
        File.WriteAllText(other, "another level of the player's");

        Assert.True(game.Host.Press("SaveAs"));
        game.Host.Frame();
        // The default name is taken by the file above, so the offer moves on to the ending -2.
        Assert.Equal(EditorSession.DefaultNewName + "-2", game.Host.Label("SaveName"));
        Assert.True(game.Host.Press("SaveAsConfirm"));
        game.Host.Frames(2);
        Assert.Equal(Path.Combine(mine, EditorSession.DefaultNewName + "-2.json"), session.Document.Target.Path);
        Assert.True(File.Exists(session.Document.Target.Path));

        // The taken name typed by hand is refused with its own line, and the other file stays.
        Assert.True(game.Host.Press("SaveAs"));
        game.Host.Frame();
        Assert.True(game.Host.Press("SaveName"));
        game.Host.Frame();
        // Removes the two-character ending of the offered name, which leaves the name that is
        // already taken.
        for (var i = 0; i < 2; i++)
        {
            game.Host.Key(Key.Backspace);
            game.Host.Frame();
        }

        Assert.True(game.Host.Press("SaveAsConfirm"));
        game.Host.Frames(2);
        Assert.Equal(game.Services.Texts["editor.nameTaken"], game.Host.Label("Status"));
        Assert.Equal("another level of the player's", File.ReadAllText(other));
        // A refused save must also leave the document pointing at its earlier file, or the next
        // plain save would go to the wrong one.
        Assert.Equal(Path.Combine(mine, EditorSession.DefaultNewName + "-2.json"), session.Document.Target.Path);
    }

    [Fact]
    public void Waiting_for_the_margins_never_measures_on_the_waiting_thread_nor_replaces_its_world()
    {
        // With every pool thread busy the run's work is still queued when Wait is called: a wait that
        // ran it in place would make a measuring world current here and retire the editor's.
        using var release = new ManualResetEventSlim();
        var blockers = 0;
        // Adds blocked work items until one has to queue, which shows that no pool thread is free.
        // The limit of 512 keeps the loop from running on without end.
        while (ThreadPool.PendingWorkItemCount == 0 && blockers < 512)
        {
            ThreadPool.QueueUserWorkItem(static r => ((ManualResetEventSlim)r!).Wait(), release);
            blockers++;
        }

        try
        {
            var run = new MarginsRun(Level, session.LevelNumber, game.Services.Texts, game.Log);
            // Can still finish, since the thread pool adds threads when queued work is held up.
            run.Wait();
            Assert.True(run.IsDone);
        }
        finally
        {
            // Runs even when an assertion fails, as the blocked pool threads would otherwise stay
            // stuck for the tests that follow.
            release.Set();
        }

        Assert.False(game.World.IsRetired);
        Assert.Same(game.World, World.Current);
        // One more frame shows that the editor's world still runs, besides being the current one.
        game.Host.Frame();
    }

    [Fact]
    public void A_win_is_not_recorded_once_the_level_was_edited_after_it()
    {
        Assert.True(game.Host.Press("Play"));
        game.Host.Frames(2);
        var drawn = game.DrawRoute(Level.Solution.Route);
        foreach (var release in Level.Solution.Releases)
        {
            game.TapAt(drawn + release, Level.Solution.Route[^1]);
        }

        Assert.True(game.Host.RunUntil(() => game.Host.ActiveScene == EditorScene.Name, 60f));
        game.Host.Frames(2);
        // The wall makes the present level a different one from the level that was won, so the win
        // no longer vouches for it.
        session.Document.Place(PieceKind.Wall, new FloorPoint(0, -1.2f));
        var edited = Level;

        Assert.True(game.Host.Press("Record"));
        game.Host.Frame();
        Assert.Same(edited, Level);
        Assert.Equal(game.Services.Texts["editor.playedBefore"], game.Host.Label("Status"));

        // Undone, the level is the one that was won again, and the win is recorded.
        Assert.True(game.Host.Press("Undo"));
        game.Host.Frame();
        Assert.True(game.Host.Press("Record"));
        game.Host.Frame();
        Assert.Equal(game.Services.Texts.Format("editor.recorded", 3), game.Host.Label("Status"));
    }

    [Fact]
    public void A_level_of_the_players_own_plays_by_its_title_without_the_first_levels_tutorial()
    {
        // A second world with its own session is used, because the level must be opened as a file
        // of the player's and not as the shipped level of the shared session.
        var own = new GameWorld();
        var folders = session.Folders;
        Directory.CreateDirectory(folders.Player);
        var path = Path.Combine(folders.Player, "my-escape.json");
        File.Copy(Path.Combine(folder.FullName, "level30.json"), path);
        var mine = new EditorSession(EditorSession.OpenFile(folders, path), folders, own.Services);
        EditorScene.Register(own.World, mine);
        own.Host.LoadScene(EditorScene.Name);
        own.Host.Frames(2);

        Assert.True(own.Host.Press("Play"));
        own.Host.Frames(2);
        Assert.Equal(EditorScene.PlayName, own.Host.ActiveScene);
        // The title stands where a shipped level would show its number, and the tutorial panel
        // must be absent.
        Assert.Equal(mine.Document.Level.Title, own.Host.Label("LevelText"));
        Assert.Null(own.World.FindActive("TutorialPanel"));

        Assert.True(own.Host.Press(Playtest.BackButton));
        own.Host.Frames(2);
        Assert.Equal(EditorScene.Name, own.Host.ActiveScene);
        // The level being played is held in a static property, so it has to be cleared on leaving
        // or it would carry over into the next level started.
        Assert.Null(Chalkline.Game.LevelPlay.OwnLevel.Playing);
        // Dispose shuts down the shared world alone, so this one is ended here.
        own.World.Quit();
    }

    [Theory]
    [InlineData("Copy", "editor.selectFirst")]
    [InlineData("Delete", "editor.selectFirst")]
    [InlineData("Paste", "editor.nothingCopied")]
    public void A_toolbar_press_that_can_do_nothing_says_why(string button, string line)
    {
        // A newly opened editor has nothing selected and nothing copied, so each of these presses
        // has no work to do. The same level object must remain, with the reason in the status
        // line.
        var before = Level;

        Assert.True(game.Host.Press(button));
        game.Host.Frame();

        Assert.Same(before, Level);
        Assert.Equal(game.Services.Texts[line], game.Host.Label("Status"));
    }
}
