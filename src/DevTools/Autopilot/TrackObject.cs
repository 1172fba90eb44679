/// <summary>
/// An object in road coordinates: distance along the road (<see cref="S"/>) and offset across it
/// (<see cref="X"/>, positive to the right) of its centre, its half extents along and across
/// (world units; a ball's are its radius) and, for a ball, its number.
/// </summary>
public struct TrackObject
{
    /// <summary>What the object is.</summary>
    public TrackObjectKind Kind;
    /// <summary>Distance of its centre along the road (world units from the road's start).</summary>
    public float S;
    /// <summary>Offset of its centre across the road (world units, positive to the right).</summary>
    public float X;
    /// <summary>Half its extent along the road (world units; a ball's radius).</summary>
    public float HalfAlong;
    /// <summary>Half its extent across the road (world units; a ball's radius).</summary>
    public float HalfAcross;
    /// <summary>For a ball, its number; unused for the other kinds.</summary>
    public int Number;
}
