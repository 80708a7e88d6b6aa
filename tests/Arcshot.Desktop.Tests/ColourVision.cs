/*
 * Difference runs the whole path: each screen colour is made linear and put through the chosen
 * vision's matrix by Seen, turned into CIELAB by Lab, and the pair is measured by Ciede2000. The
 * order matters, because the matrices and Lab both expect linear RGB, not the stored sRGB bytes.
 * The methods keep no state, so each step can also be called alone.
 */
namespace Arcshot.Desktop.Tests;

/// <summary>
/// Colour maths for checking that colours stay apart: sRGB to CIELAB (D65), the CIEDE2000
/// difference, and a simulation of the red-green colour-vision deficiencies (Machado, Oliveira and
/// Fernandes 2009, severity 1, applied in linear RGB).
/// </summary>
public static class ColourVision
{
    public enum Vision { Normal, Deuteranopia, Protanopia }

    /// <summary>
    /// Rows give the seen R, G and B, columns weigh the real ones. Each row sums to 1 within
    /// rounding, which keeps greys grey.
    /// </summary>
    static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    static double ToLinear(byte c)
    {
        double v = c / 255.0;
        // Near black the sRGB curve is a straight line: byte 10 (0.0392) is divided, byte 11
        // (0.0431) takes the power.
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary>The colour as a person with the given vision sees it, in linear RGB (0..1).</summary>
    public static (double R, double G, double B) Seen((byte R, byte G, byte B) c, Vision vision)
    {
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        var m = vision switch { Vision.Deuteranopia => Deuteranopia, Vision.Protanopia => Protanopia, _ => null };
        if (m is null) return (r, g, b);
        // The matrices can leave 0..1: full yellow under deuteranopia gives red 0.367 + 0.861 =
        // 1.228, cut to 1.
        static double Clamp(double v) => Math.Clamp(v, 0, 1);
        return (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
                Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
                Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    /// <summary>Linear RGB (sRGB primaries) to CIELAB under D65.</summary>
    public static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        double x = 0.4124564 * c.R + 0.3575761 * c.G + 0.1804375 * c.B;
        double y = 0.2126729 * c.R + 0.7151522 * c.G + 0.0721750 * c.B;
        double z = 0.0193339 * c.R + 0.1191920 * c.G + 0.9503041 * c.B;
        // The linear branch gives F(0) = 16/116, so black comes out as L = 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        // Dividing by the D65 white makes white come out near L = 100, A = B = 0.
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>How far apart two screen colours look to a person with the given vision (CIEDE2000).</summary>
    public static double Difference((byte R, byte G, byte B) p, (byte R, byte G, byte B) q, Vision vision) =>
        Ciede2000(Lab(Seen(p, vision)), Lab(Seen(q, vision)));

    static double Deg(double rad) => rad * 180 / Math.PI;
    static double Rad(double deg) => deg * Math.PI / 180;

    /// <summary>The CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double Ciede2000((double L, double A, double B) x, (double L, double A, double B) y)
    {
        double c1 = Math.Sqrt(x.A * x.A + x.B * x.B), c2 = Math.Sqrt(y.A * y.A + y.B * y.B);
        double cMean = (c1 + c2) / 2, c7 = Math.Pow(cMean, 7);
        // Stretches the A axis for dull colours: g is 0.5 at zero mean chroma, about 0.15 at 25,
        // and nears 0 for vivid ones.
        double g = 0.5 * (1 - Math.Sqrt(c7 / (c7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * x.A, a2 = (1 + g) * y.A;
        double cp1 = Math.Sqrt(a1 * a1 + x.B * x.B), cp2 = Math.Sqrt(a2 * a2 + y.B * y.B);
        // Atan2 gives -180..180, wrapped here to 0..360, so -90 becomes 270; a grey gets hue 0.
        static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Deg(Math.Atan2(b, a)) + 360) % 360;
        double h1 = Hue(x.B, a1), h2 = Hue(y.B, a2);

        double dL = y.L - x.L, dC = cp2 - cp1;
        // Takes the short way round the circle: from 350 to 10 is -340, turned into 20. A grey on
        // either side gives no hue difference.
        double dh = cp1 * cp2 == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Rad(dh / 2));

        double lMean = (x.L + y.L) / 2, cpMean = (cp1 + cp2) / 2;
        // With a grey, whose hue is 0, the sum is simply the other colour's hue. Hues over 180
        // apart are averaged across zero: 340 and 10 give 355, not 175.
        double hMean = cp1 * cp2 == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
                 + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double l50 = (lMean - 50) * (lMean - 50);
        // These divisors shrink differences: sl is 1 at mean lightness 50 and about 1.75 at 0 or
        // 100.
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50), sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        // Couples chroma and hue differences, chiefly for vivid colours with a mean hue near 275,
        // where dTheta peaks at 30.
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }
}
