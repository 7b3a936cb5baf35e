/*
 * Checks the level editor's document and session against copies of real level files and against
 * new levels, from edits in memory to the file on disk. Most tests open level 30, select or place
 * pieces, call an edit and then read the immutable-looking state back through Level, Selection,
 * Problems and the undo flags. Tests that save go on to read the file again with LevelReader. The
 * last three work one layer up, where EditorSession and EditorFolders decide which file a level
 * belongs to. Expected numbers come from the content of level 30, so changing that level can fail
 * tests here.
 */
using Chalkline.Game.Content;
using Chalkline.Game.Editing;

namespace Chalkline.Tests.Game.Editing;

public sealed class LevelDocumentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own folder
    /// and Dispose removes it with whatever the test saved there.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("chalkline-editing-");

    public void Dispose() => folder.Delete(recursive: true);

    private static LevelDefinition Shipped(int number) =>
        LevelReader.ReadFile(Path.Combine(AppContext.BaseDirectory, "levels", LevelCatalog.FileNameOf(number - 1)));

    /// <summary>
    /// Copies the level into the test's folder, so that Save writes to the copy and not to the file
    /// beside the test assembly. The number counts from 1 while FileNameOf counts from 0. File.Copy
    /// does not overwrite, so opening the same number twice in one test throws.
    /// </summary>
    private LevelDocument Open(int number, bool shipped = false)
    {
        var path = Path.Combine(folder.FullName, LevelCatalog.FileNameOf(number - 1));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "levels", LevelCatalog.FileNameOf(number - 1)), path);
        return new LevelDocument(LevelReader.ReadFile(path), new EditorTarget(path, shipped, Exists: true));
    }

    [Fact]
    public void Placing_moving_and_resizing_are_each_one_edit_that_undo_and_redo_walk_through()
    {
        var document = Open(30);
        var original = document.Level;

        // The count is read from the level as it was before the edit, which makes it the index of
        // the wall appended to the end.
        var wall = document.Place(PieceKind.Wall, new FloorPoint(-2.04f, 4.96f));
        Assert.Equal(new PieceRef(PieceKind.Wall, original.Walls.Count), wall);
        Assert.Equal([wall], document.Selection);
        // Snapped to the 0.1 grid: the wall is centred on (-2.0, 5.0), one unit either side.
        Assert.Equal(new FloorPoint(-3f, 5f), document.Level.Walls[^1].From);
        Assert.Equal(new FloorPoint(-1f, 5f), document.Level.Walls[^1].To);
        // The level instances are kept so that Assert.Same can compare them below. Undo has to
        // bring back the very same object, which only works while an edit builds a new level and
        // leaves the old one alone.
        var placed = document.Level;

        // The argument is an offset, not a destination: (-3, 5) becomes (-2.5, 4), and the far end
        // goes from (-1, 5) to (-0.5, 4), the point where the drag below takes hold.
        document.MoveSelection(new FloorPoint(0.5f, -1f));
        Assert.Equal(new FloorPoint(-2.5f, 4f), document.Level.Walls[^1].From);
        var moved = document.Level;

        // Dragging the far end is one edit, however many frames the drag took.
        document.BeginDrag(new FloorPoint(-0.5f, 4f), handle: 1);
        // Neither step is on the grid. The last one decides the result, with (1.47, 4.02) snapping
        // to (1.5, 4.0), while the near end stays at (-2.5, 4).
        document.DragTo(new FloorPoint(0.23f, 4.4f));
        document.DragTo(new FloorPoint(1.47f, 4.02f));
        document.EndDrag();
        Assert.Equal(new FloorPoint(1.5f, 4f), document.Level.Walls[^1].To);
        Assert.Equal(new FloorPoint(-2.5f, 4f), document.Level.Walls[^1].From);

        // Three undos take back the resize, the move and the placing in turn; a fourth finds
        // nothing and returns false. Had each DragTo counted as an edit, the first undo would not
        // reach the moved level.
        Assert.True(document.Undo());
        Assert.Same(moved, document.Level);
        Assert.True(document.Undo());
        Assert.Same(placed, document.Level);
        Assert.True(document.Undo());
        Assert.Same(original, document.Level);
        Assert.Empty(document.Selection);
        Assert.False(document.Undo());

        // Redo restores the selection along with the level, so the wall is selected again although
        // the undo had emptied the selection.
        Assert.True(document.Redo());
        Assert.Same(placed, document.Level);
        Assert.Equal([wall], document.Selection);
        Assert.True(document.Redo());
        Assert.True(document.Redo());
        Assert.Equal(new FloorPoint(1.5f, 4f), document.Level.Walls[^1].To);
        Assert.False(document.Redo());

        // A new edit after an undo drops what could have been redone.
        document.Undo();
        // The undo just before made a redo available, so the check below fails if this edit leaves
        // the old redo in place.
        document.MoveSelection(new FloorPoint(0, 1));
        Assert.False(document.CanRedo);
    }

    [Fact]
    public void A_corner_handle_resizes_an_area_and_keeps_the_opposite_corner()
    {
        var document = Open(30);
        document.Select(new PieceRef(PieceKind.FinishZone, 0));
        var before = document.Level.FinishZones[0].Area;

        // Handle 1 of an area is its corner at MaxX, MaxZ. Pulling it by (0.6, 0.2) must add
        // exactly that to width and depth, while MinX and MinZ stay put. The comparisons allow for
        // float rounding by looking at three decimals.
        document.BeginDrag(new FloorPoint(before.MaxX, before.MaxZ), handle: 1);
        document.DragTo(new FloorPoint(before.MaxX + 0.6f, before.MaxZ + 0.2f));
        document.EndDrag();

        var after = document.Level.FinishZones[0].Area;
        Assert.Equal(before.MinX, after.MinX, 3);
        Assert.Equal(before.MinZ, after.MinZ, 3);
        Assert.Equal(before.Width + 0.6f, after.Width, 3);
        Assert.Equal(before.Depth + 0.2f, after.Depth, 3);
    }

    [Fact]
    public void A_drag_that_ends_where_it_began_leaves_nothing_to_undo()
    {
        var document = Open(30);
        document.Select(new PieceRef(PieceKind.Coin, 0));
        var at = document.Level.Coins[0].At;

        // Without a handle the drag carries the whole piece. The coin really is moved 2 units away
        // before it returns, so what counts for the history is where the drag ends and not that
        // something moved on the way.
        document.BeginDrag(at);
        document.DragTo(at + new FloorPoint(2, 0));
        document.DragTo(at);
        document.EndDrag();

        Assert.False(document.CanUndo);
        Assert.Equal(at, document.Level.Coins[0].At);
    }

    [Fact]
    public void Snapping_off_keeps_the_point_as_dropped()
    {
        var document = Open(30);
        // Snapping is on in a fresh document; with it left on, the 0.1 grid would turn this point
        // into about (1.2, 2.3).
        document.Snap = false;
        document.Place(PieceKind.Coin, new FloorPoint(1.234f, 2.345f));
        Assert.Equal(new FloorPoint(1.234f, 2.345f), document.Level.Coins[^1].At);
    }

    [Fact]
    public void Every_problem_is_listed_with_its_piece_and_goes_with_undo()
    {
        var document = Open(30);
        Assert.Empty(document.Problems);

        // Two coins pushed off the floor: both are listed, each naming its own coin.
        document.Select(new PieceRef(PieceKind.Coin, 0));
        // Adding keeps coin 0 selected, so the one move below shifts both coins and a single undo
        // brings both back.
        document.Select(new PieceRef(PieceKind.Coin, 2), add: true);
        document.MoveSelection(new FloorPoint(-20, 0));

        // The order of the list is checked too, and Piece!.Value throws for a problem that names
        // no piece.
        Assert.Equal(
            [(new PieceRef(PieceKind.Coin, 0), "coins[0].at"), (new PieceRef(PieceKind.Coin, 2), "coins[2].at")],
            document.Problems.Select(static p => (p.Piece!.Value, p.Field)));
        Assert.All(document.Problems, static p => Assert.Contains("off the floor", p.Message, StringComparison.Ordinal));

        document.Undo();
        Assert.Empty(document.Problems);
    }

    [Fact]
    public void A_shipped_level_with_problems_is_not_saved_and_the_file_stays_as_it_was()
    {
        var document = Open(30, shipped: true);
        var before = File.ReadAllText(document.Target.Path);
        // Deleting the finish zone leaves a problem on the field "finishZones". On a shipped
        // target that makes Save refuse, where a player's own level would be written with its
        // problems.
        document.Select(new PieceRef(PieceKind.FinishZone, 0));
        document.DeleteSelection();
        Assert.Contains(document.Problems, static p => p.Field == "finishZones");

        Assert.Equal(SaveOutcome.Refused, document.Save());
        Assert.Equal(before, File.ReadAllText(document.Target.Path));
        Assert.True(document.IsDirty);
    }

    [Fact]
    public void A_saved_level_reads_back_as_edited_and_a_level_of_ones_own_may_be_kept_half_done()
    {
        var document = Open(30);
        document.Place(PieceKind.Guard, new FloorPoint(-3, 4.4f));
        // Placing a piece also selects it, so Selection[0] is the new guard.
        document.SetProperty(document.Selection[0], "speed", "2.25");

        Assert.Equal(SaveOutcome.Saved, document.Save());
        Assert.False(document.IsDirty);
        var back = LevelReader.ReadFile(document.Target.Path);
        // Both levels are compared as written text, which covers everything the writer puts out
        // without relying on how the definitions compare themselves.
        Assert.Equal(LevelWriter.Write(document.Level), LevelWriter.Write(back));
        Assert.Equal(2.25f, back.Guards[^1].Patrol.Speed);

        document.Select(new PieceRef(PieceKind.Coin, 1));
        // The coin ends up off the floor. The file is written all the same, and the reader's
        // exception shows that the faulty state did reach the disk.
        document.MoveSelection(new FloorPoint(30, 0));
        Assert.Equal(SaveOutcome.SavedWithProblems, document.Save());
        Assert.Throws<LevelFormatException>(() => LevelReader.ReadFile(document.Target.Path));
    }

    [Fact]
    public void A_pasted_copy_lands_aside_with_fresh_ids_and_no_links_to_the_originals()
    {
        var document = Open(30);
        document.Select(new PieceRef(PieceKind.Laser, 0));
        document.Select(new PieceRef(PieceKind.Coin, 0), add: true);
        document.Copy();

        // Each paste adds one laser and one coin, so the second puts its pieces at laser 3 and
        // coin 4, and only those stay selected. The copies do not land on each other: after two
        // pastes the newest laser lies (1, -1) from its original. Laser ids get the next free
        // suffix, while the pasted coin has no id.
        document.Paste();
        document.Paste();

        var level = document.Level;
        Assert.Equal(4, level.Lasers.Count);
        Assert.Equal(["gate-low-2", "gate-low-3"], level.Lasers.Skip(2).Select(static l => l.Id));
        Assert.All(level.Lasers.Skip(2), static l => Assert.Empty(l.Links));
        Assert.Equal(level.Lasers[0].From + new FloorPoint(1f, -1f), level.Lasers[3].From);
        Assert.Null(level.Coins[^1].Id);
        Assert.Equal([new PieceRef(PieceKind.Laser, 3), new PieceRef(PieceKind.Coin, 4)], document.Selection);
        Assert.Empty(document.Problems);
    }

    [Fact]
    public void Deleting_a_laser_takes_the_links_to_it_too()
    {
        var document = Open(30);
        // The laser that stays is the one whose Links are checked, since a link to the deleted
        // laser would now point at nothing.
        document.Select(new PieceRef(PieceKind.Laser, 1));
        document.DeleteSelection();

        Assert.Equal(["gate-low"], document.Level.Lasers.Select(static l => l.Id));
        Assert.Empty(document.Level.Lasers[0].Links);
        Assert.Empty(document.Problems);
    }

    /// <summary>
    /// A number outside the range is taken but moved to the nearest limit, so a thickness of 35
    /// becomes 20 and -1 becomes 0.05. For the kind Level the index 0 is only a filler, as the
    /// fields belong to the level itself.
    /// </summary>
    [Theory]
    [InlineData(PieceKind.Wall, "thickness", "35", 20f)]
    [InlineData(PieceKind.Wall, "thickness", "-1", 0.05f)]
    [InlineData(PieceKind.Guard, "vision.halfAngle", "400", 180f)]
    [InlineData(PieceKind.RotatingDetector, "period", "0.001", 0.1f)]
    [InlineData(PieceKind.Level, "floor.width", "1e9", 100f)]
    [InlineData(PieceKind.Level, "release 2", "700", 600f)]
    public void A_typed_number_is_held_to_the_level_limits(PieceKind kind, string field, string typed, float kept)
    {
        var document = Open(30);
        var piece = new PieceRef(kind, 0);
        document.SetProperty(piece, field, typed);

        // The value is read back through the field list by name, and Single throws if the name is
        // missing or appears twice.
        var shown = PieceProperties.Fields(document.Level, piece).Single(f => f.Name == field).Value;
        Assert.Equal(kept, float.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), 3);
    }

    /// <summary>
    /// Unlike a number out of range, text that cannot be a value is dropped whole, and no undo step
    /// is left behind.
    /// </summary>
    [Theory]
    [InlineData(PieceKind.Wall, "thickness", "thick")]
    [InlineData(PieceKind.Guard, "mode", "circle")]
    [InlineData(PieceKind.Level, "title", "   ")]
    public void Typed_text_that_is_no_value_of_the_field_changes_nothing(PieceKind kind, string field, string typed)
    {
        var document = Open(30);
        document.SetProperty(new PieceRef(kind, 0), field, typed);

        Assert.False(document.CanUndo);
    }

    [Fact]
    public void Chains_grow_and_shrink_but_keep_two_points()
    {
        var document = Open(30);
        var guard = new PieceRef(PieceKind.Guard, 0);
        // The second argument names the stretch to split: the new point goes in at index 1,
        // halfway between x = -3.6 and x = 3.6.
        document.AddChainPoint(guard, 0);
        Assert.Equal([new FloorPoint(-3.6f, 0.4f), new FloorPoint(0, 0.4f), new FloorPoint(3.6f, 0.4f)], document.Level.Guards[0].Patrol.Points);

        // The first removal goes from three points to two; the second names a point that exists
        // and still must do nothing.
        document.RemoveChainPoint(guard, 1);
        document.RemoveChainPoint(guard, 1);
        Assert.Equal(2, document.Level.Guards[0].Patrol.Points.Count);
    }

    [Fact]
    public void A_box_selects_the_pieces_inside_it()
    {
        var document = Open(30);
        // The exact list also proves that no piece of another kind is caught by the box.
        document.SelectBox(new FloorPoint(-4.5f, -4.5f), new FloorPoint(-3, 2.5f));

        Assert.Equal([new PieceRef(PieceKind.Coin, 0), new PieceRef(PieceKind.Coin, 1)], document.Selection);
    }

    [Fact]
    public void A_recorded_win_becomes_the_solution()
    {
        var document = Open(30);
        // Recorded values are rounded, 3.2004 to 3.2 and 1.234 to 1.23, and the one release time
        // given is repeated to fill all three.
        document.RecordSolution([new FloorPoint(0, -5.7f), new FloorPoint(3.2004f, 6.4f)], [1.234f]);

        Assert.Equal([new FloorPoint(0, -5.7f), new FloorPoint(3.2f, 6.4f)], document.Level.Solution.Route);
        Assert.Equal([1.23f, 1.23f, 1.23f], document.Level.Solution.Releases);
        Assert.True(document.CanUndo);
    }

    [Fact]
    public void A_new_level_is_playable_as_it_starts_and_takes_the_next_free_number()
    {
        var shipped = Directory.CreateDirectory(Path.Combine(folder.FullName, "shipped"));
        // Only level01.json exists, so the next free number is 2. The new level is aimed at the
        // shipped folder, not the player's.
        File.WriteAllText(Path.Combine(shipped.FullName, "level01.json"), "{}");
        var folders = new EditorFolders(shipped.FullName, Path.Combine(folder.FullName, "mine"));

        var document = EditorSession.New(folders);

        Assert.Empty(document.Problems);
        Assert.Equal(Path.Combine(shipped.FullName, "level02.json"), document.Target.Path);
        Assert.Equal(SaveOutcome.Saved, document.Save());
        Assert.Equal(LevelReader.ShippedSchemaPath, LevelReader.ReadFile(document.Target.Path).Schema);
    }

    /// <summary>
    /// Letters, digits, hyphens and underscores are taken, with or without ".json". Path
    /// separators, spaces and an empty name are refused, so a name cannot lead out of the player's
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("my-escape", true)]
    [InlineData("Escape_2.json", true)]
    [InlineData("../escape", false)]
    [InlineData("/tmp/escape", false)]
    [InlineData("", false)]
    [InlineData("a b", false)]
    public void A_name_of_ones_choice_is_a_plain_name_in_the_players_folder(string name, bool taken)
    {
        var folders = new EditorFolders(folder.FullName, Path.Combine(folder.FullName, "mine"));
        var session = new EditorSession(EditorSession.New(folders), folders, new Chalkline.Game.Services.GameServices(LevelCatalog.FromDefinitions([]), GameWorld.ShippedTexts));

        var problem = session.SaveAs(name);

        Assert.Equal(taken, problem is null);
        if (taken)
        {
            // The extension is stripped before it is added, so "Escape_2.json" is expected as
            // itself and not with ".json" twice.
            Assert.Equal(Path.Combine(folders.Player, Path.GetFileNameWithoutExtension(name) + ".json"), session.Document.Target.Path);
            Assert.False(session.Document.Target.IsShipped);
        }
    }

    [Fact]
    public void Save_as_never_writes_over_another_of_the_players_levels_but_keeps_the_levels_own_name()
    {
        var folders = new EditorFolders(folder.FullName, Path.Combine(folder.FullName, "mine"));
        Directory.CreateDirectory(folders.Player);
        var other = Path.Combine(folders.Player, "finished.json");
        File.WriteAllText(other, "kept as it was");
        var session = new EditorSession(EditorSession.New(folders), folders, new Chalkline.Game.Services.GameServices(LevelCatalog.FromDefinitions([]), GameWorld.ShippedTexts));
        var target = session.Document.Target;

        // Both spellings lead to finished.json. A refusal must leave the document's target as it
        // was, or the next Save would go to the other level's file.
        Assert.Equal(SaveNameProblem.Taken, session.SaveAs("finished"));
        Assert.Equal(SaveNameProblem.Taken, session.SaveAs("finished.json"));
        Assert.Equal(target, session.Document.Target);
        Assert.Equal("kept as it was", File.ReadAllText(other));

        // Saved once under a new name, the level may be saved as that name again.
        Assert.Null(session.SaveAs("mine-too"));
        // This puts mine-too.json on disk. The next SaveAs therefore meets an existing file and is
        // allowed only because that file is already the level's own target.
        Assert.Equal(SaveOutcome.Saved, session.Document.Save());
        Assert.Null(session.SaveAs("mine-too"));
        Assert.Equal(Path.Combine(folders.Player, "mine-too.json"), session.Document.Target.Path);
    }
}
