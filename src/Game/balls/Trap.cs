using Doubleroll.Engine;

/// <summary>Marks a course object as a trap (the balls react to the "Trap" tag; this marker has no behaviour).</summary>
public sealed class Trap : Component
{
}
