/*
 * Sets up the scene that road tests start from: a road object with its generator, a points root
 * below it, and the control points in the order given. It does not generate anything, so a test
 * can still add points or change settings before calling Generate.
 */
using System.Numerics;
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>A road object at the origin with a points root and one child per control point, in a fresh engine.</summary>
internal sealed class RoadFixture
{
    public RoadFixture(params (Vector3 position, float width, bool isEnd)[] points)
    {
        Log.SetMainThread();
        Log.ConsoleLevel = LogType.Exception;
        Road = new SceneObject("Road");
        Generator = Road.AddComponent<RoadGenerator>();
        PointsRoot = new SceneObject("Points", Road);
        Generator.PointsRoot = PointsRoot.Transform;
        foreach (var (position, width, isEnd) in points) AddPoint(PointsRoot, position, width, isEnd);
    }

    public SceneObject Road { get; }
    public RoadGenerator Generator { get; }
    public SceneObject PointsRoot { get; }

    /// <summary>
    /// Puts points on the z axis, 13 wide and without end points; no arguments give a road without
    /// points.
    /// </summary>
    public static RoadFixture Straight(params float[] zs) =>
        new(zs.Select(z => (new Vector3(0, 0, z), 13f, false)).ToArray());

    public static RoadPoint AddPoint(SceneObject parent, Vector3 position, float width = 13f, bool isEnd = false)
    {
        // The name is built before the object is attached, so the first child is P0.
        var obj = new SceneObject($"P{parent.Transform.ChildCount}", parent);
        obj.Transform.Position = position;
        var point = obj.AddComponent<RoadPoint>();
        point.Configure(width, isEnd);
        return point;
    }
}
