using System.Numerics;
using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Flat vector icons drawn from shape primitives, so they stay sharp at any size and need no image files.
/// Each icon fills the largest square centred in the given rectangle, in the tint colour plus a darker
/// shade of it for detail. Drawing allocates nothing: shapes come from fixed point tables.
/// </summary>
/// <remarks>
/// Parts overlap, so a see-through tint shows the seams; to fade an icon, draw it opaque into a render
/// texture and fade that.
/// </remarks>
public static class IconPainter
{
    private const int CircleSteps = 40;
    /// <summary>
    /// Applies to the whole arc whatever its length: a full ring gets 10° per segment, the 96°
    /// speaker waves under 3°.
    /// </summary>
    private const int RingSegments = 36;

    private delegate void Painter(in Frame f);

    // Every icon by the name the game asks for it by (a booster's row in the catalog names its icon).
    private static readonly Dictionary<string, Painter> Painters = new(StringComparer.Ordinal)
    {
        ["coin"] = Coin,
        ["magnet"] = Magnet,
        ["lightning"] = Lightning,
        ["eye"] = Eye,
        ["chip"] = Chip,
        ["stun"] = Stun,
        ["lock"] = Lock,
        ["star"] = StarIcon,
        ["gear"] = Gear,
        ["speaker"] = Speaker,
        ["music"] = Music,
        ["back"] = Back,
        ["cart"] = Cart,
        ["piggy"] = Piggy,
        ["play"] = Play,
        ["hint"] = Hint,
        ["gift"] = Gift,
        ["hand"] = Hand,
        ["check"] = Check,
        ["people"] = People,
        ["megaphone"] = Megaphone,
        ["chat"] = Chat,
        ["slash"] = Slash,
        ["globe"] = Globe,
        ["pen"] = Pen,
        ["info"] = Info,
        ["star-outline"] = StarOutline,
        ["ring"] = static (in Frame f) => f.Ring(0f, 0f, 0.44f, 0.5f, 0f, 360f, f.Tint),
        ["prisoner"] = Prisoner,
        ["piggy-1"] = static (in Frame f) => PiggyFill(f, 0),
        ["piggy-2"] = static (in Frame f) => PiggyFill(f, 1),
        ["piggy-3"] = static (in Frame f) => PiggyFill(f, 2),
    };

    // Unit circle, closed (last point repeats the first).
    private static readonly Vector2[] Circle = MakeCircle(CircleSteps);

    // Five-point star, point up, outer radius 1; the inner radius makes the classic proportions.
    private static readonly Vector2[] Star5 = MakeStar(5, 1f, 0.42f, -MathF.PI / 2f);

    // Four-point sparkle with thin rays.
    private static readonly Vector2[] Sparkle4 = MakeStar(4, 1f, 0.28f, -MathF.PI / 2f);

    // Almond outline of an eye, width 2 and height 1.1, as upper and lower arcs meeting at the corners.
    private static readonly Vector2[] Almond = MakeAlmond(24);

    public static IReadOnlyCollection<string> Names => Painters.Keys;

    /// <summary>Draws the named icon; returns false (drawing nothing) for an unknown name.</summary>
    public static bool Draw(string iconName, Rectangle rect, Color tint)
    {
        if (iconName is null || !Painters.TryGetValue(iconName, out var paint))
        {
            return false;
        }

        var size = MathF.Min(rect.Width, rect.Height);
        if (size > 0f)
        {
            paint(new Frame(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)), size, tint, Darker(tint)));
        }

        return true;
    }

    /// <summary>The detail shade: the tint at 60 % brightness, same opacity.</summary>
    public static Color Darker(Color c) => new((byte)(c.R * 0.6f), (byte)(c.G * 0.6f), (byte)(c.B * 0.6f), c.A);

    private static void Coin(in Frame f)
    {
        // The dark disc goes first, and the smaller tint disc leaves 0.07 of it showing as the
        // rim. The star sits 0.015 low because its upper tip reaches further from its centre than
        // its two lower tips do.
        f.Disc(0f, 0f, 0.47f, f.Dark);
        f.Disc(0f, 0f, 0.40f, f.Tint);
        f.Ring(0f, 0f, 0.30f, 0.34f, 0f, 360f, f.Dark);
        f.StarShape(Star5, 0f, 0.015f, 0.19f, f.Dark);
    }

    private static void Magnet(in Frame f)
    {
        // Horseshoe opening upwards, with the poles in the darker shade.
        f.Ring(0f, 0.02f, 0.15f, 0.40f, 0f, 180f, f.Tint);
        // The arms are as wide as the ring band (0.15 to 0.40) and run 0.005 past its centre line
        // at 0.02, so no gap opens where they meet the curve.
        f.Box(-0.40f, -0.40f, -0.15f, 0.025f, f.Tint);
        f.Box(0.15f, -0.40f, 0.40f, 0.025f, f.Tint);
        // Painted over the arm ends and 0.06 beyond them, so the poles must come after the arms.
        f.Box(-0.40f, -0.46f, -0.15f, -0.28f, f.Dark);
        f.Box(0.15f, -0.46f, 0.40f, -0.28f, f.Dark);
    }

    private static void Lightning(in Frame f)
    {
        // The second triangle is the first one turned by 180° about the centre. The box then fills
        // the waist between them.
        f.Triangle(0.16f, -0.48f, -0.28f, 0.08f, 0.07f, 0.08f, f.Tint);
        f.Triangle(-0.07f, -0.08f, 0.28f, -0.08f, -0.16f, 0.48f, f.Tint);
        f.Box(-0.12f, -0.08f, 0.12f, 0.08f, f.Tint);
    }

    private static void Eye(in Frame f)
    {
        // The almond table is 2 wide and 1.1 high, so a scale of 0.46 gives an eye 0.92 wide and
        // about 0.51 high. Iris, pupil and highlight are stacked on it from back to front.
        f.Fan(Almond, 0f, 0f, 0.46f, 0.46f, f.Tint);
        f.Disc(0f, 0f, 0.20f, f.Dark);
        f.Disc(0f, 0f, 0.09f, f.Tint);
        f.Disc(0.075f, -0.075f, 0.045f, f.Tint);
    }

    private static void Chip(in Frame f)
    {
        for (var i = 0; i < 3; i++)
        {
            // Pins start at -0.19, -0.04 and 0.11 and are 0.08 wide, which makes the row symmetric
            // about 0. The same pair a, b serves the four sides.
            var a = -0.19f + (i * 0.15f);
            var b = a + 0.08f;
            f.Box(a, -0.46f, b, -0.28f, f.Tint);
            f.Box(a, 0.28f, b, 0.46f, f.Tint);
            f.Box(-0.46f, a, -0.28f, b, f.Tint);
            f.Box(0.28f, a, 0.46f, b, f.Tint);
        }

        // The body reaches 0.32 while the pins start at 0.28, so it covers their inner ends and
        // must be drawn after them.
        f.RoundBox(-0.32f, -0.32f, 0.32f, 0.32f, 0.07f, f.Tint);
        f.RoundBox(-0.17f, -0.17f, 0.17f, 0.17f, 0.04f, f.Dark);
        f.Disc(-0.22f, -0.22f, 0.035f, f.Dark);
    }

    private static void Stun(in Frame f)
    {
        // Stars circling a dazed head: an orbit with a big sparkle and two small ones.
        f.Ring(0f, 0.04f, 0.36f, 0.42f, 200f, 340f, f.Dark);
        // The two arcs leave 40° gaps at the left and right, where the side rays of the big
        // sparkle point.
        f.Ring(0f, 0.04f, 0.36f, 0.42f, 20f, 160f, f.Dark);
        f.StarShape(Sparkle4, 0f, 0.0f, 0.36f, f.Tint);
        f.StarShape(Star5, -0.36f, -0.22f, 0.13f, f.Tint);
        f.StarShape(Star5, 0.36f, 0.30f, 0.11f, f.Tint);
    }

    private static void Lock(in Frame f)
    {
        // The shackle is the upper half ring. Its legs have the same inner and outer edges (0.15
        // and 0.24) and end at 0.02, behind the body's top edge at -0.02.
        f.Ring(0f, -0.12f, 0.15f, 0.24f, 180f, 360f, f.Tint);
        f.Box(-0.24f, -0.125f, -0.15f, 0.02f, f.Tint);
        f.Box(0.15f, -0.125f, 0.24f, 0.02f, f.Tint);
        f.RoundBox(-0.34f, -0.02f, 0.34f, 0.46f, 0.07f, f.Tint);
        f.Disc(0f, 0.17f, 0.075f, f.Dark);
        f.Triangle(0f, 0.14f, -0.055f, 0.33f, 0.055f, 0.33f, f.Dark);
    }

    private static void StarIcon(in Frame f) => f.StarShape(Star5, 0f, 0.04f, 0.5f, f.Tint);

    private static void StarOutline(in Frame f)
    {
        // The same star as a thin line, with round joints so the tips close.
        var w = f.Len(0.06f);
        // The table is closed, so 11 points give 10 edges. A disc at the start of each edge is
        // enough, since the last edge ends where the first began. Its radius of 0.03 is half the
        // line width; with the 0.47 scale, the outline reaches 0.5 from the star's centre.
        for (var i = 0; i + 1 < Star5.Length; i++)
        {
            var a = Star5[i] * 0.47f;
            var b = Star5[i + 1] * 0.47f;
            f.Line(a.X, a.Y + 0.04f, b.X, b.Y + 0.04f, w, f.Tint);
            f.Disc(a.X, a.Y + 0.04f, 0.03f, f.Tint);
        }
    }

    private static void Prisoner(in Frame f)
    {
        // Head, then a suit with three darker stripes, and two legs.
        f.Disc(0f, -0.32f, 0.14f, f.Tint);
        f.RoundBox(-0.22f, -0.15f, 0.22f, 0.22f, 0.08f, f.Tint);
        f.Box(-0.22f, -0.06f, 0.22f, -0.01f, f.Dark);
        f.Box(-0.22f, 0.05f, 0.22f, 0.10f, f.Dark);
        f.Box(-0.22f, 0.16f, 0.22f, 0.21f, f.Dark);
        f.RoundBox(-0.19f, 0.2f, -0.04f, 0.48f, 0.04f, f.Tint);
        f.RoundBox(0.04f, 0.2f, 0.19f, 0.48f, 0.04f, f.Tint);
    }

    /// <summary>The piggy bank at three fills: lean and empty, a few coins at the slot, a round belly under a heap.</summary>
    private static void PiggyFill(in Frame f, int fill)
    {
        // With fill 0, 1 and 2 the belly's half height is 0.27, 0.31 and 0.35, and top is -0.23,
        // -0.27 and -0.31. Ear, slot and coins are placed from top so that they rise with the
        // growing back; legs, snout and eye stay put.
        var belly = 0.27f + (fill * 0.04f);
        var top = 0.04f - belly;
        f.RoundBox(-0.26f, 0.16f, -0.12f, 0.44f, 0.04f, f.Tint);
        f.RoundBox(0.10f, 0.16f, 0.24f, 0.44f, 0.04f, f.Tint);
        f.Triangle(0.04f, top + 0.06f, 0.12f, top - 0.1f, 0.26f, top + 0.08f, f.Tint);
        f.Ring(-0.40f, 0.02f, 0.03f, 0.07f, 90f, 360f, f.Tint);
        f.Ellipse(-0.02f, 0.10f, 0.38f + (fill * 0.03f), belly, f.Tint);
        f.RoundBox(0.30f, 0.0f, 0.46f, 0.2f, 0.06f, f.Tint);
        f.Disc(0.36f, 0.10f, 0.022f, f.Dark);
        f.Disc(0.41f, 0.10f, 0.022f, f.Dark);
        f.Disc(0.19f, 0.0f, 0.035f, f.Dark);
        f.RoundBox(-0.13f, top + 0.02f, 0.07f, top + 0.07f, 0.02f, f.Dark);
        // The coin colours are fixed and fully opaque, so they ignore both the hue and the opacity
        // of the tint.
        var gold = new Color(246, 196, 64, 255);
        var rim = new Color(176, 124, 26, 255);
        // Fill 0, 1 and 2 give 0, 3 and 6 coins.
        for (var i = 0; i < fill * 3; i++)
        {
            // Coins piled above the slot: one row of three, then a second row offset on top.
            var row = i / 3;
            // The second row shifts by 0.07, half the 0.14 spacing, so its coins sit over the gaps
            // of the first: -0.34, -0.20, -0.06 below and -0.27, -0.13, 0.01 above.
            var u = -0.34f + ((i % 3) * 0.14f) + (row * 0.07f);
            var v = top - 0.06f - (row * 0.1f);
            f.Disc(u, v, 0.075f, rim);
            f.Disc(u, v, 0.058f, gold);
        }
    }

    private static void Gear(in Frame f)
    {
        const int teeth = 8;
        for (var i = 0; i < teeth; i++)
        {
            // Each tooth starts at the centre, and the disc drawn afterwards hides all but the
            // part from 0.35 to 0.47.
            f.Spoke(i * (360f / teeth), 0.47f, 0.17f, f.Tint);
        }

        f.Disc(0f, 0f, 0.35f, f.Tint);
        f.Disc(0f, 0f, 0.14f, f.Dark);
    }

    private static void Speaker(in Frame f)
    {
        f.RoundBox(-0.44f, -0.15f, -0.22f, 0.15f, 0.03f, f.Tint);
        f.Quad(-0.24f, -0.15f, 0.04f, -0.38f, 0.04f, 0.38f, -0.24f, 0.15f, f.Tint);
        // Both waves share a centre near the mouth of the horn and span 48° either side of
        // straight right.
        f.Ring(0.06f, 0f, 0.13f, 0.20f, -48f, 48f, f.Tint);
        f.Ring(0.06f, 0f, 0.29f, 0.36f, -48f, 48f, f.Tint);
    }

    private static void Music(in Frame f)
    {
        // Two beamed eighth notes.
        f.Ellipse(-0.22f, 0.31f, 0.15f, 0.11f, f.Tint);
        f.Ellipse(0.26f, 0.23f, 0.15f, 0.11f, f.Tint);
        // The stems start inside the slanted beam and end inside the note heads, so their square
        // ends do not show.
        f.Box(-0.13f, -0.30f, -0.06f, 0.30f, f.Tint);
        f.Box(0.35f, -0.40f, 0.42f, 0.22f, f.Tint);
        f.Quad(-0.13f, -0.30f, 0.42f, -0.44f, 0.42f, -0.30f, -0.13f, -0.16f, f.Tint);
    }

    private static void Back(in Frame f)
    {
        f.Triangle(-0.44f, 0f, -0.04f, -0.38f, -0.04f, 0.38f, f.Tint);
        // The shaft begins inside the arrowhead, which is about 0.30 high on each side there, so
        // the shaft's rounded left end stays hidden.
        f.RoundBox(-0.12f, -0.13f, 0.44f, 0.13f, 0.05f, f.Tint);
    }

    private static void Cart(in Frame f)
    {
        var w = f.Len(0.075f);
        // Handle, then the basket, the lower rail and the wheels.
        f.Line(-0.46f, -0.34f, -0.33f, -0.34f, w, f.Tint);
        f.Line(-0.33f, -0.34f, -0.18f, 0.18f, w, f.Tint);
        // Rounds the elbow where the two handle lines meet; 0.0375 is half their 0.075 width.
        f.Disc(-0.33f, -0.34f, 0.0375f, f.Tint);
        f.Quad(-0.28f, -0.20f, 0.44f, -0.20f, 0.34f, 0.10f, -0.19f, 0.10f, f.Tint);
        f.Line(-0.18f, 0.18f, 0.34f, 0.18f, w, f.Tint);
        var slat = f.Len(0.045f);
        f.Line(-0.08f, -0.17f, -0.04f, 0.08f, slat, f.Dark);
        f.Line(0.08f, -0.17f, 0.08f, 0.08f, slat, f.Dark);
        f.Line(0.24f, -0.17f, 0.20f, 0.08f, slat, f.Dark);
        f.Disc(-0.13f, 0.34f, 0.085f, f.Tint);
        f.Disc(0.28f, 0.34f, 0.085f, f.Tint);
    }

    private static void Piggy(in Frame f)
    {
        // Legs and ear behind the body, snout and details in front.
        f.RoundBox(-0.26f, 0.14f, -0.12f, 0.42f, 0.04f, f.Tint);
        f.RoundBox(0.10f, 0.14f, 0.24f, 0.42f, 0.04f, f.Tint);
        f.Triangle(0.04f, -0.18f, 0.12f, -0.35f, 0.26f, -0.18f, f.Tint);
        // A three-quarter ring, open at the lower right, makes the curled tail. The body drawn
        // next covers its inner side.
        f.Ring(-0.40f, -0.04f, 0.03f, 0.07f, 90f, 360f, f.Tint);
        f.Ellipse(-0.02f, 0.04f, 0.38f, 0.29f, f.Tint);
        f.RoundBox(0.30f, -0.05f, 0.46f, 0.15f, 0.06f, f.Tint);
        f.Disc(0.36f, 0.05f, 0.022f, f.Dark);
        f.Disc(0.41f, 0.05f, 0.022f, f.Dark);
        f.Disc(0.19f, -0.06f, 0.035f, f.Dark);
        f.RoundBox(-0.13f, -0.19f, 0.07f, -0.14f, 0.02f, f.Dark);
    }

    private static void Play(in Frame f)
    {
        // Set right of centre on purpose of balance: the triangle's centroid lies at -0.04, where
        // a centred bounding box would put it at -0.12.
        f.Triangle(-0.28f, -0.42f, 0.44f, 0f, -0.28f, 0.42f, f.Tint);
    }

    private static void Hint(in Frame f)
    {
        // Light bulb with a screw base.
        f.Disc(0f, -0.12f, 0.31f, f.Tint);
        f.Quad(-0.20f, 0.06f, 0.20f, 0.06f, 0.13f, 0.25f, -0.13f, 0.25f, f.Tint);
        f.RoundBox(-0.14f, 0.24f, 0.14f, 0.32f, 0.03f, f.Dark);
        f.RoundBox(-0.12f, 0.34f, 0.12f, 0.41f, 0.03f, f.Dark);
        f.Triangle(-0.06f, 0.42f, 0.06f, 0.42f, 0f, 0.47f, f.Dark);
        // Filament.
        var w = f.Len(0.035f);
        f.Line(-0.09f, -0.10f, -0.04f, 0.16f, w, f.Dark);
        f.Line(0.09f, -0.10f, 0.04f, 0.16f, w, f.Dark);
        f.Line(-0.09f, -0.10f, 0f, -0.03f, w, f.Dark);
        f.Line(0.09f, -0.10f, 0f, -0.03f, w, f.Dark);
        f.Disc(-0.14f, -0.24f, 0.055f, Lighter(f.Tint));
    }

    private static void Gift(in Frame f)
    {
        // The bow loops reach down to -0.18 and the lid starts at -0.20, so drawing the lid later
        // tucks them behind it.
        f.Ring(-0.12f, -0.29f, 0.045f, 0.11f, 0f, 360f, f.Dark);
        f.Ring(0.12f, -0.29f, 0.045f, 0.11f, 0f, 360f, f.Dark);
        f.Box(-0.36f, -0.04f, 0.36f, 0.46f, f.Tint);
        f.RoundBox(-0.44f, -0.20f, 0.44f, -0.04f, 0.02f, f.Tint);
        f.Box(-0.06f, -0.20f, 0.06f, 0.46f, f.Dark);
        // Box and lid share the tint, so this thin dark strip is what separates them.
        f.Box(-0.36f, -0.04f, 0.36f, 0.01f, f.Dark);
    }

    private static void Hand(in Frame f)
    {
        // A fist with the index finger pointing up, as when showing where to tap; the thumb lies across the front.
        f.RoundBox(-0.15f, -0.48f, 0.02f, 0.02f, 0.085f, f.Tint);
        f.RoundBox(-0.22f, -0.10f, 0.32f, 0.34f, 0.11f, f.Tint);
        f.RoundBox(0.02f, -0.15f, 0.12f, 0.06f, 0.05f, f.Tint);
        f.RoundBox(0.12f, -0.12f, 0.22f, 0.06f, 0.05f, f.Tint);
        f.RoundBox(0.22f, -0.08f, 0.32f, 0.08f, 0.05f, f.Tint);
        var w = f.Len(0.025f);
        // The fingers, fist and thumb share one tint and would merge into a blob; these dark lines
        // mark the finger gaps and the upper edge of the thumb.
        f.Line(0.02f, -0.10f, 0.02f, 0.02f, w, f.Dark);
        f.Line(0.12f, -0.07f, 0.12f, 0.04f, w, f.Dark);
        f.Line(0.22f, -0.03f, 0.22f, 0.06f, w, f.Dark);
        f.Line(-0.24f, 0.06f, 0.10f, 0.06f, w, f.Dark);
        f.RoundBox(-0.30f, 0.07f, 0.12f, 0.19f, 0.06f, f.Tint);
        f.Box(-0.16f, 0.34f, 0.28f, 0.46f, f.Dark);
    }

    private static void Check(in Frame f)
    {
        var w = f.Len(0.15f);
        f.Line(-0.36f, 0.02f, -0.10f, 0.28f, w, f.Tint);
        f.Line(-0.10f, 0.28f, 0.40f, -0.28f, w, f.Tint);
        // Line ends are square, so discs of half the line width round the two ends and fill the
        // notch at the bend.
        f.Disc(-0.36f, 0.02f, 0.075f, f.Tint);
        f.Disc(-0.10f, 0.28f, 0.075f, f.Tint);
        f.Disc(0.40f, -0.28f, 0.075f, f.Tint);
    }

    private static void People(in Frame f)
    {
        // Two heads and shoulders, the one behind in the darker shade.
        f.Disc(0.18f, -0.20f, 0.13f, f.Dark);
        // An inner radius of 0 turns the ring into a filled half disc, flat side down, for the
        // shoulders. The front figure is drawn second so that it overlaps this one.
        f.Ring(0.18f, 0.30f, 0f, 0.27f, 180f, 360f, f.Dark);
        f.Disc(-0.10f, -0.14f, 0.16f, f.Tint);
        f.Ring(-0.10f, 0.42f, 0f, 0.32f, 180f, 360f, f.Tint);
    }

    private static void Megaphone(in Frame f)
    {
        f.RoundBox(-0.44f, -0.13f, -0.26f, 0.13f, 0.03f, f.Dark);
        f.Quad(-0.28f, -0.13f, 0.26f, -0.36f, 0.26f, 0.36f, -0.28f, 0.13f, f.Tint);
        f.Box(-0.22f, 0.10f, -0.10f, 0.36f, f.Dark);
        var w = f.Len(0.06f);
        f.Line(0.34f, -0.16f, 0.46f, -0.26f, w, f.Tint);
        f.Line(0.36f, 0f, 0.48f, 0f, w, f.Tint);
        f.Line(0.34f, 0.16f, 0.46f, 0.26f, w, f.Tint);
    }

    private static void Chat(in Frame f)
    {
        f.RoundBox(-0.44f, -0.36f, 0.44f, 0.20f, 0.14f, f.Tint);
        // The tail starts 0.04 inside the bubble and to the right of its rounded corner, which
        // ends at -0.30, so the join does not show.
        f.Triangle(-0.26f, 0.16f, -0.02f, 0.16f, -0.32f, 0.42f, f.Tint);
        f.Disc(-0.20f, -0.08f, 0.065f, f.Dark);
        f.Disc(0f, -0.08f, 0.065f, f.Dark);
        f.Disc(0.20f, -0.08f, 0.065f, f.Dark);
    }

    private static void Slash(in Frame f)
    {
        // Drawn over another icon: that one is switched off.
        var w = f.Len(0.11f);
        // Only the tint is used, so the caller's colour must stand out from the icon underneath.
        f.Line(-0.40f, -0.40f, 0.40f, 0.40f, w, f.Tint);
        f.Disc(-0.40f, -0.40f, 0.055f, f.Tint);
        f.Disc(0.40f, 0.40f, 0.055f, f.Tint);
    }

    private static void Globe(in Frame f)
    {
        f.Disc(0f, 0f, 0.44f, f.Tint);
        var w = f.Len(0.045f);
        // A dark ellipse with a smaller tint one on top leaves a thin outline for the meridians.
        // Both must precede the lines, because the tint ellipse would wipe out their middle parts.
        f.Ellipse(0f, 0f, 0.17f, 0.42f, f.Dark);
        f.Ellipse(0f, 0f, 0.12f, 0.38f, f.Tint);
        f.Line(-0.42f, 0f, 0.42f, 0f, w, f.Dark);
        // At 0.22 from the centre the disc is about 0.38 wide on each side, so a half length of
        // 0.36 keeps the line inside it.
        f.Line(-0.36f, -0.22f, 0.36f, -0.22f, w, f.Dark);
        f.Line(-0.36f, 0.22f, 0.36f, 0.22f, w, f.Dark);
        f.Line(0f, -0.42f, 0f, 0.42f, w, f.Dark);
    }

    private static void Pen(in Frame f)
    {
        // A pencil writing down to the left.
        f.Quad(0.20f, -0.42f, 0.42f, -0.20f, -0.18f, 0.40f, -0.40f, 0.18f, f.Tint);
        // Covers the top sixth of the shaft. Its corners lie on the shaft's long edges, so they
        // must move with it.
        f.Quad(0.20f, -0.42f, 0.42f, -0.20f, 0.32f, -0.10f, 0.10f, -0.32f, f.Dark);
        f.Triangle(-0.40f, 0.18f, -0.18f, 0.40f, -0.46f, 0.46f, f.Dark);
    }

    private static void Info(in Frame f)
    {
        f.Disc(0f, 0f, 0.44f, f.Tint);
        f.Disc(0f, -0.22f, 0.07f, f.Dark);
        f.RoundBox(-0.06f, -0.08f, 0.06f, 0.28f, 0.03f, f.Dark);
    }

    /// <summary>
    /// Moves each channel 55 % of the way to white: 100 becomes 185, 0 becomes 140 and 255 stays
    /// 255, so the byte casts cannot overflow. Opacity is kept.
    /// </summary>
    private static Color Lighter(Color c) =>
        new((byte)(c.R + ((255 - c.R) * 0.55f)), (byte)(c.G + ((255 - c.G) * 0.55f)), (byte)(c.B + ((255 - c.B) * 0.55f)), c.A);

    private static Vector2[] MakeCircle(int steps)
    {
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = i * MathF.Tau / steps;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return points;
    }

    /// <summary>
    /// Alternates outer and inner radius at steps of half a tip: with 5 tips the points are 36°
    /// apart. As y grows downwards, a start angle of -π/2 puts the first tip at the top. Copying
    /// the first point to the end closes the outline for Fan.
    /// </summary>
    private static Vector2[] MakeStar(int tips, float outer, float inner, float startAngle)
    {
        var points = new Vector2[(tips * 2) + 1];
        for (var i = 0; i < tips * 2; i++)
        {
            var a = startAngle + (i * MathF.PI / tips);
            var r = (i & 1) == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        points[^1] = points[0];
        return points;
    }

    private static Vector2[] MakeAlmond(int stepsPerArc)
    {
        // Each arc is a circle segment; together they give the pointed corners of an eye.
        var points = new Vector2[(stepsPerArc * 2) + 1];
        const float halfHeight = 0.55f;
        // Radius of the circle through both corners (±1, 0) and the arc's peak, from r² = 1 + (r -
        // h)². For h = 0.55 this gives r ≈ 1.184, a centre offset of about 0.634 and a half angle
        // of about 57.6°.
        var radius = (1f + (halfHeight * halfHeight)) / (2f * halfHeight);
        var centreOffset = radius - halfHeight;
        var half = MathF.Asin(1f / radius);
        for (var i = 0; i < stepsPerArc; i++)
        {
            var a = -half + (2f * half * i / stepsPerArc);
            // Upper arc from left to right, then lower arc from right to left.
            points[i] = new Vector2(MathF.Sin(a) * radius, centreOffset - (MathF.Cos(a) * radius));
            // The loop stops one step short of each arc's end. The upper arc's missing corner (1,
            // 0) is the lower arc's first point, and the lower arc's missing corner is the closing
            // copy of point 0.
            points[stepsPerArc + i] = new Vector2(-MathF.Sin(a) * radius, -centreOffset + (MathF.Cos(a) * radius));
        }

        points[^1] = points[0];
        return points;
    }

    /// <summary>Maps icon space (-0.5..0.5 on both axes, y down) to the screen.</summary>
    private readonly struct Frame(Vector2 centre, float size, Color tint, Color dark)
    {
        public Color Tint { get; } = tint;

        public Color Dark { get; } = dark;

        public Vector2 P(float u, float v) => new(centre.X + (u * size), centre.Y + (v * size));

        /// <summary>
        /// Converts icon units to pixels for Line, whose thickness is taken in pixels, unlike the
        /// radii of the other helpers, which scale themselves.
        /// </summary>
        public float Len(float units) => units * size;

        public void Disc(float u, float v, float r, Color c) => Raylib.DrawCircleV(P(u, v), r * size, c);

        /// <summary>
        /// Angles run clockwise on screen from 0° at the right, so 0 to 180 is the lower half and
        /// 180 to 360 the upper.
        /// </summary>
        public void Ring(float u, float v, float inner, float outer, float fromDegrees, float toDegrees, Color c) =>
            Raylib.DrawRing(P(u, v), inner * size, outer * size, fromDegrees, toDegrees, RingSegments, c);

        public void Box(float u0, float v0, float u1, float v1, Color c) => Raylib.DrawRectangleRec(Rect(u0, v0, u1, v1), c);

        public void RoundBox(float u0, float v0, float u1, float v1, float radius, Color c)
        {
            var shortSide = MathF.Min(u1 - u0, v1 - v0);
            // Raylib wants a fraction of half the shorter side rather than a radius. A 0.44 by
            // 0.37 box with radius 0.08 gives 0.16 / 0.37 ≈ 0.43, and the clamp turns larger radii
            // into fully round ends. The corners must be given as top left, then bottom right.
            var roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
            Raylib.DrawRectangleRounded(Rect(u0, v0, u1, v1), roundness, 8, c);
        }

        public void Line(float u0, float v0, float u1, float v1, float thickness, Color c) =>
            Raylib.DrawLineEx(P(u0, v0), P(u1, v1), thickness, c);

        public void Triangle(float u0, float v0, float u1, float v1, float u2, float v2, Color c) =>
            FillTriangle(P(u0, v0), P(u1, v1), P(u2, v2), c);

        public void Quad(float u0, float v0, float u1, float v1, float u2, float v2, float u3, float v3, Color c)
        {
            // Splits along the diagonal from the first to the third corner, so the corners must
            // follow the outline of a convex shape; either direction works.
            FillTriangle(P(u0, v0), P(u1, v1), P(u2, v2), c);
            FillTriangle(P(u0, v0), P(u2, v2), P(u3, v3), c);
        }

        public void Ellipse(float u, float v, float ru, float rv, Color c) => Fan(Circle, u, v, ru, rv, c);

        public void StarShape(Vector2[] table, float u, float v, float radius, Color c) => Fan(table, u, v, radius, radius, c);

        /// <summary>Fills a closed outline that every ray from (u, v) crosses once, scaled by (su, sv).</summary>
        public void Fan(Vector2[] table, float u, float v, float su, float sv, Color c)
        {
            var hub = P(u, v);
            // Draws one triangle from the hub to each pair of neighbouring points. The table must
            // repeat its first point at the end, or the last wedge stays empty.
            for (var i = 0; i + 1 < table.Length; i++)
            {
                FillTriangle(hub, P(u + (table[i].X * su), v + (table[i].Y * sv)), P(u + (table[i + 1].X * su), v + (table[i + 1].Y * sv)), c);
            }
        }

        /// <summary>A rectangular tooth from the centre out to <paramref name="reach"/> at the given angle (0° = up).</summary>
        public void Spoke(float degrees, float reach, float width, Color c)
        {
            var rec = new Rectangle(centre.X, centre.Y, width * size, reach * size);
            // The origin is the middle of the rectangle's bottom edge, which Raylib pins to the
            // icon centre and rotates about. At size 100 a gear tooth is 17 by 47 pixels with
            // origin (8.5, 47), pointing straight up at 0°.
            Raylib.DrawRectanglePro(rec, new Vector2(width * size / 2f, reach * size), degrees, c);
        }

        private Rectangle Rect(float u0, float v0, float u1, float v1)
        {
            var corner = P(u0, v0);
            return new Rectangle(corner.X, corner.Y, (u1 - u0) * size, (v1 - v0) * size);
        }

        // The renderer drops triangles wound the wrong way, so fix the order here instead of at every call.
        private static void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            // Twice the signed area. With y down, a positive value means clockwise on screen:
            // (0,0), (1,0), (0,1) gives 1, so b and c are swapped to get the counter-clockwise
            // order Raylib expects.
            var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (cross > 0f)
            {
                Raylib.DrawTriangle(a, c, b, color);
            }
            else
            {
                Raylib.DrawTriangle(a, b, c, color);
            }
        }
    }
}
