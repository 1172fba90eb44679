using System.Numerics;
using Doubleroll.Engine;
using Nubrak;

/// <summary>
/// One control point of a level's road, placed under the road generator's points root. The
/// generator assigns the two curve segments centred on this point when it builds the road.
/// </summary>
public sealed class RoadPoint : Component
{
    // Set in the level template.
    [SerializeField] private bool isEnd;
    [SerializeField] private float width = 13f;

    /// <summary>This point ends a road piece; the next point starts a new one. The curve runs on across it.</summary>
    public bool IsEnd => isEnd;

    /// <summary>Road width at this point, in world units.</summary>
    public float Width => width;

    /// <summary>World position of the point's scene object.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Centre-line segment centred on this point; null until the road is generated.</summary>
    public QuadraticBSpline3? PositionCurve { get; private set; }

    /// <summary>Width segment centred on this point; null until the road is generated.</summary>
    public QuadraticBSpline? WidthCurve { get; private set; }

    /// <summary>Assigns both segments (the road generator does, once per build).</summary>
    public void SetCurves(QuadraticBSpline3 position, QuadraticBSpline width)
    {
        PositionCurve = position;
        WidthCurve = width;
    }

    /// <summary>Sets the authored values when a road is made in code (scenes, tests).</summary>
    public void Configure(float width, bool isEnd = false)
    {
        this.width = width;
        this.isEnd = isEnd;
    }
}
