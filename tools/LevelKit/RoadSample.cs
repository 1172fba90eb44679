using System.Numerics;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// The road at one place of its centre curve: distance from the start along the curve (world
/// units), curve parameter, position, unit tangent, the unit vector across (to the right), the
/// width, and whether the place lies in a gap between two pieces.
/// </summary>
public readonly record struct RoadSample(float S, float T, Vector3 Position, Vector3 Forward, Vector3 Right, float Width, bool InGap);
