/// <summary>What the autopilot sees on the road ahead.</summary>
public enum TrackObjectKind
{
    /// <summary>A trap block: hitting it halves the ball, or ends it at 2.</summary>
    Trap,
    /// <summary>A bar across the road: a bump to roll over.</summary>
    Bar,
    /// <summary>A numbered ball: swallowed when it shows the player's number, a knock otherwise.</summary>
    Ball,
}
