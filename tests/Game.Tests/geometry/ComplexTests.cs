using Complex = Nubrak.Complex;
using ComplexD = Nubrak.ComplexD;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>Complex arithmetic and the branch conventions of the roots, which the cubic solver's pair choice depends on.</summary>
public class ComplexTests
{
    [Fact]
    public void To_string_prints_both_parts_with_three_decimals()
    {
        Assert.Equal("(3.000, 4.000)", new Complex(3f, 4f).ToString());
        Assert.Equal("(-0.500, 0.125)", new ComplexD(-0.5, 0.125).ToString());
    }

    [Fact]
    public void Sqrt_of_three_plus_four_i_is_two_plus_i_and_its_negative()
    {
        new Complex(3f, 4f).Sqrt(out var x0, out var x1);

        Assert.Equal(2f, x0.r, 1e-6f);
        Assert.Equal(1f, x0.i, 1e-6f);
        Assert.Equal(-2f, x1.r, 1e-5f);
        Assert.Equal(-1f, x1.i, 1e-5f);
    }

    [Fact]
    public void Sqrt_of_a_positive_real_turns_the_second_root_by_single_precision_pi()
    {
        // π rounded to float is a hair above π, so the second root of 4 sits just below the real
        // axis. The double type must use the same widened constant, not Math.PI (which would put
        // it just above).
        new Complex(4f).Sqrt(out var f0, out var f1);
        new ComplexD(4.0).Sqrt(out var d0, out var d1);

        Assert.Equal(2f, f0.r);
        Assert.Equal(0f, f0.i);
        Assert.Equal(-2f, f1.r, 1e-6f);
        Assert.InRange(f1.i, -1e-5f, -1e-8f);
        Assert.Equal(2.0, d0.r);
        Assert.Equal(-2.0, d1.r, 1e-12);
        Assert.InRange(d1.i, -1e-5, -1e-8);
    }

    [Theory]
    [InlineData(8f, 0f, 2f, 0f, -1f, 1.7320508f, -1f, -1.7320508f)]
    [InlineData(-8f, 0f, 1f, 1.7320508f, -2f, 0f, 1f, -1.7320508f)] // θ = π: first root at 60°
    [InlineData(0f, 8f, 1.7320508f, 1f, -1.7320508f, 1f, 0f, -2f)] // θ = 90°: first root at 30°
    public void Cubic_root_starts_at_a_third_of_the_argument_and_turns_by120_degrees(float r, float i,
        float r0, float i0, float r1, float i1, float r2, float i2)
    {
        new Complex(r, i).CubicRoot(out var x0, out var x1, out var x2);
        new Complex(r, i).CubicRoot(out var only);
        new ComplexD(r, i).CubicRoot(out var d0, out var d1, out var d2);

        AssertNear(r0, i0, x0.r, x0.i, 1e-5f);
        AssertNear(r1, i1, x1.r, x1.i, 1e-5f);
        AssertNear(r2, i2, x2.r, x2.i, 1e-5f);
        Assert.Equal(x0, only);
        AssertNear(r0, i0, (float)d0.r, (float)d0.i, 1e-6f);
        AssertNear(r1, i1, (float)d1.r, (float)d1.i, 1e-6f);
        AssertNear(r2, i2, (float)d2.r, (float)d2.i, 1e-6f);
    }

    [Fact]
    public void Arithmetic_products_sums_and_conjugates()
    {
        var a = new Complex(1f, 2f);
        var b = new Complex(3f, 4f);

        var product = Complex.CreateMul(ref a, ref b);
        var sum = Complex.CreateAdd(ref a, ref b);
        var conj = Complex.CreateConjucate(ref a);
        var inPlace = a;
        inPlace.Mul(ref b);
        var madd = new Complex(10f, 10f);
        madd.Madd(ref a, ref b);
        var diff = b;
        diff.Sub(ref a);
        var flipped = b;
        flipped.Conjugate();

        Assert.Equal(new Complex(-5f, 10f), product);
        Assert.Equal(new Complex(4f, 6f), sum);
        Assert.Equal(new Complex(1f, -2f), conj);
        Assert.Equal(product, inPlace);
        Assert.Equal(new Complex(5f, 20f), madd);
        Assert.Equal(new Complex(2f, 2f), diff);
        Assert.Equal(new Complex(3f, -4f), flipped);
        Assert.Equal(new Complex(1f, 2f), a); // arguments by reference are left alone
    }

    private static void AssertNear(float er, float ei, float r, float i, float tol)
    {
        Assert.Equal(er, r, tol);
        Assert.Equal(ei, i, tol);
    }
}
