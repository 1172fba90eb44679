using System.Globalization;

namespace Nubrak;

/// <summary>
/// Double-precision complex value for the closed-form cubic solver. The root functions use fixed
/// branch conventions (angles from atan2 in (−π, π]) that the solver's choice of
/// root pairs relies on; see <see cref="Sqrt"/> and <see cref="CubicRoot(out ComplexD, out ComplexD, out ComplexD)"/>.
/// </summary>
public struct ComplexD
{
    // The half turn is the single-precision π widened (not the double π), so both solvers turn
    // the second square root the same way; the cube roots use the double 1/3 and 2π/3.
    private const double HalfTurn = 3.1415927410125732;
    private const double OneThird = 0.3333333333333333;
    private const double ThirdTurn = 2.0943951023931953;

    /// <summary>Real part.</summary>
    public double r;

    /// <summary>Imaginary part.</summary>
    public double i;

    /// <summary>A real number (imaginary part 0).</summary>
    public ComplexD(double r)
    {
        this.r = r;
        i = 0.0;
    }

    /// <summary>The value r + i·i.</summary>
    public ComplexD(double r, double i)
    {
        this.r = r;
        this.i = i;
    }

    /// <summary>The conjugate (a.r, −a.i).</summary>
    public static ComplexD CreateConjucate(ref ComplexD a) => new(a.r, -a.i);

    /// <summary>The sum a + b.</summary>
    public static ComplexD CreateAdd(ref ComplexD a, ref ComplexD b) => new(a.r + b.r, a.i + b.i);

    /// <summary>The product a · b.</summary>
    public static ComplexD CreateMul(ref ComplexD a, ref ComplexD b) => new(a.r * b.r - a.i * b.i, a.i * b.r + a.r * b.i);

    /// <summary>Negates the imaginary part in place.</summary>
    public void Conjugate() => i = -i;

    /// <summary>Adds <paramref name="a"/> in place.</summary>
    public void Add(ref ComplexD a)
    {
        r += a.r;
        i += a.i;
    }

    /// <summary>Subtracts <paramref name="a"/> in place.</summary>
    public void Sub(ref ComplexD a)
    {
        r -= a.r;
        i -= a.i;
    }

    /// <summary>this = this · a.</summary>
    public void Mul(ref ComplexD a)
    {
        double nr = r * a.r - i * a.i;
        double ni = i * a.r + r * a.i;
        r = nr;
        i = ni;
    }

    /// <summary>this = this + a · b.</summary>
    public void Madd(ref ComplexD a, ref ComplexD b)
    {
        r += a.r * b.r - a.i * b.i;
        i += a.i * b.r + a.r * b.i;
    }

    /// <summary>
    /// The two square roots: x0 at half the argument, x1 turned by the single-precision half turn,
    /// so x1 is −x0 up to a tiny rotation (a positive real input gives x1 a tiny negative imaginary part).
    /// </summary>
    public readonly void Sqrt(out ComplexD x0, out ComplexD x1)
    {
        double m = Math.Sqrt(r * r + i * i);
        double theta = Math.Atan2(i, r);
        double s = Math.Sqrt(m);
        double half = theta * 0.5;
        x0 = new ComplexD(s * Math.Cos(half), s * Math.Sin(half));
        double other = half + HalfTurn;
        x1 = new ComplexD(s * Math.Cos(other), s * Math.Sin(other));
    }

    /// <summary>The three cube roots: x0 at a third of the argument, x1 and x2 each a further 2π/3 on.</summary>
    public readonly void CubicRoot(out ComplexD x0, out ComplexD x1, out ComplexD x2)
    {
        double m = Math.Sqrt(r * r + i * i);
        double theta = Math.Atan2(i, r);
        double c = Math.Pow(m, OneThird);
        double phi = theta / 3.0;
        x0 = new ComplexD(c * Math.Cos(phi), c * Math.Sin(phi));
        phi += ThirdTurn;
        x1 = new ComplexD(c * Math.Cos(phi), c * Math.Sin(phi));
        phi += ThirdTurn;
        x2 = new ComplexD(c * Math.Cos(phi), c * Math.Sin(phi));
    }

    /// <summary>Only the first cube root of <see cref="CubicRoot(out ComplexD, out ComplexD, out ComplexD)"/>.</summary>
    public readonly void CubicRoot(out ComplexD x)
    {
        double m = Math.Sqrt(r * r + i * i);
        double theta = Math.Atan2(i, r);
        double c = Math.Pow(m, OneThird);
        double phi = theta / 3.0;
        x = new ComplexD(c * Math.Cos(phi), c * Math.Sin(phi));
    }

    /// <summary>"(r, i)" with three decimals.</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F3}, {1:F3})", r, i);
}
