using System.Globalization;

namespace Nubrak;

/// <summary>
/// Single-precision complex value for the closed-form cubic solver. The root functions use fixed
/// branch conventions (angles from atan2 in (−π, π], single-precision constants) that the solver's
/// choice of root pairs relies on; see <see cref="Sqrt"/> and <see cref="CubicRoot(out Complex, out Complex, out Complex)"/>.
/// </summary>
public struct Complex
{
    // Single-precision π (3.1415927410125732, a hair above π), 1/3 and 2π/3. The solver's
    // candidate pairs were chosen for exactly these roundings, so they are spelled out here.
    private const float HalfTurn = 3.1415927f;
    private const float OneThird = 0.33333334f;
    private const float ThirdTurn = 2.0943952f;

    /// <summary>Real part.</summary>
    public float r;

    /// <summary>Imaginary part.</summary>
    public float i;

    /// <summary>A real number (imaginary part 0).</summary>
    public Complex(float r)
    {
        this.r = r;
        i = 0f;
    }

    /// <summary>The value r + i·i.</summary>
    public Complex(float r, float i)
    {
        this.r = r;
        this.i = i;
    }

    /// <summary>The conjugate (a.r, −a.i).</summary>
    public static Complex CreateConjucate(ref Complex a) => new(a.r, -a.i);

    /// <summary>The sum a + b.</summary>
    public static Complex CreateAdd(ref Complex a, ref Complex b) => new(a.r + b.r, a.i + b.i);

    /// <summary>The product a · b.</summary>
    public static Complex CreateMul(ref Complex a, ref Complex b) => new(a.r * b.r - a.i * b.i, a.i * b.r + a.r * b.i);

    /// <summary>Negates the imaginary part in place.</summary>
    public void Conjugate() => i = -i;

    /// <summary>Adds <paramref name="a"/> in place.</summary>
    public void Add(ref Complex a)
    {
        r += a.r;
        i += a.i;
    }

    /// <summary>Subtracts <paramref name="a"/> in place.</summary>
    public void Sub(ref Complex a)
    {
        r -= a.r;
        i -= a.i;
    }

    /// <summary>this = this · a.</summary>
    public void Mul(ref Complex a)
    {
        float nr = r * a.r - i * a.i;
        float ni = i * a.r + r * a.i;
        r = nr;
        i = ni;
    }

    /// <summary>this = this + a · b.</summary>
    public void Madd(ref Complex a, ref Complex b)
    {
        r += a.r * b.r - a.i * b.i;
        i += a.i * b.r + a.r * b.i;
    }

    /// <summary>
    /// The two square roots: x0 at half the argument, x1 turned by the single-precision half turn,
    /// so x1 is −x0 up to a tiny rotation (a positive real input gives x1 a tiny negative imaginary part).
    /// </summary>
    public readonly void Sqrt(out Complex x0, out Complex x1)
    {
        float m = MathF.Sqrt(r * r + i * i);
        float theta = MathF.Atan2(i, r);
        float s = MathF.Sqrt(m);
        float half = theta * 0.5f;
        x0 = new Complex(s * MathF.Cos(half), s * MathF.Sin(half));
        float other = half + HalfTurn;
        x1 = new Complex(s * MathF.Cos(other), s * MathF.Sin(other));
    }

    /// <summary>The three cube roots: x0 at a third of the argument, x1 and x2 each a further 2π/3 on.</summary>
    public readonly void CubicRoot(out Complex x0, out Complex x1, out Complex x2)
    {
        float m = MathF.Sqrt(r * r + i * i);
        float theta = MathF.Atan2(i, r);
        float c = MathF.Pow(m, OneThird);
        float phi = theta / 3f;
        x0 = new Complex(c * MathF.Cos(phi), c * MathF.Sin(phi));
        phi += ThirdTurn;
        x1 = new Complex(c * MathF.Cos(phi), c * MathF.Sin(phi));
        phi += ThirdTurn;
        x2 = new Complex(c * MathF.Cos(phi), c * MathF.Sin(phi));
    }

    /// <summary>Only the first cube root of <see cref="CubicRoot(out Complex, out Complex, out Complex)"/>.</summary>
    public readonly void CubicRoot(out Complex x)
    {
        float m = MathF.Sqrt(r * r + i * i);
        float theta = MathF.Atan2(i, r);
        float c = MathF.Pow(m, OneThird);
        float phi = theta / 3f;
        x = new Complex(c * MathF.Cos(phi), c * MathF.Sin(phi));
    }

    /// <summary>"(r, i)" with three decimals.</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F3}, {1:F3})", r, i);
}
