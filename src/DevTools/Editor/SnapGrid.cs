namespace Doubleroll.DevTools.Editor;

/// <summary>
/// The grid a moved or added object snaps to, world units along and across the road. <see cref="Off"/>
/// keeps positions to the hundredth a description writes.
/// </summary>
public readonly record struct SnapGrid(float Along, float Across)
{
    /// <summary>No grid: positions are rounded to the hundredth only.</summary>
    public static readonly SnapGrid Off = new(0f, 0f);

    /// <summary>The editor's grid: 1 along the road, 0.5 across it.</summary>
    public static readonly SnapGrid Default = new(1f, 0.5f);

    /// <summary>A distance along the road rounded to the nearest multiple of <see cref="Along"/> (to the hundredth when it is 0).</summary>
    public float SnapAlong(float v) => Snap(v, Along);

    /// <summary>An offset across the road rounded to the nearest multiple of <see cref="Across"/> (to the hundredth when it is 0).</summary>
    public float SnapAcross(float v) => Snap(v, Across);

    private static float Snap(float v, float step) =>
        step > 0f ? MathF.Round(v / step) * step : MathF.Round(v * 100f) / 100f;
}
