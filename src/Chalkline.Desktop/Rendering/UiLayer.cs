using System.Numerics;
using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>How a frame's UI reaches the screen.</summary>
public enum UiLayerMode
{
    /// <summary>The calls are made straight onto the frame (the UI changes every frame, or no texture).</summary>
    Direct,

    /// <summary>The UI changed: drawn into the layer's texture, which is then laid over the frame.</summary>
    Redrawn,

    /// <summary>Nothing changed: last frame's texture is laid over the frame as it is.</summary>
    Reused,

    /// <summary>
    /// The UI keeps changing, but in a few cells only (a breathing ring, a counting number): the
    /// texture is laid over the other cells and the calls that reach the changed ones are drawn there in place.
    /// </summary>
    Patched,
}

/// <summary>
/// Keeps the UI as a picture of its own between frames. Most frames draw exactly what the last one
/// drew (a level in play changes its bars only when a count moves), and on a software renderer the
/// few thousand small triangles of panels, icons and glyphs cost more than the meshes of the scene;
/// laying one texture over the frame costs a fraction of that. The texture holds premultiplied
/// colour, so laying it over gives the same pixels as drawing the calls in place. A UI that changes
/// frame after frame (an animation, a count-up) is drawn straight onto the frame instead, and goes
/// back to the texture once it holds still; when it changes in a few cells only, the texture is
/// laid over the rest and just the calls reaching those cells are drawn there in place.
/// </summary>
public sealed unsafe class UiLayer : IDisposable
{
    /// <summary>After this many changed frames in a row the UI is drawn in place until it holds still.</summary>
    public const int ChangedFramesBeforeDirect = 3;

    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Side of the cells the texture is laid over by: only cells the UI drew in are laid over.</summary>
    public const int CellSize = 32;

    /// <summary>A changing UI is patched while its changed cells are at most this share of the cells its picture covers.</summary>
    public const float MostPatchedShare = 0.25f;

    private readonly List<Rectangle> covered = new(64);
    private readonly List<Rectangle> laidAroundPatch = new(64);
    private readonly List<Rectangle> patch = new(16);
    private readonly UiCommandList pictured = new();
    private bool[] cells = [];
    private bool[] changedCells = [];
    private readonly bool keepPicture;
    private RenderTexture2D target;

    // What is laid over the frame: a copy of the target's pixels in a texture that was never drawn
    // into. The software renderer waits for the whole frame drawn so far whenever it samples a
    // texture that has been a framebuffer's, which cost up to 3 ms a frame.
    private Texture2D shown;
    private int madeWidth;
    private int madeHeight;
    private bool targetHoldsLast;

    // The texture holds the picture of the calls in `pictured` (possibly not the last frame's).
    private bool targetHoldsPicture;
    private int changedStreak;
    private bool prepared;
    private bool disposed;

    /// <param name="keepPicture">False: every frame is drawn in place.</param>
    public UiLayer(bool keepPicture = true) => this.keepPicture = keepPicture;

    public UiLayerMode LastMode { get; private set; }

    /// <summary>
    /// The way this frame's UI is drawn, given whether its calls are the same as the last frame's and
    /// whether the texture holds the last frame's picture. Pure, so the rule can be tested without a window.
    /// </summary>
    public static UiLayerMode Decide(bool sameAsLast, bool textureHoldsLast, int changedStreak) =>
        sameAsLast && textureHoldsLast ? UiLayerMode.Reused
        : !sameAsLast && changedStreak >= ChangedFramesBeforeDirect ? UiLayerMode.Direct
        : UiLayerMode.Redrawn;

    /// <summary>
    /// Before the frame's drawing begins: decides how <paramref name="current"/> reaches the screen and,
    /// when the texture needs it, draws it there (outside the frame, so the scene's drawing is not cut in two).
    /// </summary>
    public void Prepare(UiCommandList current, UiCommandList last, Font font, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(last);
        var same = current.SameAs(last);
        changedStreak = same ? 0 : changedStreak + 1;
        // The first frame draws in place: making the texture and its copy (a framebuffer, two
        // window-sized textures, a read back) waits until the window shows something.
        var first = !prepared;
        prepared = true;
        var fits = keepPicture && !first && EnsureTarget(width, height);
        LastMode = current.Count == 0 ? UiLayerMode.Direct
            : !fits ? UiLayerMode.Direct
            : Decide(same, targetHoldsLast, changedStreak);
        if (LastMode == UiLayerMode.Direct && fits && current.Count > 0)
        {
            // A UI that keeps changing in a few cells is patched over its picture; when the picture is
            // too old for that but this frame differs from the last in few cells, the picture is made
            // again from this frame, so the next ones can be patched over it.
            LastMode = targetHoldsPicture && Patch(current, pictured, width, height) ? UiLayerMode.Patched
                : Patch(current, last, width, height) ? UiLayerMode.Redrawn
                : UiLayerMode.Direct;
        }

        if (LastMode == UiLayerMode.Redrawn)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));

            // Colour blended as usual, coverage accumulated: the texture ends up premultiplied.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            current.Replay(font);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            CopyToShown();
            Cover(current.Commands, width, height, covered, ref cells);
            pictured.CopyFrom(current);
            targetHoldsPicture = true;
        }

        targetHoldsLast = LastMode is UiLayerMode.Redrawn or UiLayerMode.Reused;
    }

    /// <summary>
    /// Marks the cells where <paramref name="current"/> draws otherwise than <paramref name="basis"/>
    /// and, when they are few, makes the runs laid from the texture (the picture's cells but those)
    /// and the runs drawn in place (those). False when the lists do not pair up call for call, a clip
    /// changed, or too much changed.
    /// </summary>
    private bool Patch(UiCommandList current, UiCommandList basis, int width, int height)
    {
        var columns = (width + CellSize - 1) / CellSize;
        var rows = (height + CellSize - 1) / CellSize;
        if (current.FontGeneration != basis.FontGeneration || cells.Length < columns * rows)
        {
            return false;
        }

        var changed = MarkChanged(current.Commands, basis.Commands, width, height, ref changedCells);
        var inPicture = 0;
        for (var i = 0; i < columns * rows; i++)
        {
            inPicture += cells[i] ? 1 : 0;
        }

        if (changed <= 0 || changed > inPicture * MostPatchedShare)
        {
            return false;
        }

        Runs(changedCells, columns, rows, width, height, patch);
        for (var i = 0; i < columns * rows; i++)
        {
            // The picture's cells that did not change: reused below as the cells to lay.
            changedCells[i] = cells[i] && !changedCells[i];
        }

        Runs(changedCells, columns, rows, width, height, laidAroundPatch);
        return true;
    }

    /// <summary>Inside the frame, over the scene: the texture, or the calls themselves.</summary>
    public void Draw(UiCommandList current, Font font)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (LastMode == UiLayerMode.Direct)
        {
            current.Replay(font);
            return;
        }

        var texture = shown;
        var laid = LastMode == UiLayerMode.Patched ? laidAroundPatch : covered;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < laid.Count; i++)
        {
            // Render textures are stored bottom row first: the source is read upside down.
            var r = laid[i];
            var source = new Rectangle(r.X, texture.Height - r.Y - r.Height, r.Width, -r.Height);
            Raylib.DrawTexturePro(texture, source, r, Vector2.Zero, 0f, Color.White);
        }

        Raylib.EndBlendMode();
        if (LastMode == UiLayerMode.Patched)
        {
            for (var i = 0; i < patch.Count; i++)
            {
                current.Replay(font, patch[i]);
            }
        }
    }

    /// <summary>The parts of the texture laid over the frame: in each row of cells, the runs of cells some call drew in.</summary>
    public IReadOnlyList<Rectangle> Covered => covered;

    /// <summary>
    /// Marks the cells of <see cref="CellSize"/> under each call's bounds and joins them into runs, a
    /// row at a time; a run that spans the same columns as one in the row above makes that one taller.
    /// Every pixel any call can touch lies in one of the rectangles put in <paramref name="covered"/>.
    /// </summary>
    public static void Cover(ReadOnlySpan<UiCommand> commands, int width, int height, List<Rectangle> covered, ref bool[] cells)
    {
        ArgumentNullException.ThrowIfNull(covered);
        covered.Clear();
        var columns = (width + CellSize - 1) / CellSize;
        var rows = (height + CellSize - 1) / CellSize;
        if (columns <= 0 || rows <= 0)
        {
            return;
        }

        if (cells.Length < columns * rows)
        {
            cells = new bool[columns * rows];
        }

        Array.Clear(cells);
        foreach (ref readonly var command in commands)
        {
            Mark(command, columns, rows, cells);
        }

        Runs(cells, columns, rows, width, height, covered);
    }

    /// <summary>
    /// Marks, in cells of <see cref="CellSize"/>, everywhere <paramref name="now"/> draws otherwise
    /// than <paramref name="then"/> (under each call that differs, as it is and as it was) and returns
    /// how many cells that is; -1 when the lists do not pair up call for call or a clip differs, so
    /// that only drawing everything again gives the right pixels.
    /// </summary>
    public static int MarkChanged(ReadOnlySpan<UiCommand> now, ReadOnlySpan<UiCommand> then, int width, int height, ref bool[] cells)
    {
        var columns = (width + CellSize - 1) / CellSize;
        var rows = (height + CellSize - 1) / CellSize;
        if (now.Length != then.Length || columns <= 0 || rows <= 0)
        {
            return -1;
        }

        if (cells.Length < columns * rows)
        {
            cells = new bool[columns * rows];
        }

        Array.Clear(cells);
        for (var i = 0; i < now.Length; i++)
        {
            if (now[i].SameAs(then[i]))
            {
                continue;
            }

            if (now[i].Kind is UiCommandKind.Scissor or UiCommandKind.EndScissor || then[i].Kind is UiCommandKind.Scissor or UiCommandKind.EndScissor)
            {
                return -1;
            }

            Mark(now[i], columns, rows, cells);
            Mark(then[i], columns, rows, cells);
        }

        var count = 0;
        for (var i = 0; i < columns * rows; i++)
        {
            count += cells[i] ? 1 : 0;
        }

        return count;
    }

    // Marks the cells under what one call can touch.
    private static void Mark(in UiCommand command, int columns, int rows, bool[] cells)
    {
        var b = UiCommandList.Bounds(command);
        if (b.Width <= 0f || b.Height <= 0f)
        {
            return;
        }

        var c0 = Math.Clamp((int)MathF.Floor(b.X / CellSize), 0, columns);
        var c1 = Math.Clamp((int)MathF.Ceiling((b.X + b.Width) / CellSize), 0, columns);
        var r0 = Math.Clamp((int)MathF.Floor(b.Y / CellSize), 0, rows);
        var r1 = Math.Clamp((int)MathF.Ceiling((b.Y + b.Height) / CellSize), 0, rows);
        for (var r = r0; r < r1; r++)
        {
            cells.AsSpan((r * columns) + c0, c1 - c0).Fill(true);
        }
    }

    // Joins marked cells into runs, a row at a time; a run that spans the same columns as one in the
    // row above makes that one taller.
    private static void Runs(bool[] cells, int columns, int rows, int width, int height, List<Rectangle> covered)
    {
        covered.Clear();

        // Runs that reached the row above, as indices into covered: at most one per run of that row.
        Span<int> above = stackalloc int[(columns + 1) / 2];
        Span<int> here = stackalloc int[(columns + 1) / 2];
        var aboveCount = 0;
        for (var r = 0; r < rows; r++)
        {
            var hereCount = 0;
            var y = r * CellSize;
            var h = Math.Min(CellSize, height - y);
            for (var c = 0; c < columns; c++)
            {
                if (!cells[(r * columns) + c])
                {
                    continue;
                }

                var end = c;
                while (end < columns && cells[(r * columns) + end])
                {
                    end++;
                }

                var x = c * CellSize;
                var run = new Rectangle(x, y, Math.Min(end * CellSize, width) - x, h);
                var index = -1;
                for (var i = 0; i < aboveCount; i++)
                {
                    var candidate = covered[above[i]];
                    if (candidate.X == run.X && candidate.Width == run.Width)
                    {
                        index = above[i];
                        covered[index] = candidate with { Height = candidate.Height + run.Height };
                        break;
                    }
                }

                if (index < 0)
                {
                    covered.Add(run);
                    index = covered.Count - 1;
                }

                here[hereCount++] = index;
                c = end;
            }

            here[..hereCount].CopyTo(above);
            aboveCount = hereCount;
        }
    }

    // Copied through memory: the pixels come back in the target's order (bottom row first) and go
    // into the shown texture in the same order, so both are read the same way.
    private void CopyToShown()
    {
        var pixels = Rlgl.ReadTexturePixels(target.Texture.Id, shown.Width, shown.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null)
        {
            return;
        }

        Rlgl.UpdateTexture(shown.Id, 0, 0, shown.Width, shown.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
        Raylib.MemFree(pixels);
    }

    // A texture of the window's size, without a depth buffer (the UI never tests depth), and its
    // copy. False when the window has no size or either could not be made, and the UI is then drawn
    // in place; a size that failed is not tried again until the window changes size.
    private bool EnsureTarget(int width, int height)
    {
        if (width <= 0 || height <= 0 || Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            return false;
        }

        if (madeWidth == width && madeHeight == height)
        {
            return Usable;
        }

        Release();
        madeWidth = width;
        madeHeight = height;
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return false;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D { Id = framebuffer, Texture = Plain(texture, width, height) };
        if (!complete)
        {
            Release();
            return false;
        }

        shown = Plain(Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1), width, height);
        return Usable;
    }

    private bool Usable => target.Id != 0 && target.Texture.Id != 0 && shown.Id != 0;

    private static Texture2D Plain(uint id, int width, int height) =>
        new() { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    // Unloads what was made (nothing is made twice: the ids start and end at 0).
    private void Release()
    {
        if (target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(target.Id);
        }

        if (target.Texture.Id != 0)
        {
            Rlgl.UnloadTexture(target.Texture.Id);
        }

        if (shown.Id != 0)
        {
            Rlgl.UnloadTexture(shown.Id);
        }

        target = default;
        shown = default;
        targetHoldsLast = false;
        targetHoldsPicture = false;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Release();
    }
}
