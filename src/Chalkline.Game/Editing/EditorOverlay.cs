/*
 * Draws the editor's marks over the level as flat lines: routes, patrols, problem and selection
 * outlines, handles and the selection box. It reads the controller and its document and changes
 * neither. When something it watches has changed, Update draws the whole set again through Chain,
 * Outline, Square and Rectangle, which all end in Line. Line takes the next renderer from a shared
 * pool, and Update switches off those left over.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;

namespace Chalkline.Game.Editing;

/// <summary>
/// What the editor draws over the level: the routes and patrols as point chains, the selected
/// pieces' outlines and handles, the pieces with problems in red, and the selection box. Lines are
/// kept in a pool and set again only when the document changed.
/// </summary>
public sealed class EditorOverlay : Behaviour
{
    private const float HandleSize = 0.22f;
    /// <summary>
    /// Grows on demand and does not shrink. In a pass, the entries before the used count are the
    /// ones drawn.
    /// </summary>
    private readonly List<LineRenderer> pool = [];
    private int used;
    private int shownVersion = -1;
    private (FloorPoint, FloorPoint)? shownBox;
    private PieceKind? shownArmed;

    public EditorController? Controller { get; set; }

    protected override void Update()
    {
        if (Controller is null)
        {
            return;
        }

        var document = Controller.Session.Document;
        // The box and the armed kind are compared as well, because they live in the controller and
        // not in the document's version.
        if (shownVersion == document.Version && shownBox == Controller.Box && shownArmed == Controller.Armed)
        {
            return;
        }

        shownVersion = document.Version;
        shownBox = Controller.Box;
        shownArmed = Controller.Armed;
        used = 0;
        var level = document.Level;

        // Hint, solution and patrols lie at 0.03, 0.04 and 0.05, so that where they cross they do
        // not share one plane.
        Chain(level.Hint, 0.03f, Ui.Palette.HintRoute, 0.06f);
        Chain(level.Solution.Route, 0.04f, Ui.Palette.Route, 0.08f);
        for (var i = 0; i < level.Guards.Count; i++)
        {
            var patrol = level.Guards[i].Patrol;
            // A loop is closed by repeating its first point: A, B, C becomes A, B, C, A. This
            // takes for granted that a looping patrol has a point.
            var points = patrol.Mode == PatrolMode.Loop ? [.. patrol.Points, patrol.Points[0]] : patrol.Points;
            Chain(points, 0.05f, Ui.Palette.GuardUniform, 0.07f);
        }

        foreach (var problem in document.Problems)
        {
            // Skips problems without a piece, those of the level as a whole, and references to
            // pieces no longer there.
            if (problem.Piece is { Kind: not PieceKind.Level } piece && LevelPieces.Exists(level, piece))
            {
                // Wider and further out than the selection's outline, so both can be seen on one
                // piece.
                Outline(level, piece, Ui.Palette.EditorProblem, 0.25f, 0.16f);
            }
        }

        foreach (var piece in document.Selection)
        {
            if (piece.Kind == PieceKind.Level || !LevelPieces.Exists(level, piece))
            {
                continue;
            }

            Outline(level, piece, Ui.Palette.EditorSelection, 0.07f, 0.1f);
            // Handles appear only for a single selection, the same condition under which the
            // controller lets one be grabbed.
            if (document.Selection.Count == 1)
            {
                var height = EditorController.OverlayHeight(level, piece);
                var handles = LevelPieces.Handles(level, piece);
                for (var h = 0; h < handles.Count; h++)
                {
                    Square(handles[h], height, h == Controller.ActiveHandle ? Ui.Palette.ButtonWarm : Ui.Palette.TextLight);
                }

                if (piece.Kind == PieceKind.RotatingDetector)
                {
                    var eye = level.RotatingDetectors[piece.Index].Position;
                    // Lines from the eye to its handles 1 and 2, which relies on the order
                    // LevelPieces.Handles returns them in.
                    Line([eye.At(height), handles[1].At(height)], Ui.Palette.EditorSelection, 0.04f);
                    Line([eye.At(height), handles[2].At(height)], Ui.Palette.EditorSelection, 0.04f);
                }
            }
        }

        if (Controller.Box is { } box)
        {
            var (a, b) = box;
            // The box may be dragged in any direction, so its corners are sorted: from (3, 1) to
            // (1, 4) gives (1, 1) and (3, 4).
            Rectangle(new FloorPoint(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z)), new FloorPoint(MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z)), 0.06f, Ui.Palette.EditorSelection, 0.05f);
        }

        // With 10 pooled lines and 7 used, entries 7 to 9 are switched off and kept for a later
        // pass.
        for (var i = used; i < pool.Count; i++)
        {
            pool[i].Enabled = false;
        }
    }

    private void Outline(LevelDefinition level, PieceRef piece, Color color, float pad, float width)
    {
        // The bounds and pad serve only the rectangle at the end; a line-like piece differs by
        // width alone.
        var (min, max) = LevelPieces.Bounds(level, piece);
        var height = EditorController.OverlayHeight(level, piece);
        if (piece.IsChain || piece.Kind is PieceKind.Wall or PieceKind.Laser or PieceKind.SlidingDetector
            || (piece.Kind == PieceKind.Prop && level.Props[piece.Index].To is not null))
        {
            // A line-like piece is outlined along its own line.
            Chain(LevelPieces.Handles(level, piece), height, color, width);
            return;
        }

        Rectangle(min - new FloorPoint(pad, pad), max + new FloorPoint(pad, pad), height, color, width);
    }

    private void Chain(IReadOnlyList<FloorPoint> points, float height, Color color, float width)
    {
        // A single point has no line to draw, so it takes nothing from the pool.
        if (points.Count < 2)
        {
            return;
        }

        Line(points.Select(p => p.At(height)).ToList(), color, width);
    }

    private void Square(FloorPoint at, float height, Color color)
    {
        var d = new FloorPoint(HandleSize / 2, HandleSize / 2);
        // Raised by 0.01 to lie above the outline, which is drawn at the plain height.
        Rectangle(at - d, at + d, height + 0.01f, color, HandleSize * 0.45f);
    }

    /// <summary>
    /// Five points, the first one repeated, close the rectangle.
    /// </summary>
    private void Rectangle(FloorPoint min, FloorPoint max, float height, Color color, float width) =>
        Line([
            new Vector3(min.X, height, min.Z), new Vector3(max.X, height, min.Z), new Vector3(max.X, height, max.Z),
            new Vector3(min.X, height, max.Z), new Vector3(min.X, height, min.Z),
        ], color, width);

    /// <summary>
    /// Sets width, material and points every time, since a reused renderer still holds those of its
    /// last use.
    /// </summary>
    private void Line(IReadOnlyList<Vector3> points, Color color, float width)
    {
        if (used == pool.Count)
        {
            var obj = World.CreateObject("OverlayLine", Transform);
            pool.Add(obj.AddComponent<LineRenderer>());
        }

        var line = pool[used++];
        line.Enabled = true;
        line.Width = width;
        line.Material = new Material(Shader.Unlit, color);
        line.SetPositions(points);
    }
}
