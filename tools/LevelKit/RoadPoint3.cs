using System.Numerics;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>One control point the builder writes: position, width, and whether it ends a piece.</summary>
public record struct RoadPoint3(Vector3 Position, float Width, bool IsEnd);
