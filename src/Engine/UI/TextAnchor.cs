namespace Doubleroll.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    // Each name is the row (upper, middle, lower) and the alignment in it; a summary per value would only repeat it.
#pragma warning disable CS1591
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
#pragma warning restore CS1591
}
