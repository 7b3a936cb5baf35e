/*
 * Runs one frame of level editing at a time: it commits a typed field that lost the focus, reads
 * the pointer, takes the keys, then brings the screen up to date. Buttons reach it through Command
 * and Arm, which change the session's document or the controller's own state, while drawing is
 * left to Refresh. Refresh compares the document's version with the one last shown, and setting
 * shownVersion to -1 forces a full pass. The session, the texts, the panels and the button tables
 * have to be filled in before the first Update, because Refresh uses them without null checks.
 */
using System.Globalization;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Scenes;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Editing;

/// <summary>
/// The editor's frame: the pointer on the floor (click to select, drag to move, a handle to resize
/// or turn, a box to select many, a click to place what the palette armed), the toolbar's commands,
/// the typed fields, and the level drawn again whenever the document changed.
/// </summary>
public sealed class EditorController : Behaviour
{
    public const int ProblemLines = 3;

    /// <summary>How near a handle (in reference pixels) the pointer must go down to grab it.</summary>
    public const float HandleReach = 34f;

    /// <summary>
    /// Property number i goes to column i % 3 and row i / 3, so i = 4 lands in column 1 of row 1,
    /// at y = 66 + 60 = 126.
    /// </summary>
    private const int FieldColumns = 3;
    private const float FieldRow = 60f;

    /// <summary>
    /// Shown is the text the field was built with. CommitLeftField compares against it, so a visit
    /// that leaves the text alone makes no edit.
    /// </summary>
    private readonly List<(InputField Field, PieceRef Piece, string Name, string Shown)> fields = [];
    /// <summary>
    /// The document version last drawn. It is set to -1 for changes that are the controller's own,
    /// such as the armed kind or the status line.
    /// </summary>
    private int shownVersion = -1;
    /// <summary>
    /// Compared by reference, so the preview is rebuilt only when the document holds another level
    /// object.
    /// </summary>
    private LevelDefinition? shownLevel;
    private IReadOnlyList<PieceRef> shownSelection = [];
    private GameObject? preview;
    /// <summary>
    /// The field that had the focus when CommitLeftField last ran. The difference from the current
    /// focus tells that a field was left.
    /// </summary>
    private InputField? focused;
    /// <summary>
    /// Set only when the pointer goes down on floor with no piece or grabbed handle under it, and
    /// cleared on release.
    /// </summary>
    private FloorPoint? boxStart;

    public EditorSession Session { get; set; } = null!;
    public Texts Texts { get; set; } = null!;
    public FloorCameraFit? Fit { get; set; }
    public Text? StatusLine { get; set; }
    public GameObject? ProblemsPanel { get; set; }
    public Text[] ProblemLabels { get; set; } = [];
    public Transform? Bottom { get; set; }
    public GameObject? Palette { get; set; }
    public GameObject? Properties { get; set; }
    public GameObject? MarginsPanel { get; set; }
    public Text[] MarginLines { get; set; } = [];
    public GameObject? SaveAsPanel { get; set; }
    public InputField? SaveName { get; set; }
    public Dictionary<string, Button> ToolButtons { get; } = new(StringComparer.Ordinal);
    public Dictionary<PieceKind, Button> PaletteButtons { get; } = [];

    /// <summary>The palette kind the next click on the floor places, if any.</summary>
    public PieceKind? Armed { get; private set; }

    /// <summary>The handle last grabbed, where a point is added to or taken from a chain.</summary>
    public int ActiveHandle { get; private set; } = -1;

    /// <summary>The box being dragged out, in floor points, for the overlay.</summary>
    public (FloorPoint From, FloorPoint To)? Box { get; private set; }

    private LevelDocument Document => Session.Document;

    /// <summary>
    /// Kinds without an arm of their own fall through to the route's text, so a new kind needs an
    /// arm here to get its own name.
    /// </summary>
    public static string KeyOf(PieceKind kind) => kind switch
    {
        PieceKind.Level => TextKeys.EditorPieceLevel,
        PieceKind.Start => TextKeys.EditorPieceStart,
        PieceKind.Prisoner => TextKeys.EditorPiecePrisoner,
        PieceKind.FinishZone => TextKeys.EditorPieceExit,
        PieceKind.Wall => TextKeys.EditorPieceWall,
        PieceKind.Guard => TextKeys.EditorPieceGuard,
        PieceKind.RotatingDetector => TextKeys.EditorPieceEye,
        PieceKind.SlidingDetector => TextKeys.EditorPieceScanner,
        PieceKind.Laser => TextKeys.EditorPieceLaser,
        PieceKind.Coin => TextKeys.EditorPieceCoin,
        PieceKind.Prop => TextKeys.EditorPieceProp,
        PieceKind.Hint => TextKeys.EditorPieceHint,
        _ => TextKeys.EditorPieceRoute,
    };

    /// <summary>How high above the floor a piece's outline and handles are drawn: on top of a wall, else on the floor.</summary>
    public static float OverlayHeight(LevelDefinition level, PieceRef piece)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Exists is tested before the index is used, since a reference may outlive its wall. A
        // wall 1 high gives 1.02; anything else, a missing wall included, gives 0.06.
        return piece.Kind == PieceKind.Wall && LevelPieces.Exists(level, piece) ? level.Walls[piece.Index].Height + 0.02f : 0.06f;
    }

    /// <summary>
    /// Builds a panel with the input on it and a text inset by 10 on both sides, kept to one line.
    /// The limit of 60 is a default that RebuildProperties replaces for its own fields.
    /// </summary>
    public static InputField Field(World world, Transform parent, string name, float x, float y, float width, float height, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(world);
        var box = UiKit.Panel(world, parent, name, x, y, width, height, Ui.Palette.PanelLight, 14f);
        box.Outline = Ui.Palette.Outline;
        var field = box.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 60;
        var text = UiKit.Value(world, box.Transform, name + "Text", "", 10, 0, width - 20, height, fontSize, Ui.Palette.TextDark, TextAlignment.Left);
        text.Wrap = false;
        field.TextComponent = text;
        return field;
    }

    /// <summary>Arms the palette: the next click on the floor places a piece of this kind.</summary>
    public void Arm(PieceKind kind)
    {
        // Arming the kind that is already armed disarms it, which also empties the status line.
        Armed = Armed == kind ? null : kind;
        Say(Armed is null ? "" : Texts.Format(TextKeys.EditorArmed, Texts[KeyOf(kind)]));
        shownVersion = -1;
    }

    /// <summary>Runs a toolbar command by its control's name (the keyboard's shortcuts come here too).</summary>
    public void Command(string name)
    {
        // A name without a matching case changes nothing and only causes a redraw. The point
        // commands have guards, so they too fall through unless exactly one chain is selected.
        switch (name)
        {
            case "Undo":
                Say(Document.Undo() ? "" : Texts[TextKeys.EditorNothingToUndo]);
                break;
            case "Redo":
                Say(Document.Redo() ? "" : Texts[TextKeys.EditorNothingToRedo]);
                break;
            // A press that can do nothing says why, rather than nothing at all.
            case "Copy":
                Say(Document.HasListPieces ? "" : Texts[TextKeys.EditorSelectFirst]);
                Document.Copy();
                break;
            case "Paste":
                Say(Document.CanPaste ? "" : Texts[TextKeys.EditorNothingCopied]);
                Document.Paste();
                break;
            case "Delete":
                // HasListPieces is read before the deletion, so the message describes the
                // selection as it was at the press.
                Say(Document.HasListPieces ? "" : Texts[TextKeys.EditorSelectFirst]);
                Document.DeleteSelection();
                break;
            case "Snap":
                Document.Snap = !Document.Snap;
                Say(Texts[Document.Snap ? TextKeys.EditorSnapOn : TextKeys.EditorSnapOff]);
                break;
            case "Save":
                Save();
                break;
            case "SaveAs":
                // A shipped level is offered a free name of the player's, so the first Save is never refused.
                SaveName!.Text = Path.GetFileNameWithoutExtension(Document.Target.IsShipped ? Session.Folders.FreePlayerPath(EditorSession.DefaultNewName) : Document.Target.Path);
                // The name is filled in before the panel is shown, and nothing is written until
                // SaveAsConfirm.
                SaveAsPanel!.SetActive(true);
                break;
            case "SaveAsConfirm":
                // A null result means the name was accepted. Otherwise the panel stays open with
                // the reason on the status line, so another name can be tried.
                if (Session.SaveAs(SaveName!.Text) is { } problem)
                {
                    Say(Texts[problem == SaveNameProblem.Taken ? TextKeys.EditorNameTaken : TextKeys.EditorBadName]);
                    break;
                }

                SaveAsPanel!.SetActive(false);
                // The file is written by the ordinary Save, whose message then reports the
                // outcome.
                Save();
                break;
            case "SaveAsCancel":
                SaveAsPanel!.SetActive(false);
                break;
            case "Play":
                Play();
                break;
            case "Difficulty":
                // Steps through 1 to Difficulties and wraps: at the highest value the remainder is
                // 0, and adding 1 gives 1 again.
                Session.Difficulty = (Session.Difficulty % MarginsRun.Difficulties) + 1;
                break;
            case "Record":
                Record();
                break;
            case "Margins":
                // A press starts a new run on the level as it is now and replaces the run held
                // before. RefreshMargins then reads its results frame by frame.
                Session.Margins = new MarginsRun(Document.Level, Session.LevelNumber, Texts, World.Services.Log);
                MarginsPanel!.SetActive(true);
                break;
            case "CloseMargins":
                MarginsPanel!.SetActive(false);
                break;
            case "LevelFields":
                Document.Select(PieceRef.Level);
                break;
            case "AddPoint" when Document.Selection is [{ IsChain: true } chain]:
                // With no handle grabbed the last point is used: a chain of four handles gives
                // index 3.
                Document.AddChainPoint(chain, ActiveHandle < 0 ? LevelPieces.Handles(Document.Level, chain).Count - 1 : ActiveHandle);
                break;
            case "RemovePoint" when Document.Selection is [{ IsChain: true } chain]:
                Document.RemoveChainPoint(chain, ActiveHandle < 0 ? LevelPieces.Handles(Document.Level, chain).Count - 1 : ActiveHandle);
                // The old index may now name another point or lie past the end, so it is
                // forgotten.
                ActiveHandle = -1;
                break;
            case "Deselect":
                Document.Select(null);
                break;
        }

        // Difficulty and the panels are not read from the document, so its version cannot be
        // relied on to show these changes.
        shownVersion = -1;
    }

    /// <summary>The floor point under a screen point, at a height above the floor.</summary>
    public FloorPoint? FloorAt(Vector2 screen, float height = 0f)
    {
        var camera = World.MainCamera;
        if (camera is null)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(screen);
        // A ray almost parallel to the floor would make the division below blow up, so it counts
        // as a miss.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
        {
            return null;
        }

        // Distance along the ray to the plane. From a camera at Y = 10 with a direction Y of -0.5
        // and height 0, t = -10 / -0.5 = 20. A negative t means that the plane lies behind the
        // camera.
        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0)
        {
            return null;
        }

        var hit = ray.Origin + (ray.Direction * t);
        return new FloorPoint(hit.X, hit.Z);
    }

    protected override void Update()
    {
        // Goes first, so that typed text reaches its piece before a click changes the selection
        // and Refresh throws the fields away.
        CommitLeftField();
        HandlePointer();
        // While a field has the focus these keys belong to the typing, so Delete there must not
        // remove the selected piece.
        if (World.UI.Focused is null)
        {
            if (World.Input.WasKeyPressed(Key.Delete))
            {
                Command("Delete");
            }

            if (World.Input.WasKeyPressed(Key.Escape))
            {
                // Armed is cleared directly, and the Deselect command below forces the redraw that
                // resets the palette button's colour.
                Armed = null;
                MarginsPanel!.SetActive(false);
                SaveAsPanel!.SetActive(false);
                Command("Deselect");
            }
        }

        // Comes last, so that what the pointer and keys changed is shown in this same frame.
        Refresh();
    }

    /// <summary>
    /// Follows one press through its stages: PointerDown decides between placing, dragging and
    /// boxing, holding moves the drag or stretches the box, and release finishes it.
    /// </summary>
    private void HandlePointer()
    {
        var pointer = World.Input.PointerPosition;
        if (World.Input.PointerBegan)
        {
            PointerDown(pointer);
        }
        else if (World.Input.PointerHeld)
        {
            if (Document.IsDragging)
            {
                // Handles are drawn at the piece's overlay height, so the pointer's ray has to
                // meet that plane. On the floor plane a handle on top of a wall would be out of
                // step with the pointer. PointerDown starts a handle drag at the same height.
                var height = Document.Selection is [var only] ? OverlayHeight(Document.Level, only) : 0f;
                if (FloorAt(pointer, ActiveHandle >= 0 ? height : 0f) is { } p)
                {
                    Document.DragTo(p);
                }
            }
            else if (boxStart is { } from && FloorAt(pointer) is { } to)
            {
                Box = (from, to);
            }
        }
        else if (World.Input.PointerEnded)
        {
            if (Document.IsDragging)
            {
                // Ends the drag even when the pointer has left the floor, since no floor point is
                // needed here.
                Document.EndDrag();
            }
            else if (boxStart is { } from && FloorAt(pointer) is { } to)
            {
                // A box shorter than 0.2 counts as a click on empty floor and deselects: a slip of
                // 0.1 does not select by box.
                if (FloorPoint.Distance(from, to) < 0.2f)
                {
                    Document.Select(null);
                }
                else
                {
                    Document.SelectBox(from, to);
                }
            }

            // Cleared on release whatever happened, so a box whose end missed the floor is dropped
            // and leaves the selection alone.
            boxStart = null;
            Box = null;
        }
    }

    /// <summary>
    /// The tests run in order of precedence: an armed kind, then a handle of the only selected
    /// piece, then a piece, then empty floor. Handles come before pieces, so one that lies over
    /// another piece can still be grabbed.
    /// </summary>
    private void PointerDown(Vector2 pointer)
    {
        if (FloorAt(pointer) is not { } p)
        {
            return;
        }

        if (Armed is { } kind)
        {
            var placed = Document.Place(kind, p);
            // Disarmed after one placement, so the next click selects again.
            Armed = null;
            Say(Texts.Format(TextKeys.EditorPlaced, Texts[KeyOf(placed.Kind)]));
            return;
        }

        if (Document.Selection is [var only] && HandleUnder(only, pointer) is { } handle)
        {
            ActiveHandle = handle;
            // The drag starts on the plane the handle is drawn on. If the ray misses that plane,
            // the floor point already found is used.
            Document.BeginDrag(FloorAt(pointer, OverlayHeight(Document.Level, only)) ?? p, handle);
            return;
        }

        if (LevelPieces.PieceAt(Document.Level, p) is { } piece)
        {
            // Pressing a piece that is already selected keeps the selection, so a group is not
            // reduced to one piece when a drag begins.
            if (!Document.Selection.Contains(piece))
            {
                Document.Select(piece);
                ActiveHandle = -1;
            }

            Document.BeginDrag(p);
            return;
        }

        // Box stays null until the pointer is held in a later frame, so a bare press shows no box.
        boxStart = p;
    }

    /// <summary>
    /// Returns the index of the handle nearest to the pointer on the screen, or null when none is
    /// within reach. Measuring in pixels keeps handles equally easy to grab however far the camera
    /// is.
    /// </summary>
    private int? HandleUnder(PieceRef piece, Vector2 pointer)
    {
        var camera = World.MainCamera;
        if (camera is null || piece.Kind == PieceKind.Level)
        {
            return null;
        }

        var height = OverlayHeight(Document.Level, piece);
        var handles = LevelPieces.Handles(Document.Level, piece);
        // Turns reference pixels into screen pixels: at a scale of 0.5 the reach of 34 becomes 17.
        var reach = HandleReach * World.UI.Scale;
        int? best = null;
        var bestDistance = reach;
        for (var i = 0; i < handles.Count; i++)
        {
            var screen = camera.WorldToScreenPoint(handles[i].At(height));
            var d = Vector2.Distance(new Vector2(screen.X, screen.Y), pointer);
            // The limit shrinks to the best distance so far. Equality counts, so of two handles at
            // the same distance the later one wins.
            if (d <= bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    // A typed field is set when it loses the focus: Enter, Escape or a click elsewhere.
    private void CommitLeftField()
    {
        var now = World.UI.Focused;
        if (focused is not null && focused != now)
        {
            var left = focused;
            focused = null;
            foreach (var (field, piece, name, shown) in fields)
            {
                // SetProperty gets the reference stored with the field, not the current selection,
                // which may have moved on. The list is not altered during this loop, because
                // RebuildProperties runs only from Refresh.
                if (field == left && field.Exists() && !string.Equals(field.Text, shown, StringComparison.Ordinal))
                {
                    Document.SetProperty(piece, name, field.Text);
                    shownVersion = -1;
                }
            }
        }

        focused = now;
    }

    private void Save()
    {
        // Only file and access errors become a status message; other exceptions pass through to
        // the caller.
        try
        {
            var outcome = Document.Save();
            Say(outcome switch
            {
                SaveOutcome.Refused => Texts[TextKeys.EditorNotSaved],
                SaveOutcome.SavedWithProblems => Texts.Format(TextKeys.EditorSavedWithProblems, Document.Target.Path),
                _ => Texts.Format(TextKeys.EditorSaved, Document.Target.Path),
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say(Texts.Format(TextKeys.EditorSaveFailed, e.Message));
        }
    }

    private void Play()
    {
        // Any listed problem stops the playtest, and the status line says so.
        if (Document.Problems.Count > 0)
        {
            Say(Texts[TextKeys.EditorCannotPlay]);
            return;
        }

        Playtest.Start(World, Session);
    }

    private void Record()
    {
        // No play yet, a play that was not won, and a route of fewer than two points all end here.
        if (Session.LastPlay is not { Won: true } win || win.Route.Count < 2)
        {
            Say(Texts[TextKeys.EditorNothingToRecord]);
            return;
        }

        // A win on the level as it was before later edits proves nothing about the level now.
        if (!ReferenceEquals(win.Played, Document.Level))
        {
            Say(Texts[TextKeys.EditorPlayedBefore]);
            return;
        }

        // The route and taps are stored together, as they come from the same win.
        Document.RecordSolution(win.Route, win.Taps);
        Say(Texts.Format(TextKeys.EditorRecorded, win.Difficulty));
    }

    /// <summary>
    /// The line is kept in the session, not here. An empty line brings back the target file's name
    /// in Refresh.
    /// </summary>
    private void Say(string line)
    {
        Session.Status = line;
        shownVersion = -1;
    }

    private void Refresh()
    {
        // Runs before the version test, because measurements arrive while the document stays
        // unchanged.
        RefreshMargins();
        if (shownVersion == Document.Version)
        {
            return;
        }

        shownVersion = Document.Version;
        var level = Document.Level;
        if (!ReferenceEquals(level, shownLevel))
        {
            RebuildPreview(level);
        }

        var selectionChanged = !shownSelection.SequenceEqual(Document.Selection);
        // A changed level alone does not rebuild the fields while one has the focus, since that
        // would destroy the field being typed in. A changed selection always does.
        if (selectionChanged || (!ReferenceEquals(level, shownLevel) && focused is null))
        {
            RebuildProperties();
        }

        // Recorded only after both comparisons above have used the old values.
        shownLevel = level;
        shownSelection = Document.Selection;

        var status = Session.Status;
        StatusLine!.Value = status.Length > 0 ? status
            : Texts.Format(TextKeys.EditorTarget, Path.GetFileName(Document.Target.Path) + (Document.IsDirty ? " *" : ""));
        var problems = Document.Problems;
        // At least one line, for the message that there are no problems, and at most one per
        // label. Five problems on three labels give 3 lines and a height of 4 + 114 = 118; none
        // give 42.
        var lines = Math.Clamp(problems.Count, 1, ProblemLabels.Length);
        ProblemsPanel!.GetComponent<RectTransform>()!.SetRect(16, EditorScene.StatusTop + 42, ScreenLayout.Width - 32, 4 + (lines * 38));
        for (var i = 0; i < ProblemLabels.Length; i++)
        {
            // The last label turns into a count when the problems do not fit. With five problems
            // and three labels it stands for 5 - 2 = 3, its own included; exactly three problems
            // are all listed.
            var more = i == ProblemLabels.Length - 1 && problems.Count > ProblemLabels.Length;
            ProblemLabels[i].Value = more ? Texts.Format(TextKeys.EditorMoreProblems, problems.Count - i)
                : i < problems.Count ? problems[i].Line
                : i == 0 ? Texts[TextKeys.EditorNoProblems]
                : "";
            ProblemLabels[i].Color = problems.Count > 0 ? Ui.Palette.Busted : Ui.Palette.Escaped;
        }

        SetCaption("Snap", Texts[Document.Snap ? TextKeys.EditorSnapOnShort : TextKeys.EditorSnap]);
        SetCaption("Difficulty", Texts.Format(TextKeys.EditorDifficulty, Session.Difficulty));
        // The toolbar must have registered its buttons under these names, or the lookup throws.
        ToolButtons["Undo"].Interactable = Document.CanUndo;
        ToolButtons["Redo"].Interactable = Document.CanRedo;
        foreach (var (kind, button) in PaletteButtons)
        {
            button.GetComponent<Image>()!.Color = Armed == kind ? Ui.Palette.ButtonWarm : Ui.Palette.ButtonCalm;
        }
    }

    private void SetCaption(string button, string caption)
    {
        var control = ToolButtons[button];
        var text = control.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (text is not null)
        {
            text.Value = caption;
            // The size is worked out anew because the caption's length changes. On a button 160
            // wide, 10 letters give 136 / 5.2, about 26, while short captions stop at 32.
            text.FontSize = EditorScene.CaptionSize(caption, control.GetComponent<RectTransform>()!.Rect.Width);
        }
    }

    private void RefreshMargins()
    {
        if (Session.Margins is not { } run || MarginsPanel is null || !MarginsPanel.ActiveSelf)
        {
            return;
        }

        // Difficulties count from 1 and labels from 0, hence the d - 1.
        for (var d = 1; d <= MarginLines.Length; d++)
        {
            var line = MarginLines[d - 1];
            var result = run.Result(d);
            if (result is null)
            {
                // A finished run with neither result nor reason shows a question mark. Null means
                // still measuring, which is shown muted and not as a failure.
                var failed = run.Failure(d) ?? (run.IsDone ? "?" : null);
                line.Value = Texts.Format(TextKeys.EditorMarginsLine, d) + " " + (failed ?? Texts[TextKeys.EditorMeasuring]);
                line.Color = failed is null ? Ui.Palette.TextMuted : Ui.Palette.Busted;
                continue;
            }

            // Margins are given only for a solution that wins. The invariant culture keeps the
            // decimal point, as in "-0.12/+0.30", in every language.
            var figures = result.SolutionWins
                ? Texts[TextKeys.EditorTaps] + string.Create(CultureInfo.InvariantCulture, $" -{result.TapsEarlier:0.00}/+{result.TapsLater:0.00} s, ")
                    + Texts[TextKeys.EditorRoute] + string.Create(CultureInfo.InvariantCulture, $" -{result.RouteLeft:0.00}/+{result.RouteRight:0.00}")
                : Texts[TextKeys.EditorMarginsLost];
            var under = MarginsRun.UnderBar(result);
            line.Value = Texts.Format(TextKeys.EditorMarginsLine, d) + " " + figures + (under ? "  " + Texts[TextKeys.EditorUnderBar] : "");
            line.Color = under ? Ui.Palette.Busted : Ui.Palette.Escaped;
        }
    }

    private void RebuildPreview(LevelDefinition level)
    {
        if (preview is not null)
        {
            // The old preview goes before the new one is made, so two levels are not left standing
            // in each other.
            World.Destroy(preview);
        }

        preview = World.Instantiate(LevelPrefabBuilder.Build(level, Session.LevelNumber - 1));
        // The camera is fitted again only when the floor's size changed, so other edits leave the
        // view alone. Both sizes are set before Fit reads them.
        if (Fit is not null && (Fit.FloorWidth != level.FloorWidth || Fit.FloorDepth != level.FloorDepth))
        {
            Fit.FloorWidth = level.FloorWidth;
            Fit.FloorDepth = level.FloorDepth;
            Fit.Fit();
        }
    }

    private void RebuildProperties()
    {
        // Iterates over a copy, because destroying children may change the list being walked.
        foreach (var child in Properties!.Transform.Children.ToList())
        {
            World.Destroy(child.GameObject);
        }

        // These entries belong to the fields just destroyed and must go with them.
        fields.Clear();
        var selection = Document.Selection;
        // The palette and the properties share the bottom panel, so exactly one of them is active.
        Palette!.SetActive(selection.Count == 0);
        Properties.SetActive(selection.Count > 0);
        if (selection.Count == 0)
        {
            return;
        }

        var parent = Properties.Transform;
        var piece = selection[0];
        var title = selection.Count > 1
            ? Texts.Format(TextKeys.EditorSelected, selection.Count)
            : Texts[KeyOf(piece.Kind)] + (piece.IsListEntry || piece.Kind == PieceKind.Prisoner ? " " + (piece.Index + 1).ToString(CultureInfo.InvariantCulture) : "");
        UiKit.Value(World, parent, "PropertiesTitle", title, 24, 8, 520, 48, 36, Ui.Palette.TextLight, TextAlignment.Left);
        // Header buttons are laid from right to left, each 160 wide with a gap of 10, so the first
        // one made stands furthest right.
        var buttonX = ScreenLayout.Width - 16f;
        void HeaderButton(string name, string key)
        {
            buttonX -= 170;
            UiKit.Button(World, Texts, parent, name, key, buttonX, 6, 160, 52, Ui.Palette.ButtonQuiet, () => Command(name), 28f);
        }

        HeaderButton("Deselect", TextKeys.EditorClose);
        if (selection.Count == 1 && piece.IsChain)
        {
            HeaderButton("RemovePoint", TextKeys.EditorRemovePoint);
            HeaderButton("AddPoint", TextKeys.EditorAddPoint);
        }

        // A selection of several pieces gets only the title and the close button, since the fields
        // describe a single piece.
        if (selection.Count != 1)
        {
            return;
        }

        var columnWidth = (ScreenLayout.Width - 32) / FieldColumns;
        var properties = PieceProperties.Fields(Document.Level, piece);
        for (var i = 0; i < properties.Count; i++)
        {
            var property = properties[i];
            var x = 16 + ((i % FieldColumns) * columnWidth);
            var y = 66 + ((i / FieldColumns) * FieldRow);
            var controlName = "Field-" + property.Name.Replace(' ', '-');
            UiKit.Value(World, parent, controlName + "Label", property.Name, x, y, columnWidth * 0.46f, FieldRow - 8, 26, Ui.Palette.TextMuted, TextAlignment.Left);
            var fieldX = x + (columnWidth * 0.47f);
            var fieldWidth = (columnWidth * 0.53f) - 10;
            if (property.Type == PropertyType.Choice)
            {
                // The value a press sets is worked out now, so the button has to be rebuilt after
                // a change to offer the choice that follows.
                var next = PieceProperties.NextChoice(property);
                var name = property.Name;
                var button = UiKit.Button(World, Texts, parent, controlName, TextKeys.EditorPieceLevel, fieldX, y, fieldWidth, FieldRow - 8, Ui.Palette.ButtonCalm,
                    () => Document.SetProperty(piece, name, next), 26f);
                var caption = button.GameObject.Transform.Find("Text")!.GameObject;
                // UiKit.Button takes a text key, but this caption shows the property's value, so
                // the TextKey component is removed before the value is written.
                World.Destroy(caption.GetComponent<TextKey>());
                caption.GetComponent<Text>()!.Value = property.Value;
                continue;
            }

            var field = Field(World, parent, controlName, fieldX, y, fieldWidth, FieldRow - 8, 28);
            field.Text = property.Value;
            // A text field takes no more than the level limits allow (a title 60, an id 40).
            field.CharacterLimit = property.Type == PropertyType.Text ? (int)property.Max : 12;
            fields.Add((field, piece, property.Name, property.Value));
        }
    }
}
