/*
 * Compares the Exact math functions with System.Math and System.Numerics, which serve as the
 * reference. Scalar functions are swept over evenly spaced inputs and then checked at zeros,
 * infinities and NaN. Quaternion and vector functions are checked on random input from a fixed
 * seed, so a failure repeats.
 */
using System.Numerics;

namespace Twofold.Runtime.Tests;

/// <summary>Our own functions agree with the platform's to within a float's last bits, edges included.</summary>
public sealed class ExactTests
{
    const int _samples = 20_000;

    /// <summary>
    /// The tolerance is absolute for expected values up to 1 and relative above that. Exp(80) is
    /// about 5.5e34, where an absolute 1e-15 would be far below a double's precision.
    /// </summary>
    static void Close(double _expected, double _actual, double _tolerance, string _what)
    {
        var scale = Math.Max(1.0, Math.Abs(_expected));
        Assert.True(Math.Abs(_expected - _actual) <= _tolerance * scale, $"{_what}: expected {_expected:R}, got {_actual:R}");
    }

    [Fact]
    public void SineCosineArcTangentAndExponential_MatchThePlatformsAcrossTheirRanges()
    {
        for (var i = 0; i <= _samples; i++)
        {
            // Runs from -200 to 200 in steps of 0.02, which takes sine and cosine through many
            // full turns.
            var x = -200.0 + 400.0 * i / _samples;
            var (s, c) = Exact.SinCos(x);
            Close(Math.Sin(x), s, 1e-14, "sin " + x);
            Close(Math.Cos(x), c, 1e-14, "cos " + x);
            Close(Math.Atan(x), Exact.Atan(x), 1e-15, "atan " + x);
            var e = -80.0 + 160.0 * i / _samples;
            Close(Math.Exp(e), Exact.Exp(e), 1e-15, "exp " + e);
            // y swings between -3 and 3 while x / 50 goes from -4 to 4, so the pairs reach all
            // four quadrants.
            var y = Math.Sin(i * 0.37) * 3.0;
            Close(Math.Atan2(y, x / 50.0), Exact.Atan2(y, x / 50.0), 1e-15, $"atan2 {y} {x / 50.0}");
            // Reaches exactly -1 and 1 at the ends, the limits of arcsine. It is a float, hence
            // the wider tolerance.
            var u = -1f + 2f * i / _samples;
            Close(Math.Asin(u), Exact.Asin(u), 1e-6, "asin " + u);
        }
    }

    /// <summary>
    /// The sign of zero matters on the negative x axis: y = 0.0 gives pi, y = -0.0 gives -pi.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 0.0)]
    [InlineData(-0.0, -1.0, -Math.PI)]
    [InlineData(1.0, 0.0, Math.PI / 2)]
    [InlineData(-1.0, 0.0, -Math.PI / 2)]
    [InlineData(0.0, -1.0, Math.PI)]
    [InlineData(double.PositiveInfinity, double.PositiveInfinity, Math.PI / 4)]
    [InlineData(1.0, double.NegativeInfinity, Math.PI)]
    public void Atan2_OnTheAxesAndAtInfinity_GivesTheStandardAngles(double _y, double _x, double _expected) =>
        Assert.Equal(_expected, Exact.Atan2(_y, _x), 15);

    [Fact]
    public void ExpAndTrigonometry_OfNaNOrInfinity_AreNaNOrTheLimit()
    {
        Assert.True(double.IsNaN(Exact.SinCos(double.PositiveInfinity).sin));
        Assert.True(double.IsNaN(Exact.Atan2(double.NaN, 1.0)));
        // A double overflows a little above e^709, so 1000 must give infinity and -1000 must give
        // zero.
        Assert.Equal(double.PositiveInfinity, Exact.Exp(1000.0));
        Assert.Equal(0.0, Exact.Exp(-1000.0));
        Assert.Equal(1.0, Exact.Exp(0.0));
    }

    [Fact]
    public void QuaternionsAndVectors_AgreeWithSystemNumerics()
    {
        var random = new Random(5);
        for (var i = 0; i < 2000; i++)
        {
            float R() => (float)(random.NextDouble() * 8 - 4);
            var (yaw, pitch, roll) = (R(), R(), R());
            var q = Exact.FromYawPitchRoll(yaw, pitch, roll);
            var expected = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
            // Opposite signs describe the same rotation, so only the size of the dot product is
            // compared.
            Assert.True(Math.Abs(Math.Abs(Quaternion.Dot(q, expected)) - 1f) < 1e-5f, $"{q} against {expected}");

            var other = Exact.FromYawPitchRoll(R(), R(), R());
            var v = new Vector3(R(), R(), R());
            Assert.True(Vector3.Distance(Vector3.Transform(v, q), Exact.Rotate(v, q)) < 1e-5f);
            var product = Exact.Multiply(q, other);
            // The product turns by the second factor first, then by q; swapping the order would
            // fail here.
            Assert.True(Vector3.Distance(Vector3.Transform(v, q * other), Exact.Rotate(v, product)) < 1e-4f);
            Assert.True(Vector3.Distance(v, Exact.Rotate(Exact.Rotate(v, q), Exact.Inverse(q))) < 1e-4f);
            Assert.True(Math.Abs(Vector3.Dot(v, v) - Exact.Dot(v, v)) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.Normalize(v), Exact.Normalize(v)) < 1e-6f);
            // Three tenths of the way from v to -v is 0.4 v.
            Assert.True(Vector3.Distance(Vector3.Lerp(v, -v, 0.3f), Exact.Lerp(v, -v, 0.3f)) < 1e-5f);
        }
    }
}
