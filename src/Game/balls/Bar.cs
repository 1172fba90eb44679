using Doubleroll.Engine;

/// <summary>Marks a bar: a ball touching it gets its bar contact in every physics step (no behaviour of its own).</summary>
public sealed class Bar : Component
{
}
