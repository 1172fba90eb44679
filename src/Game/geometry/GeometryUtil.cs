using System.Numerics;

namespace Nubrak;

/// <summary>
/// Nearest points on lines and segments given as a start point and a direction vector
/// (the segment runs from lineBegin at time 0 to lineBegin + lineVector at time 1).
/// </summary>
public static class GeometryUtil
{
    /// <summary>
    /// Time t of the point lineBegin + lineVector·t nearest to <paramref name="point"/> on the
    /// unbounded line. A zero line vector has no direction; its "line" is lineBegin alone, so 0.
    /// </summary>
    public static float GetNearestTimeInLine(Vector3 lineBegin, Vector3 lineVector, Vector3 point)
    {
        float lengthSquared = lineVector.LengthSquared();
        return lengthSquared > 0f ? Vector3.Dot(lineVector, point - lineBegin) / lengthSquared : 0f;
    }

    /// <summary>As <see cref="GetNearestTimeInLine(Vector3, Vector3, Vector3)"/>, clamped to [0, 1].</summary>
    public static float GetNearestTimeInLineSegment(Vector3 lineBegin, Vector3 lineVector, Vector3 point) =>
        Math.Clamp(GetNearestTimeInLine(lineBegin, lineVector, point), 0f, 1f);

    /// <summary>The point of the segment nearest to <paramref name="point"/>.</summary>
    public static Vector3 GetNearestInLineSegment(Vector3 lineBegin, Vector3 lineVector, Vector3 point) =>
        lineBegin + lineVector * GetNearestTimeInLineSegment(lineBegin, lineVector, point);

    /// <inheritdoc cref="GetNearestTimeInLine(Vector3, Vector3, Vector3)"/>
    public static float GetNearestTimeInLine(Vector2 lineBegin, Vector2 lineVector, Vector2 point)
    {
        float lengthSquared = lineVector.LengthSquared();
        return lengthSquared > 0f ? Vector2.Dot(lineVector, point - lineBegin) / lengthSquared : 0f;
    }

    /// <inheritdoc cref="GetNearestTimeInLineSegment(Vector3, Vector3, Vector3)"/>
    public static float GetNearestTimeInLineSegment(Vector2 lineBegin, Vector2 lineVector, Vector2 point) =>
        Math.Clamp(GetNearestTimeInLine(lineBegin, lineVector, point), 0f, 1f);

    /// <inheritdoc cref="GetNearestInLineSegment(Vector3, Vector3, Vector3)"/>
    public static Vector2 GetNearestInLineSegment(Vector2 lineBegin, Vector2 lineVector, Vector2 point) =>
        lineBegin + lineVector * GetNearestTimeInLineSegment(lineBegin, lineVector, point);
}
