using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;
using Raylib_cs;
using EngineTransform = Chalkline.Engine.Transform;
using RlColor = Raylib_cs.Color;
using UiImage = Chalkline.Engine.UI.Image;
using UiText = Chalkline.Engine.UI.Text;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Draws a world's UI over the scene in drawing order, mapped from the reference space to the
/// window: rounded panels with outlines and fills, icons, wrapped and aligned labels, input fields
/// with placeholder and caret, and scroll areas clipped to their box. The calls are recorded first
/// and handed to a <see cref="UiLayer"/>, which redraws its picture only when they change. Each
/// label's codepoints and lines are kept until its text, box width or size changes, so steady frames
/// allocate nothing.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    public const float PressedShade = 0.82f;
    public const float OutlineWidth = 4f;
    public const float LineHeight = 1.16f;
    public const float CaretWidth = 4f;
    public const float CaretBlinkSeconds = 0.53f;
    public const float PlaceholderSize = 40f;

    private static readonly RlColor PlaceholderColor = new((byte)150, (byte)154, (byte)163, (byte)255);
    private static readonly RlColor DefaultCaretColor = new((byte)40, (byte)44, (byte)52, (byte)255);

    private readonly UiMotion motion = new();
    private readonly Dictionary<UiText, TextLayout> labels = new();
    private readonly Dictionary<InputField, TextLayout> placeholders = new();
    private readonly Dictionary<InputField, int> firstLines = new();
    private readonly Dictionary<InputField, float> scrolledX = new();
    // Scratch for forgetting a screen's labels once it is gone: sized for the busiest screen, so a
    // prune never grows it in the middle of the next.
    private readonly List<UiText> staleLabels = new(512);
    private readonly List<InputField> staleFields = new(64);
    private readonly ClipStack clips;
    private readonly UiLayer layer;
    private UiCommandList commands = new();
    private UiCommandList lastCommands = new();
    private long layoutStamps;
    private int framesSincePrune;
    private bool disposed;

    /// <param name="keepPicture">False draws the UI in place every frame instead of through the UI layer's picture.</param>
    public UiRenderer(UiFont font, bool keepPicture = true)
    {
        Font = font ?? throw new ArgumentNullException(nameof(font));
        clips = new ClipStack(this);
        layer = new UiLayer(keepPicture);

        // Panels, fills and icons take their colour from a white texel of the font's atlas, so
        // they and the labels go to the GPU in one batch instead of one per change of texture.
        if (font.SolidTexel is { } solid)
        {
            Raylib.SetShapesTexture(font.Font.Texture, solid);
        }
    }

    public UiFont Font { get; }

    /// <summary>How the UI moved as it was last recorded (presses, panels, the reward stars).</summary>
    public UiMotion Motion => motion;

    /// <summary>Labels whose layout is kept.</summary>
    public int CachedLabelCount => labels.Count;

    /// <summary>How many times a layout was (re)built since start: it stays put while nothing changes.</summary>
    public long LayoutRebuilds { get; private set; }

    /// <summary>How the last frame's UI reached the screen.</summary>
    public UiLayerMode LastMode => layer.LastMode;

    /// <summary>
    /// Before the frame's drawing begins: lays out the world's UI for a window of the given size and
    /// brings the UI layer's picture up to date.
    /// </summary>
    public void Prepare(World world, int width, int height)
    {
        (lastCommands, commands) = (commands, lastCommands);
        commands.Clear();
        commands.FontGeneration = Font.Generation;
        Record(world);
        layer.Prepare(commands, lastCommands, Font.Font, width, height);
    }

    /// <summary>Inside the frame, after the scene: the UI prepared for this frame.</summary>
    public void DrawPrepared() => layer.Draw(commands, Font.Font);

    private void Record(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = world.UI;
        var scale = ui.Scale;
        var offset = ui.Offset;
        var time = world.Time.TotalTime;
        textScale = ui.TextScale;
        var list = ui.DrawList;
        motion.Begin(world);
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            clips.PopUntilInside(component.Transform);
            // A panel hidden a moment ago is still drawn while it fades out.
            var shown = component.GameObject.ActiveInHierarchy;
            if (component.IsDestroyed || (!shown && !motion.IsLeaving(component)))
            {
                // A switched-off object that is not fading out hides all under it too (a closed
                // window's hundreds of parts): step over them.
                if (!component.IsDestroyed && !component.GameObject.ActiveSelf)
                {
                    i = ui.SubtreeEnd(i) - 1;
                }

                continue;
            }

            switch (component)
            {
                case UiImage image when image.Enabled:
                    DrawImage(image, scale, offset);
                    break;
                case UiText text when text.Enabled:
                    DrawLabel(text, scale, offset);
                    break;
                case InputField field when shown:
                    DrawFieldExtras(field, scale, offset, time);
                    break;
                case ScrollRect scroll:
                    var rt = scroll.GetComponent<RectTransform>();
                    if (rt is not null)
                    {
                        var (clipScale, clipOffset, _) = motion.Place(scroll, scale, offset);
                        clips.Push(scroll.Transform, ToScreen(rt.Rect, clipScale, clipOffset));
                    }

                    break;
            }
        }

        clips.Clear();
        RecordPiggySpill();
        RecordFlights(ui);
        RecordFocusRing(ui);
        motion.End();
        PruneCaches();
        PruneShownSizes();
    }

    // Coins from a broken piggy bank fly over the UI to the balance.
    private void RecordPiggySpill()
    {
        if (motion.PiggyFrom is not { } from || motion.CoinTo is not { } to)
        {
            return;
        }

        var since = motion.SinceBreak;
        // A little smaller than the balance's coin, so they read as a handful.
        var size = motion.CoinSize * 0.7f;
        var scale = motion.CoinScale;
        for (var i = 0; i < UiMotion.SpillCoins; i++)
        {
            if (UiMotion.SpillCoin(i, since, motion.Reduced) is not var (along, drop))
            {
                continue;
            }

            var at = Vector2.Lerp(from, to, along) + new Vector2(0f, drop * scale);
            commands.Icon("coin", new Rectangle(at.X - (size / 2f), at.Y - (size / 2f), size, size), RenderMath.ToRaylib(Palette.Coin));
        }
    }

    // ----- images -----

    private void DrawImage(UiImage image, float scale, Vector2 offset)
    {
        var rt = image.RectTransform;
        if (rt is null)
        {
            return;
        }

        (scale, offset, var alpha) = motion.Place(image, scale, offset);
        var rect = ToScreen(rt.CoverRect, scale, offset);
        var color = Fade(Tint(image, RenderMath.ToRaylib(image.Color)), alpha);
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        if (image.Sprite.Length > 0)
        {
            DrawIcon(image, rect, color, fill);
            return;
        }

        var radius = MathF.Max(0f, image.CornerRadius * scale * rt.Magnification);
        if (image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            if (color.A > 0)
            {
                commands.Pie(rect, fill, color);
            }

            return;
        }

        var filled = FillRect(rect, image.FillMethod, fill);
        if (color.A > 0)
        {
            commands.RoundedRect(filled, Roundness(filled, radius), Segments(radius), color);
        }

        var outline = Fade(Tint(image, RenderMath.ToRaylib(image.Outline)), alpha);
        if (outline.A > 0)
        {
            var thick = MathF.Max(1f, OutlineWidth * scale);
            commands.RoundedOutline(rect, Roundness(rect, radius), Segments(radius), thick, outline);
        }
    }

    private void DrawIcon(UiImage image, Rectangle rect, RlColor color, float fill)
    {
        if (color.A == 0)
        {
            return;
        }

        // A partly filled icon shows its filled part (clipped within any scroll area); radial fills show whole.
        if (fill < 1f && image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            clips.PushTemporary(FillRect(rect, image.FillMethod, fill));
            commands.Icon(image.Sprite, rect, color);
            clips.PopTemporary();
            return;
        }

        commands.Icon(image.Sprite, rect, color);
    }

    /// <summary>The filled part of a box: the left part, the bottom part, or all of it.</summary>
    public static Rectangle FillRect(Rectangle rect, FillMethod method, float fill) => method switch
    {
        FillMethod.Horizontal => new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height),
        FillMethod.Vertical => new Rectangle(rect.X, rect.Y + (rect.Height * (1f - fill)), rect.Width, rect.Height * fill),
        _ => rect,
    };

    private static float Roundness(Rectangle rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.5f), 4, 16);

    // ----- labels -----

    private void DrawLabel(UiText text, float scale, Vector2 offset)
    {
        var rt = text.RectTransform;
        if (rt is null)
        {
            return;
        }

        (scale, offset, var alpha) = motion.Place(text, scale, offset);
        var box = rt.Rect;
        var magnification = rt.Magnification;
        var fontSize = text.FontSize * magnification;
        var size = magnification == 1f ? ShownSize(text, box)
            : ShownSize(text, box with { Width = box.Width / magnification, Height = box.Height / magnification }) * magnification;
        var layout = text.Counting ? CountedLayout(text, box.Width, size) : LabelLayout(text, box.Width, size);
        var color = Fade(Tint(text, RenderMath.ToRaylib(text.Color)), alpha);
        if (color.A <= 0)
        {
            return;
        }

        // A multi-line field's text stays inside its box and scrolls to keep the caret's line in view.
        if (MultilineOwner(text) is { } field)
        {
            var (caretLine, _) = layout.CaretPosition(field.Caret);
            var first = VisibleFrom(caretLine, layout.LineCount, firstLines.GetValueOrDefault(field), VisibleLines(box.Height, fontSize));
            firstLines[field] = first;
            clips.Push(text.Transform, ToScreen(box, scale, offset));
            DrawLayout(layout, box with { Y = box.Y - (first * fontSize * LineHeight) }, fontSize, text.Alignment, color, scale, offset);
            return;
        }

        // A one-line field's text too long for its box slides left to keep the caret in view.
        if (SingleLineOwner(text) is { } single && SingleLineScroll(single, layout, box.Width) is { } scroll)
        {
            clips.Push(text.Transform, ToScreen(box, scale, offset));
            DrawLayout(layout, box with { X = box.X - scroll.X, Width = scroll.Content }, fontSize, text.Alignment, color, scale, offset);
            return;
        }

        DrawLayout(layout, box, size, text.Alignment, color, scale, offset);
    }

    private static InputField? MultilineOwner(UiText text)
    {
        var field = text.Transform.Parent?.GameObject.GetComponent<InputField>();
        return field is { Multiline: true } && ReferenceEquals(field.TextComponent, text) ? field : null;
    }

    private static InputField? SingleLineOwner(UiText text)
    {
        var field = text.Transform.Parent?.GameObject.GetComponent<InputField>();
        return field is { Multiline: false } && ReferenceEquals(field.TextComponent, text) ? field : null;
    }

    /// <summary>
    /// How far a one-line field's text is slid left and how wide it runs, or null when it fits its box.
    /// Both the text and the caret ask; the answer moves only when the caret leaves the view.
    /// </summary>
    private (float X, float Content)? SingleLineScroll(InputField field, TextLayout layout, float boxWidth)
    {
        var lines = layout.Lines;
        var lineWidth = lines.Length > 0 ? lines[0].Width : 0f;
        var (_, caretX) = layout.CaretPosition(field.Caret);
        var content = MathF.Max(lineWidth, caretX);
        if (content + CaretWidth <= boxWidth)
        {
            scrolledX.Remove(field);
            return null;
        }

        var x = ScrollFrom(caretX, content, boxWidth, scrolledX.GetValueOrDefault(field));
        scrolledX[field] = x;
        return (x, content);
    }

    /// <summary>
    /// How far a line of <paramref name="contentWidth"/> is slid left in a box of <paramref name="boxWidth"/>:
    /// only as far as needed to keep the caret (and its own width) in view, never past the line's end.
    /// </summary>
    public static float ScrollFrom(float caretX, float contentWidth, float boxWidth, float previous)
    {
        var room = MathF.Max(0f, boxWidth - CaretWidth);
        var x = previous;
        if (caretX < x)
        {
            x = caretX;
        }
        else if (caretX > x + room)
        {
            x = caretX - room;
        }

        return Math.Clamp(x, 0f, MathF.Max(0f, contentWidth - room));
    }

    /// <summary>Whole lines that fit a box of this height.</summary>
    public static int VisibleLines(float boxHeight, float fontSize) =>
        Math.Max(1, (int)MathF.Floor((boxHeight - fontSize) / (fontSize * LineHeight)) + 1);

    /// <summary>
    /// The first line shown of a scrolled block: it moves only as far as needed to keep the caret's
    /// line in view, and never past the last full page.
    /// </summary>
    public static int VisibleFrom(int caretLine, int lineCount, int previousFirst, int visibleLines)
    {
        var first = previousFirst;
        if (caretLine < first)
        {
            first = caretLine;
        }
        else if (caretLine >= first + visibleLines)
        {
            first = caretLine - visibleLines + 1;
        }

        return Math.Clamp(first, 0, Math.Max(0, lineCount - visibleLines));
    }

    private TextLayout LabelLayout(UiText text, float width, float fontSize)
    {
        if (!labels.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            labels[text] = layout;
        }

        if (layout.Version != text.Version || layout.Width != width || layout.FontSize != fontSize || layout.Wrap != text.Wrap || layout.FontGeneration != Font.Generation)
        {
            Rebuild(layout, text.Value, width, fontSize, text.Wrap);
            layout.Version = text.Version;
        }

        return layout;
    }

    private void Rebuild(TextLayout layout, string value, float width, float fontSize, bool wrap) => Rebuild(layout, value.AsSpan(), width, fontSize, wrap);

    private void Rebuild(TextLayout layout, ReadOnlySpan<char> value, float width, float fontSize, bool wrap)
    {
        layout.SetText(value);
        var measure = new FontMeasure(Font, fontSize);
        layout.Measure(ref measure);
        layout.BreakLines(width, wrap);
        layout.Width = width;
        layout.FontSize = fontSize;
        layout.Wrap = wrap;
        layout.FontGeneration = Font.Generation;
        layout.Stamp = ++layoutStamps;
        LayoutRebuilds++;
    }

    private void DrawLayout(TextLayout layout, UiRect box, float fontSize, TextAlignment alignment, RlColor color, float scale, Vector2 offset)
    {
        var lineHeight = fontSize * LineHeight;
        var lines = layout.Lines;
        var blockHeight = BlockHeight(lines.Length, fontSize);
        var top = box.Y + TextLayout.AlignY(alignment, box.Height, blockHeight);
        var pixelSize = fontSize * scale;
        var spacing = Font.Spacing(pixelSize);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Count == 0)
            {
                continue;
            }

            var x = box.X + TextLayout.AlignX(alignment, box.Width, line.Width);
            var y = top + (i * lineHeight);

            // Whole pixels keep the glyphs crisp.
            var position = new Vector2(MathF.Round((x * scale) + offset.X), MathF.Round((y * scale) + offset.Y));
            commands.Text(layout, line.Start, line.Count, position, pixelSize, spacing, line.Width * scale, color);
        }
    }

    /// <summary>Height of a block of lines: the last line counts its glyphs only, not the gap below.</summary>
    public static float BlockHeight(int lineCount, float fontSize) =>
        lineCount <= 0 ? fontSize : ((lineCount - 1) * fontSize * LineHeight) + fontSize;

    // ----- input fields -----

    private void DrawFieldExtras(InputField field, float scale, Vector2 offset, double time)
    {
        var label = field.TextComponent;
        var labelRect = label?.RectTransform;
        var fieldRect = field.GetComponent<RectTransform>();
        var found = labelRect?.Rect ?? fieldRect?.Rect;
        if (found is not { } box)
        {
            return;
        }

        var fontSize = label?.DrawnFontSize ?? PlaceholderSize;
        var alignment = label?.Alignment ?? TextAlignment.Left;

        // The label holds the field's text; without one the caret tells whether anything was typed.
        var empty = label is null ? field.Caret == 0 : label.Value.Length == 0;
        if (empty && field.Placeholder.Length > 0)
        {
            var layout = PlaceholderLayout(field, box.Width, fontSize, label?.Wrap ?? false);
            DrawLayout(layout, box, fontSize, alignment, Tint(field, PlaceholderColor), scale, offset);
        }

        if (!field.IsFocused || (time % (2 * CaretBlinkSeconds)) >= CaretBlinkSeconds)
        {
            return;
        }

        var caretColor = label is null ? DefaultCaretColor : RenderMath.ToRaylib(label.Color.WithAlpha(1f));
        float x;
        float y;
        if (label is not null && !empty)
        {
            var layout = LabelLayout(label, box.Width, fontSize);
            var (line, dx) = layout.CaretPosition(field.Caret);
            var lines = layout.Lines;
            var lineWidth = line < lines.Length ? lines[line].Width : 0f;
            x = box.X + TextLayout.AlignX(alignment, box.Width, lineWidth) + dx;
            y = box.Y + TextLayout.AlignY(alignment, box.Height, BlockHeight(lines.Length, fontSize)) + (line * fontSize * LineHeight);
            if (field.Multiline)
            {
                y -= firstLines.GetValueOrDefault(field) * fontSize * LineHeight;
            }
            else if (SingleLineScroll(field, layout, box.Width) is { } scroll)
            {
                x = box.X - scroll.X + dx;
            }
        }
        else
        {
            x = box.X + TextLayout.AlignX(alignment, box.Width, 0f);
            y = box.Y + TextLayout.AlignY(alignment, box.Height, fontSize);
        }

        var caret = new Rectangle((x * scale) + offset.X, (y * scale) + offset.Y, MathF.Max(1f, CaretWidth * scale), fontSize * scale);
        clips.PushTemporary(ToScreen(box, scale, offset));
        commands.Rect(caret, caretColor);
        clips.PopTemporary();
    }

    private TextLayout PlaceholderLayout(InputField field, float width, float fontSize, bool wrap)
    {
        if (!placeholders.TryGetValue(field, out var layout))
        {
            layout = new TextLayout();
            placeholders[field] = layout;
        }

        var placeholder = field.Placeholder;
        if (!ReferenceEquals(layout.Source, placeholder) || layout.Width != width || layout.FontSize != fontSize || layout.Wrap != wrap || layout.FontGeneration != Font.Generation)
        {
            Rebuild(layout, placeholder, width, fontSize, wrap);
            layout.Source = placeholder;
        }

        return layout;
    }

    // ----- shared -----

    private static RlColor Fade(RlColor color, float alpha) =>
        alpha >= 1f ? color : color with { A = (byte)MathF.Round(color.A * Math.Clamp(alpha, 0f, 1f)) };

    /// <summary>A graphic inside a held button is drawn a little darker.</summary>
    private static RlColor Tint(Component graphic, RlColor color)
    {
        var button = graphic.GetComponentInParent<Button>();
        return button is not null && button.IsPressed ? RenderMath.Shade(color, PressedShade) : color;
    }

    /// <summary>A reference-space box in window pixels.</summary>
    public static Rectangle ToScreen(UiRect rect, float scale, Vector2 offset) =>
        new((rect.X * scale) + offset.X, (rect.Y * scale) + offset.Y, rect.Width * scale, rect.Height * scale);

    private void PruneCaches()
    {
        if (++framesSincePrune < 120)
        {
            return;
        }

        framesSincePrune = 0;
        motion.PruneCounts();
        DestroyedKeys.Remove(countLayouts, staleLabels);
        DestroyedKeys.Remove(labels, staleLabels);
        DestroyedKeys.Remove(placeholders, staleFields);
        DestroyedKeys.Remove(firstLines, staleFields);
        DestroyedKeys.Remove(scrolledX, staleFields);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        layer.Dispose();
        labels.Clear();
        placeholders.Clear();
        firstLines.Clear();
        scrolledX.Clear();
        if (Font.SolidTexel is not null)
        {
            // The atlas goes with the font: shapes go back to raylib's own white texture.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
        }
    }

    /// <summary>
    /// Nested clip boxes: a scroll area clips what lies under it in the tree until the drawing order
    /// leaves that subtree. Each level clips to its own box within its parent's.
    /// </summary>
    private sealed class ClipStack(UiRenderer owner)
    {
        private const int MaxDepth = 16;

        private readonly EngineTransform?[] owners = new EngineTransform?[MaxDepth];
        private readonly Rectangle[] boxes = new Rectangle[MaxDepth];
        private int depth;

        public void Push(EngineTransform? owner, Rectangle box)
        {
            if (depth == MaxDepth)
            {
                return;
            }

            owners[depth] = owner;
            boxes[depth] = depth > 0 ? Intersect(boxes[depth - 1], box) : box;
            depth++;
            Apply();
        }

        /// <summary>A clip for one draw call (a partly filled icon), removed right after.</summary>
        public void PushTemporary(Rectangle box) => Push(null, box);

        public void PopTemporary()
        {
            if (depth > 0)
            {
                depth--;
                owners[depth] = null;
                Apply();
            }
        }

        /// <summary>Ends the clips of scroll areas that <paramref name="t"/> is not inside.</summary>
        public void PopUntilInside(EngineTransform t)
        {
            var changed = false;
            while (depth > 0 && !IsInside(t, owners[depth - 1]))
            {
                depth--;
                owners[depth] = null;
                changed = true;
            }

            if (changed)
            {
                Apply();
            }
        }

        public void Clear()
        {
            if (depth > 0)
            {
                Array.Clear(owners);
                depth = 0;
                owner.commands.EndScissor();
            }
        }

        private void Apply()
        {
            if (depth == 0)
            {
                owner.commands.EndScissor();
                return;
            }

            var b = boxes[depth - 1];
            var x = (int)MathF.Floor(b.X);
            var y = (int)MathF.Floor(b.Y);
            var w = Math.Max(0, (int)MathF.Ceiling(b.X + b.Width) - x);
            var h = Math.Max(0, (int)MathF.Ceiling(b.Y + b.Height) - y);
            owner.commands.Scissor(x, y, w, h);
        }

        private static bool IsInside(EngineTransform t, EngineTransform? owner)
        {
            if (owner is null)
            {
                return true;
            }

            for (var p = t; p is not null; p = p.Parent)
            {
                if (p == owner)
                {
                    return true;
                }
            }

            return false;
        }

        private static Rectangle Intersect(Rectangle a, Rectangle b)
        {
            var x0 = MathF.Max(a.X, b.X);
            var y0 = MathF.Max(a.Y, b.Y);
            var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
            var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
            return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }
}
