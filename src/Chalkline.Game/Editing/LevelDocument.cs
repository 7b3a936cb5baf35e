using Chalkline.Game.Content;

namespace Chalkline.Game.Editing;

/// <summary>
/// The level being edited: the level as it stands, what is selected, the edits that can be undone
/// and redone, the grid, the problems the validator finds after every edit, and where it is saved.
/// Every edit replaces the level with a new one, so undo keeps the levels before it as they were.
/// A drag is one edit: it starts, follows the pointer, and is kept (or dropped) when it ends.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>The grid pieces snap to, in floor units.</summary>
    public const float Grid = 0.1f;

    /// <summary>Where a pasted copy lands from its original, so it is seen beside it.</summary>
    public static readonly FloorPoint PasteOffset = new(0.5f, -0.5f);

    private readonly Stack<(LevelDefinition Level, IReadOnlyList<PieceRef> Selection)> undo = new();
    private readonly Stack<(LevelDefinition Level, IReadOnlyList<PieceRef> Selection)> redo = new();
    private (LevelDefinition Level, IReadOnlyList<PieceRef> Selection)? dragStart;
    private FloorPoint dragFrom;
    private int dragHandle = -1;
    private LevelDefinition? clipboardSource;
    private IReadOnlyList<PieceRef> clipboard = [];
    private int pasteCount;

    public LevelDocument(LevelDefinition level, EditorTarget target)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(target);
        Level = level;
        Target = target;
        SavedLevel = target.Exists ? level : null;
        Problems = LevelProblems.Find(level);
    }

    public LevelDefinition Level { get; private set; }

    /// <summary>Where the level is saved, and whether it is one of the shipped ones.</summary>
    public EditorTarget Target { get; private set; }

    /// <summary>The level as it was last saved (or opened); null for a level never saved.</summary>
    public LevelDefinition? SavedLevel { get; private set; }

    public bool IsDirty => !ReferenceEquals(Level, SavedLevel);

    public IReadOnlyList<PieceRef> Selection { get; private set; } = [];

    public bool Snap { get; set; } = true;

    public IReadOnlyList<LevelProblem> Problems { get; private set; }

    /// <summary>Grows with every change of the level or the selection, so views know when to draw again.</summary>
    public int Version { get; private set; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    public bool IsDragging => dragStart is not null;

    /// <summary>Whether the selection holds a piece that can be copied or deleted (the cell and the level's own fields cannot).</summary>
    public bool HasListPieces => Selection.Any(static p => p.IsListEntry);

    /// <summary>Whether something was copied to paste.</summary>
    public bool CanPaste => clipboardSource is not null && clipboard.Count > 0;

    public FloorPoint Snapped(FloorPoint p) => Snap ? new FloorPoint(OnGrid(p.X), OnGrid(p.Z)) : p;

    public void Select(PieceRef? piece, bool add = false)
    {
        var selection = add ? Selection.ToList() : [];
        if (piece is { } p && LevelPieces.Exists(Level, p))
        {
            if (add && selection.Contains(p))
            {
                selection.Remove(p);
            }
            else
            {
                selection.Add(p);
            }
        }

        SetSelection(selection);
    }

    /// <summary>Selects every piece whose outline lies inside the box between two floor points.</summary>
    public void SelectBox(FloorPoint a, FloorPoint b, bool add = false)
    {
        var min = new FloorPoint(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z));
        var max = new FloorPoint(MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
        var box = new FloorRect(FloorPoint.Lerp(min, max, 0.5f), max.X - min.X, max.Z - min.Z);
        var inside = LevelPieces.All(Level).Where(p =>
        {
            var (lo, hi) = LevelPieces.Bounds(Level, p);
            return box.Contains(lo) && box.Contains(hi);
        });
        SetSelection(add ? Selection.Union(inside).ToList() : inside.ToList());
    }

    /// <summary>Places a new piece of a palette kind at a floor point and selects it.</summary>
    public PieceRef Place(PieceKind kind, FloorPoint at)
    {
        var (level, piece) = LevelPieces.Place(Level, kind, Snapped(at));
        Apply(level, [piece]);
        return piece;
    }

    /// <summary>Moves every selected piece by the same distance: one edit.</summary>
    public void MoveSelection(FloorPoint delta)
    {
        if (Selection.Count == 0)
        {
            return;
        }

        Apply(MovedSelection(Level, Snapped(delta)), Selection);
    }

    /// <summary>
    /// Starts a drag at a floor point: of one handle of the only selected piece when
    /// <paramref name="handle"/> is 0 or more, else of the whole selection.
    /// </summary>
    public void BeginDrag(FloorPoint at, int handle = -1)
    {
        dragStart = (Level, Selection);
        dragFrom = at;
        dragHandle = handle;
    }

    /// <summary>The drag follows the pointer; the level shows it at once and is checked, and the edit is kept when the drag ends.</summary>
    public void DragTo(FloorPoint at)
    {
        if (dragStart is not { } start)
        {
            return;
        }

        var level = dragHandle >= 0 && start.Selection.Count == 1
            ? LevelPieces.SetHandle(start.Level, start.Selection[0], dragHandle, Snapped(at))
            : MovedSelection(start.Level, Snapped(at - dragFrom), start.Selection);
        Level = level;
        Problems = LevelProblems.Find(level);
        Version++;
    }

    public void EndDrag()
    {
        if (dragStart is not { } start)
        {
            return;
        }

        dragStart = null;
        dragHandle = -1;
        if (Equivalent(start.Level, Level))
        {
            Level = start.Level;
            Version++;
            return;
        }

        undo.Push(start);
        redo.Clear();
        Version++;
    }

    public void DeleteSelection()
    {
        var gone = Selection.Where(static p => p.IsListEntry).ToList();
        if (gone.Count == 0)
        {
            return;
        }

        Apply(LevelPieces.Remove(Level, gone), []);
    }

    public void Copy()
    {
        clipboardSource = Level;
        clipboard = Selection.Where(static p => p.IsListEntry).ToList();
        pasteCount = 0;
    }

    /// <summary>Adds copies of what was copied, a little aside of the originals (further aside at each paste), and selects them.</summary>
    public void Paste()
    {
        if (clipboardSource is null || clipboard.Count == 0)
        {
            return;
        }

        pasteCount++;
        var offset = new FloorPoint(PasteOffset.X * pasteCount, PasteOffset.Z * pasteCount);
        var (level, pieces) = LevelPieces.Duplicate(Level, clipboardSource, clipboard, offset);
        Apply(level, pieces);
    }

    /// <summary>Sets a field of the properties panel on a piece (the level's own fields on <see cref="PieceRef.Level"/>).</summary>
    public void SetProperty(PieceRef piece, string name, string value)
    {
        var level = PieceProperties.Set(Level, piece, name, value);
        if (!ReferenceEquals(level, Level))
        {
            Apply(level, Selection);
        }
    }

    public void AddChainPoint(PieceRef piece, int after) => Apply(LevelPieces.AddChainPoint(Level, piece, after), Selection);

    public void RemoveChainPoint(PieceRef piece, int point) => Apply(LevelPieces.RemoveChainPoint(Level, piece, point), Selection);

    /// <summary>Stores a route and release taps that won as the level's solution: one edit.</summary>
    public void RecordSolution(IReadOnlyList<FloorPoint> route, IReadOnlyList<float> releases)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(releases);
        var taps = releases.Take(LevelReader.PrisonerCount).Select(static t => MathF.Round(t, 2)).ToList();
        while (taps.Count < LevelReader.PrisonerCount)
        {
            taps.Add(taps.Count == 0 ? 0f : taps[^1]);
        }

        var points = route.Select(static p => new FloorPoint(MathF.Round(p.X, 2), MathF.Round(p.Z, 2))).ToList();
        Apply(Level with { Solution = Level.Solution with { Route = points, Releases = taps } }, Selection);
    }

    /// <summary>Replaces the whole level (a level read again, a level played and changed): one edit.</summary>
    public void Replace(LevelDefinition level) => Apply(level, []);

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    /// <summary>Why the level cannot be saved where it would go, or null when it can.</summary>
    public string? SaveProblem() => Target.IsShipped && Problems.Count > 0
        ? $"not saved: a shipped level is saved only without problems ({Problems[0].Line})"
        : null;

    /// <summary>Writes the level to its target atomically, unless <see cref="SaveProblem"/> forbids it.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public SaveOutcome Save()
    {
        if (SaveProblem() is not null)
        {
            return SaveOutcome.Refused;
        }

        if (Target.Folder is { } folder)
        {
            Directory.CreateDirectory(folder);
        }

        var level = Level with { FileName = Path.GetFileName(Target.Path) };
        LevelWriter.Save(level, Target.Path);
        Level = level;
        SavedLevel = level;
        Target = Target with { Exists = true };
        Version++;
        return Problems.Count > 0 ? SaveOutcome.SavedWithProblems : SaveOutcome.Saved;
    }

    /// <summary>Saves under another name from now on (a new level's chosen name, or a copy of a shipped one in the player's folder).</summary>
    public void Retarget(EditorTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        SavedLevel = null;
        Version++;
    }

    private void Apply(LevelDefinition level, IReadOnlyList<PieceRef> selection)
    {
        undo.Push((Level, Selection));
        redo.Clear();
        Level = level;
        Selection = selection.Where(p => LevelPieces.Exists(level, p)).ToList();
        Problems = LevelProblems.Find(level);
        Version++;
    }

    private bool Step(Stack<(LevelDefinition Level, IReadOnlyList<PieceRef> Selection)> from, Stack<(LevelDefinition Level, IReadOnlyList<PieceRef> Selection)> to)
    {
        if (IsDragging || from.Count == 0)
        {
            return false;
        }

        to.Push((Level, Selection));
        (Level, Selection) = from.Pop();
        Problems = LevelProblems.Find(Level);
        Version++;
        return true;
    }

    private void SetSelection(IReadOnlyList<PieceRef> selection)
    {
        Selection = selection;
        Version++;
    }

    private LevelDefinition MovedSelection(LevelDefinition level, FloorPoint delta, IReadOnlyList<PieceRef>? selection = null)
    {
        foreach (var piece in selection ?? Selection)
        {
            level = LevelPieces.Move(level, piece, delta);
        }

        return level;
    }

    // A drag that came back to where it began changed nothing worth an undo step.
    private static bool Equivalent(LevelDefinition a, LevelDefinition b) =>
        string.Equals(LevelWriter.Write(a), LevelWriter.Write(b), StringComparison.Ordinal);

    private static float OnGrid(float v) => MathF.Round(MathF.Round(v / Grid) * Grid, 2);
}

public enum SaveOutcome
{
    Saved,

    /// <summary>Saved, with problems still open: a level of the player's own may be kept half done.</summary>
    SavedWithProblems,

    /// <summary>Not saved: a shipped level with problems would break the game's level list.</summary>
    Refused,
}

/// <summary>Where an edited level is saved: the file, whether it is a shipped level, and whether the file is there yet.</summary>
public sealed record EditorTarget(string Path, bool IsShipped, bool Exists)
{
    /// <summary>The folder to make before the first save of a new level.</summary>
    public string? Folder => System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
}
