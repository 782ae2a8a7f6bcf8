namespace VoxelVolley.Engine;

/// <summary>
/// How different two display colours look: the CIEDE2000 colour difference of their CIELAB values (sRGB, D65
/// white). About 1 is the smallest difference a person notices side by side; 20 or more reads as a different
/// colour at a glance.
/// </summary>
public static class ColorDifference
{
    /// <summary>The CIEDE2000 difference of two sRGB colours (alpha ignored).</summary>
    public static double Ciede2000(Color a, Color b)
    {
        var (l1, a1, b1) = ToLab(a);
        var (l2, a2, b2) = ToLab(b);
        return Ciede2000(l1, a1, b1, l2, a2, b2);
    }

    /// <summary>The CIEDE2000 difference of two CIELAB colours, with the weights kL = kC = kH = 1.</summary>
    public static double Ciede2000(double l1, double a1, double b1, double l2, double a2, double b2)
    {
        const double pow25To7 = 6103515625.0;
        var c1 = Math.Sqrt(a1 * a1 + b1 * b1);
        var c2 = Math.Sqrt(a2 * a2 + b2 * b2);
        var cMean7 = Math.Pow((c1 + c2) / 2.0, 7.0);
        var g = 0.5 * (1.0 - Math.Sqrt(cMean7 / (cMean7 + pow25To7)));
        var a1p = (1.0 + g) * a1;
        var a2p = (1.0 + g) * a2;
        var c1p = Math.Sqrt(a1p * a1p + b1 * b1);
        var c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        var h1p = Hue(b1, a1p);
        var h2p = Hue(b2, a2p);

        var dL = l2 - l1;
        var dC = c2p - c1p;
        var dh = 0.0;
        if (c1p * c2p != 0.0)
        {
            dh = h2p - h1p;
            if (dh > 180.0) dh -= 360.0;
            else if (dh < -180.0) dh += 360.0;
        }

        var dH = 2.0 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh / 2.0));
        var lMean = (l1 + l2) / 2.0;
        var cMeanP = (c1p + c2p) / 2.0;
        double hMean;
        if (c1p * c2p == 0.0) hMean = h1p + h2p;
        else if (Math.Abs(h1p - h2p) <= 180.0) hMean = (h1p + h2p) / 2.0;
        else hMean = h1p + h2p < 360.0 ? (h1p + h2p + 360.0) / 2.0 : (h1p + h2p - 360.0) / 2.0;

        var t = 1.0 - 0.17 * Math.Cos(Radians(hMean - 30.0)) + 0.24 * Math.Cos(Radians(2.0 * hMean))
            + 0.32 * Math.Cos(Radians(3.0 * hMean + 6.0)) - 0.20 * Math.Cos(Radians(4.0 * hMean - 63.0));
        var dTheta = 30.0 * Math.Exp(-Math.Pow((hMean - 275.0) / 25.0, 2.0));
        var cMeanP7 = Math.Pow(cMeanP, 7.0);
        var rC = 2.0 * Math.Sqrt(cMeanP7 / (cMeanP7 + pow25To7));
        var lShift = (lMean - 50.0) * (lMean - 50.0);
        var sL = 1.0 + 0.015 * lShift / Math.Sqrt(20.0 + lShift);
        var sC = 1.0 + 0.045 * cMeanP;
        var sH = 1.0 + 0.015 * cMeanP * t;
        var rT = -Math.Sin(Radians(2.0 * dTheta)) * rC;
        var l = dL / sL;
        var c = dC / sC;
        var h = dH / sH;
        return Math.Sqrt(l * l + c * c + h * h + rT * c * h);
    }

    /// <summary>CIELAB (D65) of an sRGB colour.</summary>
    public static (double L, double A, double B) ToLab(Color color)
    {
        var linear = color.ToLinear();
        double r = linear.R, g = linear.G, b = linear.B;
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    private static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;

    private static double Hue(double b, double a)
    {
        if (b == 0.0 && a == 0.0) return 0.0;
        var degrees = Math.Atan2(b, a) * 180.0 / Math.PI;
        return degrees < 0.0 ? degrees + 360.0 : degrees;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180.0;
}
