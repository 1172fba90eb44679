using Doubleroll.Engine;

/// <summary>A bridge of two bars; holds its two sides and has no behaviour.</summary>
public sealed class TwinBarBridge : Component
{
    [SerializeField] private Transform? left = null;
    [SerializeField] private Transform? right = null;

    /// <summary>The left bar.</summary>
    public Transform? Left => left;

    /// <summary>The right bar.</summary>
    public Transform? Right => right;
}
