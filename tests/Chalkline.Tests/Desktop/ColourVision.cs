/*
 * Computes how far apart two colours look, with or without a colour vision deficiency. A caller
 * passes sRGB bytes through Simulate, turns each result into CIELAB with Lab, and gives the two to
 * DeltaE2000. Simulate hands on unrounded channels from 0 to 255, the scale Lab expects, so the
 * steps chain directly. The methods are pure and share just the two constant matrices.
 */
namespace Chalkline.Tests.Desktop;

/// <summary>
/// How a colour looks to a protanope or deuteranope (the Machado, Oliveira and Fernandes 2009
/// matrices at severity 1, applied to linear sRGB), and the CIEDE2000 difference of two colours.
/// </summary>
public static class ColourVision
{
    public enum Vision
    {
        Typical,
        Protanopia,
        Deuteranopia,
    }

    /// <summary>
    /// Each row makes one output channel from linear red, green and blue. The rows of both matrices
    /// sum to about 1, so greys and white stay almost unchanged.
    /// </summary>
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    public static (double R, double G, double B) Simulate((byte R, byte G, byte B) c, Vision vision)
    {
        var linear = new[] { Linear(c.R), Linear(c.G), Linear(c.B) };
        if (vision == Vision.Typical)
        {
            return (c.R, c.G, c.B);
        }

        // Typical has already returned, so whatever is not Protanopia takes the Deutan matrix; a
        // new Vision value would too.
        var m = vision == Vision.Protanopia ? Protan : Deutan;
        var o = new double[3];
        for (var i = 0; i < 3; i++)
        {
            o[i] = Encode((m[i, 0] * linear[0]) + (m[i, 1] * linear[1]) + (m[i, 2] * linear[2]));
        }

        return (o[0], o[1], o[2]);
    }

    /// <summary>CIELAB (D65) of an sRGB colour with 0–255 channels.</summary>
    public static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        var r = Linear(c.R);
        var g = Linear(c.G);
        var b = Linear(c.B);
        // Dividing by the white point brings white to about 1 on each axis: 0.9505 / 0.95047 here,
        // hence L near 100 and A and B near 0.
        var x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        var y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        var z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        // The straight line replaces the cube root near black. At t = 0 it gives 16/116, which
        // makes L exactly 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double DeltaE2000((double L, double A, double B) one, (double L, double A, double B) two)
    {
        static double Deg(double rad) => rad * 180 / Math.PI;
        static double Rad(double deg) => deg * Math.PI / 180;
        var c1 = Math.Sqrt((one.A * one.A) + (one.B * one.B));
        var c2 = Math.Sqrt((two.A * two.A) + (two.B * two.B));
        var cMean = (c1 + c2) / 2;
        // Near greys g approaches 0.5 and stretches the A axis; for strong colours it falls
        // towards 0.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(cMean, 7) / (Math.Pow(cMean, 7) + Math.Pow(25, 7))));
        var a1 = (1 + g) * one.A;
        var a2 = (1 + g) * two.A;
        var c1p = Math.Sqrt((a1 * a1) + (one.B * one.B));
        var c2p = Math.Sqrt((a2 * a2) + (two.B * two.B));
        // Hues run from 0 up to 360 degrees, and a grey, which has no hue, gets 0.
        var h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(one.B, a1)) + 360) % 360;
        var h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(two.B, a2)) + 360) % 360;
        var dL = two.L - one.L;
        var dC = c2p - c1p;
        // Takes the shorter way round the circle: from 350 to 10 the plain difference is -340,
        // which becomes 20.
        var dh = c1p * c2p == 0 ? 0 : Math.Abs(h2 - h1) <= 180 ? h2 - h1 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 + 360;
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        var lMean = (one.L + two.L) / 2;
        var cpMean = (c1p + c2p) / 2;
        // The mean must wrap as well: 350 and 10 give 0, not 180. With a grey the sum is simply
        // the other colour's hue.
        var hMean = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        var t = 1 - (0.17 * Math.Cos(Rad(hMean - 30))) + (0.24 * Math.Cos(Rad(2 * hMean))) + (0.32 * Math.Cos(Rad((3 * hMean) + 6))) - (0.20 * Math.Cos(Rad((4 * hMean) - 63)));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(cpMean, 7) / (Math.Pow(cpMean, 7) + Math.Pow(25, 7)));
        var sl = 1 + (0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2)));
        var sc = 1 + (0.045 * cpMean);
        var sh = 1 + (0.015 * cpMean * t);
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + (rt * (dC / sc) * (dH / sh)));
    }

    private static double Linear(double channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static double Encode(double linear)
    {
        // The matrices can leave the range: pure red seen by a protanope has a linear blue of
        // -0.003882, which becomes 0.
        var c = Math.Clamp(linear, 0, 1);
        return 255 * (c <= 0.0031308 ? 12.92 * c : (1.055 * Math.Pow(c, 1 / 2.4)) - 0.055);
    }
}
