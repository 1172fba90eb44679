using System.Numerics;

namespace Doubleroll.Tools.ContentKit;

/// <summary>
/// A rounded stroke font for the ten digits, drawn by distance to the strokes, so the labels are
/// anti-aliased at any size without a font file. Each digit's centre lines lie in a box
/// <see cref="DigitWidth"/> wide and 1 high (y up).
/// </summary>
public static class DigitFont
{
    public const float DigitWidth = 0.62f;
    public const float Gap = 0.17f;

    private abstract record Stroke
    {
        public abstract float Distance(Vector2 p);
    }

    private sealed record Segment(Vector2 A, Vector2 B) : Stroke
    {
        public override float Distance(Vector2 p)
        {
            var ab = B - A;
            float t = Math.Clamp(Vector2.Dot(p - A, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, A + ab * t);
        }
    }

    /// <summary>A circular arc from <paramref name="StartDeg"/> turning by <paramref name="SweepDeg"/> (negative: clockwise).</summary>
    private sealed record Arc(Vector2 C, float R, float StartDeg, float SweepDeg) : Stroke
    {
        public override float Distance(Vector2 p)
        {
            if (MathF.Abs(SweepDeg) >= 360f) return MathF.Abs(Vector2.Distance(p, C) - R);
            var d = p - C;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Offset of a from the start, measured in the sweep's direction, in [0, 360).
            float off = SweepDeg >= 0 ? a - StartDeg : StartDeg - a;
            off = ((off % 360f) + 360f) % 360f;
            if (off <= MathF.Abs(SweepDeg)) return MathF.Abs(d.Length() - R);
            return MathF.Min(Vector2.Distance(p, Point(StartDeg)), Vector2.Distance(p, Point(StartDeg + SweepDeg)));
        }

        private Vector2 Point(float deg) => C + R * new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Stroke[][] s_digits =
    [
        // 0
        [new Arc(V(0.31f, 0.69f), 0.31f, 0f, 180f), new Arc(V(0.31f, 0.31f), 0.31f, 180f, 180f),
         new Segment(V(0f, 0.31f), V(0f, 0.69f)), new Segment(V(0.62f, 0.31f), V(0.62f, 0.69f))],
        // 1
        [new Segment(V(0.38f, 0f), V(0.38f, 1f)), new Segment(V(0.38f, 1f), V(0.1f, 0.8f))],
        // 2
        [new Arc(V(0.31f, 0.69f), 0.31f, 165f, -210f), new Segment(V(0.529f, 0.471f), V(0.02f, 0f)), new Segment(V(0.02f, 0f), V(0.62f, 0f))],
        // 3
        [new Arc(V(0.3f, 0.755f), 0.245f, 155f, -245f), new Arc(V(0.31f, 0.255f), 0.255f, 90f, -250f), new Segment(V(0.17f, 0.51f), V(0.3f, 0.51f))],
        // 4
        [new Segment(V(0.47f, 0f), V(0.47f, 1f)), new Segment(V(0.47f, 1f), V(0f, 0.3f)), new Segment(V(0f, 0.3f), V(0.62f, 0.3f))],
        // 5
        [new Segment(V(0.58f, 1f), V(0.08f, 1f)), new Segment(V(0.08f, 1f), V(0.094f, 0.575f)), new Arc(V(0.3f, 0.33f), 0.32f, 130f, -275f)],
        // 6
        [new Arc(V(0.31f, 0.3f), 0.3f, 0f, 360f), new Arc(V(0.71f, 0.3f), 0.71f, 180f, -62f)],
        // 7
        [new Segment(V(0f, 1f), V(0.62f, 1f)), new Segment(V(0.62f, 1f), V(0.2f, 0f))],
        // 8
        [new Arc(V(0.31f, 0.765f), 0.235f, 0f, 360f), new Arc(V(0.31f, 0.27f), 0.26f, 0f, 360f)],
        // 9
        [new Arc(V(0.31f, 0.7f), 0.3f, 0f, 360f), new Arc(V(-0.09f, 0.7f), 0.71f, 0f, -62f)],
    ];

    /// <summary>Width of the centre lines of <paramref name="text"/> in digit-height units.</summary>
    public static float TextWidth(string text) => text.Length * DigitWidth + (text.Length - 1) * Gap;

    /// <summary>
    /// Distance from <paramref name="p"/> (in digit-height units, origin at the text's lower-left
    /// centre-line corner, y up) to the nearest stroke centre line of <paramref name="text"/>.
    /// </summary>
    public static float Distance(string text, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < text.Length; i++)
        {
            int d = text[i] - '0';
            if ((uint)d > 9) throw new ArgumentException($"only digits are drawn, got '{text[i]}'");
            var local = p - new Vector2(i * (DigitWidth + Gap), 0f);
            foreach (var s in s_digits[d]) best = MathF.Min(best, s.Distance(local));
        }
        return best;
    }
}
