using System.Numerics;

/// <summary>
/// The road frame at one place: the road's axes (<see cref="XAxis"/> across to the right,
/// <see cref="YAxis"/> up, <see cref="ZAxis"/> along), the nearest point of its centre curve, its
/// width and its curvature. The road query answers with one; the level manager keeps the last.
/// </summary>
public readonly struct RoadFrame(Vector3 xAxis, Vector3 yAxis, Vector3 zAxis, Vector3 center, float width, float curvature)
{
    /// <summary>Width of the frame before any road answer, world units.</summary>
    public const float DefaultWidth = 13f;

    /// <summary>Unit vector across the road, to the right.</summary>
    public Vector3 XAxis { get; } = xAxis;
    /// <summary>Unit vector up from the road surface.</summary>
    public Vector3 YAxis { get; } = yAxis;
    /// <summary>Unit vector along the road, forward.</summary>
    public Vector3 ZAxis { get; } = zAxis;
    /// <summary>The nearest point of the road's centre curve (world units).</summary>
    public Vector3 Center { get; } = center;
    /// <summary>The road's width there (world units).</summary>
    public float Width { get; } = width;
    /// <summary>The centre curve's curvature there: the turning of its unit tangent per unit of the curve parameter (0 on a straight).</summary>
    public float Curvature { get; } = curvature;

    /// <summary>
    /// The frame before any road answer: a straight road along +z of width <see cref="DefaultWidth"/>,
    /// without curvature, whose centre lies on x = 0 at height <paramref name="centerY"/> and at
    /// <paramref name="centerZ"/> along it.
    /// </summary>
    public static RoadFrame Straight(float centerY, float centerZ) =>
        new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0f, centerY, centerZ), DefaultWidth, 0f);
}
