using System.Globalization;
using System.Numerics;
using Doubleroll.Engine;

/// <summary>Resamples a polyline at equal steps of path length.</summary>
public static class PathPointEqualizer
{
    /// <summary>Largest number of segment crossings and samples before the routine gives up.</summary>
    public const int Limit = 10001;

    /// <summary>
    /// A new list starting with the first point, then a point every <paramref name="stepLength"/>
    /// along the path. The last point of the path is in it only if a step lands on it. Fewer than
    /// two points give an empty list. After <see cref="Limit"/> − 1 segments and samples the list so
    /// far is returned and an error is logged.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A step that is not positive and finite.</exception>
    public static List<Vector3> Equalize(List<Vector3> points, float stepLength)
    {
        ArgumentNullException.ThrowIfNull(points);
        // A zero, negative or NaN step never moves along the path: it would only pile up copies of
        // one point until the limit.
        if (!float.IsFinite(stepLength) || stepLength <= 0f)
            throw new ArgumentOutOfRangeException(nameof(stepLength), stepLength, "step length must be positive and finite");
        var result = new List<Vector3>();
        int count = points.Count;
        if (count < 2) return result;

        result.Add(points[0]);
        int s = 0;
        float pos = 0f;
        float length = Vector3.Distance(points[0], points[1]);
        int counter = 1;
        while (true)
        {
            float r = stepLength;
            while (pos + r >= length)
            {
                bool lands = pos + r == length;
                r -= length - pos;
                pos = 0f;
                s++;
                if (s + 1 >= count)
                {
                    // A step that ends exactly on the last point samples it, as a step ending on
                    // an inner joint samples that joint.
                    if (lands) result.Add(points[count - 1]);
                    return result;
                }
                length = Vector3.Distance(points[s], points[s + 1]);
                if (++counter >= Limit)
                {
                    LogTooLong(1, s, count, pos, stepLength, r, length);
                    return result;
                }
            }
            pos += r;
            result.Add(Vector3.Lerp(points[s], points[s + 1], pos / length));
            if (++counter >= Limit)
            {
                LogTooLong(0, s, count, pos, stepLength, r, length);
                return result;
            }
        }
    }

    private static void LogTooLong(int where, int s, int count, float pos, float stepLength, float r, float length) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "TooLongPath({0}) {1}/{2}\t {3}\t {4}  --  {5} {6}",
            where, s, count, pos, stepLength, r, length));
}
