using System.Numerics;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// One object after placement: its kind and number, where it stands along and across the road,
/// its world position and Euler rotation (degrees), the half extents it covers on the road
/// (across, along), and the description line it came from.
/// </summary>
public sealed record PlacedObject(ItemKind Kind, int Number, float S, float X, Vector3 Position, Vector3 Euler,
    float HalfAcross, float HalfAlong, float Width, int Line);
