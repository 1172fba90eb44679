/// <summary>
/// An object in road coordinates: distance along the road (<see cref="S"/>) and offset across it
/// (<see cref="X"/>, positive to the right) of its centre, its half extents along and across
/// (world units; a ball's are its radius) and, for a ball, its number.
/// </summary>
public struct TrackObject
{
    public TrackObjectKind Kind;
    public float S;
    public float X;
    public float HalfAlong;
    public float HalfAcross;
    public int Number;
}
