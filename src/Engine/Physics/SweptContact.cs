using System.Numerics;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// When a sphere moving along a straight line first comes within reach of another sphere or of a
/// box: the time of first contact as a fraction of the motion (0 … 1). Used ahead of a step (from
/// the velocities) to give the solver a contact with the gap still open, and after it (from the
/// motion the step really made) to find the contacts the step went through.
/// </summary>
internal static class SweptContact
{
    /// <summary>
    /// First t in [0, 1] at which |<paramref name="start"/> + t × <paramref name="travel"/>| equals
    /// <paramref name="reach"/> (a centre moving past another sphere's centre at the origin); 0 when
    /// it starts within reach. False when it never comes within reach, or moves away from it.
    /// </summary>
    public static bool SphereSphere(Vector3 start, Vector3 travel, float reach, out float t)
    {
        float c = start.LengthSquared() - reach * reach;
        if (c <= 0f) { t = 0f; return true; }
        t = 1f;
        float b = Vector3.Dot(start, travel);
        if (b >= 0f) return false;
        float a = travel.LengthSquared();
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t <= 1f;
    }

    /// <summary>The point of the box of half extents <paramref name="half"/> (centred at the origin, axis-aligned) nearest to <paramref name="p"/>.</summary>
    public static Vector3 ClosestOnBox(Vector3 p, Vector3 half) => Vector3.Clamp(p, -half, half);

    private static float BoxDistance(Vector3 p, Vector3 half) => (p - ClosestOnBox(p, half)).Length();

    /// <summary>
    /// First t in [0, 1] at which a sphere of radius <paramref name="r"/> whose centre moves from
    /// <paramref name="start"/> along <paramref name="travel"/> touches the box of half extents
    /// <paramref name="half"/> (in the box's frame); 0 when it starts touching. The distance to a box
    /// is convex along a line, so its least value is found by a golden-section search and the first
    /// touch by bisection before it.
    /// </summary>
    public static bool SphereBox(Vector3 start, Vector3 travel, Vector3 half, float r, out float t)
    {
        t = 0f;
        if (BoxDistance(start, half) <= r) return true;
        // The line's slab test against the box grown by r gives a quick miss (and an upper bound).
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = axis == 0 ? start.X : axis == 1 ? start.Y : start.Z;
            float d = axis == 0 ? travel.X : axis == 1 ? travel.Y : travel.Z;
            float h = (axis == 0 ? half.X : axis == 1 ? half.Y : half.Z) + r;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (p < -h || p > h) return false;
                continue;
            }
            float t0 = (-h - p) / d, t1 = (h - p) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        // Within [enter, leave] the centre is inside the grown box; on a face region it already
        // touches at enter, near an edge or a corner it may pass by. Find the nearest approach.
        float lo = enter, hi = leave;
        if (BoxDistance(start + travel * lo, half) <= r) { t = lo; return true; }
        const float golden = 0.381966f;
        for (int i = 0; i < 24 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) * golden, m2 = hi - (hi - lo) * golden;
            if (BoxDistance(start + travel * m1, half) <= BoxDistance(start + travel * m2, half)) hi = m2; else lo = m1;
        }
        float best = 0.5f * (lo + hi);
        if (BoxDistance(start + travel * best, half) > r) return false;
        lo = enter;
        hi = best;
        for (int i = 0; i < 24 && hi - lo > 1e-5f; i++)
        {
            float m = 0.5f * (lo + hi);
            if (BoxDistance(start + travel * m, half) <= r) hi = m; else lo = m;
        }
        t = hi;
        return true;
    }
}
