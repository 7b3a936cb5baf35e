using System.Numerics;
using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>What one recorded UI drawing call does.</summary>
public enum UiCommandKind : byte
{
    RoundedRect,
    RoundedOutline,
    Pie,
    Rect,
    Icon,
    Text,
    Scissor,
    EndScissor,
}

/// <summary>
/// One UI drawing call with everything it depends on, so two frames' calls can be compared exactly:
/// a label's glyphs by its layout and that layout's build stamp, an icon by its name.
/// </summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public float X;
    public float Y;
    public float Width;
    public float Height;

    // Roundness, outline thickness or pie fill; the text's size and spacing.
    public float A;
    public float B;
    public int Segments;
    public uint Color;
    public string? Icon;
    public TextLayout? Layout;
    public long Stamp;
    public int Start;
    public int Count;

    public readonly bool SameAs(in UiCommand other) =>
        Kind == other.Kind && X == other.X && Y == other.Y && Width == other.Width && Height == other.Height
        && A == other.A && B == other.B && Segments == other.Segments && Color == other.Color
        && ReferenceEquals(Layout, other.Layout) && Stamp == other.Stamp && Start == other.Start && Count == other.Count
        && string.Equals(Icon, other.Icon, StringComparison.Ordinal);
}

/// <summary>
/// A frame's UI drawing calls, recorded instead of drawn: the UI layer compares them with the last
/// frame's to decide whether its cached picture still holds, and replays them when it does not.
/// Recording into a list that has grown to the UI's size allocates nothing.
/// </summary>
public sealed unsafe class UiCommandList
{
    private UiCommand[] commands = new UiCommand[128];

    public int Count { get; private set; }

    /// <summary>The font generation the labels were laid out for; a new font means new glyphs.</summary>
    public int FontGeneration { get; set; }

    public ReadOnlySpan<UiCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void RoundedRect(Rectangle rect, float roundness, int segments, Color color) =>
        Add(new UiCommand { Kind = UiCommandKind.RoundedRect, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, A = roundness, Segments = segments, Color = RenderMath.Pack(color) });

    public void RoundedOutline(Rectangle rect, float roundness, int segments, float thickness, Color color) =>
        Add(new UiCommand { Kind = UiCommandKind.RoundedOutline, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, A = roundness, B = thickness, Segments = segments, Color = RenderMath.Pack(color) });

    public void Pie(Rectangle rect, float fill, Color color) =>
        Add(new UiCommand { Kind = UiCommandKind.Pie, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, A = fill, Color = RenderMath.Pack(color) });

    public void Rect(Rectangle rect, Color color) =>
        Add(new UiCommand { Kind = UiCommandKind.Rect, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, Color = RenderMath.Pack(color) });

    public void Icon(string name, Rectangle rect, Color color) =>
        Add(new UiCommand { Kind = UiCommandKind.Icon, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, Icon = name, Color = RenderMath.Pack(color) });

    /// <summary>A run of a layout's codepoints from <paramref name="position"/>, in whole pixels, about <paramref name="pixelWidth"/> wide.</summary>
    public void Text(TextLayout layout, int start, int count, Vector2 position, float pixelSize, float spacing, float pixelWidth, Color color) =>
        Add(new UiCommand { Kind = UiCommandKind.Text, X = position.X, Y = position.Y, Width = pixelWidth, Height = pixelSize, A = pixelSize, B = spacing, Layout = layout, Stamp = layout.Stamp, Start = start, Count = count, Color = RenderMath.Pack(color) });

    public void Scissor(int x, int y, int width, int height) =>
        Add(new UiCommand { Kind = UiCommandKind.Scissor, X = x, Y = y, Width = width, Height = height });

    public void EndScissor() => Add(new UiCommand { Kind = UiCommandKind.EndScissor });

    /// <summary>True when both lists make the same calls with the same arguments, so they draw the same pixels.</summary>
    public bool SameAs(UiCommandList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Count != other.Count || FontGeneration != other.FontGeneration)
        {
            return false;
        }

        for (var i = 0; i < Count; i++)
        {
            if (!commands[i].SameAs(other.commands[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A box that holds every pixel the call can touch, with room for what strays past its rectangle:
    /// outlines drawn astride the edge, icon strokes, glyphs that overhang their advance. Empty for clips.
    /// </summary>
    public static Rectangle Bounds(in UiCommand c)
    {
        var pad = c.Kind switch
        {
            UiCommandKind.RoundedOutline => c.B + 2f,
            UiCommandKind.Icon => (0.1f * MathF.Max(c.Width, c.Height)) + 2f,
            UiCommandKind.Text => (0.35f * c.A) + 2f,
            UiCommandKind.Scissor or UiCommandKind.EndScissor => float.NaN,
            _ => 2f,
        };
        if (float.IsNaN(pad) || c.Color >> 24 == 0)
        {
            return default;
        }

        var extra = c.Kind == UiCommandKind.Text ? (c.Count * MathF.Abs(c.B)) + (0.35f * c.A) : 0f;
        return new Rectangle(c.X - pad, c.Y - pad, c.Width + extra + (2f * pad), c.Height + (2f * pad));
    }

    /// <summary>Makes the recorded calls, in order, into the current target.</summary>
    public void Replay(Font font)
    {
        for (var i = 0; i < Count; i++)
        {
            Make(commands[i], font);
        }
    }

    /// <summary>
    /// Makes, in order, only the calls that can touch <paramref name="clip"/> (window pixels), clipped
    /// to it: the same pixels there as all of them give. The calls' own clips are narrowed to it.
    /// </summary>
    public void Replay(Font font, Rectangle clip)
    {
        var x = (int)clip.X;
        var y = (int)clip.Y;
        var right = (int)(clip.X + clip.Width);
        var bottom = (int)(clip.Y + clip.Height);
        Raylib.BeginScissorMode(x, y, right - x, bottom - y);
        for (var i = 0; i < Count; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiCommandKind.Scissor:
                    var x0 = Math.Max(x, (int)c.X);
                    var y0 = Math.Max(y, (int)c.Y);
                    var x1 = Math.Min(right, (int)c.X + (int)c.Width);
                    var y1 = Math.Min(bottom, (int)c.Y + (int)c.Height);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    break;
                case UiCommandKind.EndScissor:
                    Raylib.BeginScissorMode(x, y, right - x, bottom - y);
                    break;
                default:
                    var b = Bounds(c);
                    if (b.X < right && b.Y < bottom && b.X + b.Width > x && b.Y + b.Height > y)
                    {
                        Make(c, font);
                    }

                    break;
            }
        }

        Raylib.EndScissorMode();
    }

    /// <summary>Makes this list's calls the same as <paramref name="other"/>'s.</summary>
    public void CopyFrom(UiCommandList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (commands.Length < other.Count)
        {
            commands = new UiCommand[other.commands.Length];
        }

        other.Commands.CopyTo(commands);
        Count = other.Count;
        FontGeneration = other.FontGeneration;
    }

    private static void Make(in UiCommand c, Font font)
    {
        var rect = new Rectangle(c.X, c.Y, c.Width, c.Height);
        var color = Unpack(c.Color);
        switch (c.Kind)
        {
            case UiCommandKind.RoundedRect:
                Raylib.DrawRectangleRounded(rect, c.A, c.Segments, color);
                break;
            case UiCommandKind.RoundedOutline:
                Raylib.DrawRectangleRoundedLinesEx(rect, c.A, c.Segments, c.B, color);
                break;
            case UiCommandKind.Pie:
                DrawPie(rect, c.A, color);
                break;
            case UiCommandKind.Rect:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case UiCommandKind.Icon:
                IconPainter.Draw(c.Icon!, rect, color);
                break;
            case UiCommandKind.Text:
                fixed (int* codepoints = c.Layout!.Codepoints)
                {
                    Raylib.DrawTextCodepoints(font, codepoints + c.Start, c.Count, new Vector2(c.X, c.Y), c.A, c.B, color);
                }

                break;
            case UiCommandKind.Scissor:
                Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
                break;
            case UiCommandKind.EndScissor:
                Raylib.EndScissorMode();
                break;
        }
    }

    /// <summary>Start and end angle (raylib degrees: 0 along +x, clockwise on screen) of a pie filled from the top.</summary>
    public static (float Start, float End) PieAngles(float fill) => (-90f, -90f + (360f * Math.Clamp(fill, 0f, 1f)));

    private static void DrawPie(Rectangle rect, float fill, Color color)
    {
        var center = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var (start, end) = PieAngles(fill);
        var segments = Math.Max(4, (int)MathF.Ceiling(72f * fill));
        Raylib.DrawCircleSector(center, radius, start, end, segments, color);
    }

    private void Add(in UiCommand command)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        commands[Count++] = command;
    }

    private static Color Unpack(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
}
