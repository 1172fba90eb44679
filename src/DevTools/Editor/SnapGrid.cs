namespace Doubleroll.DevTools.Editor;

/// <summary>
/// The grid a moved or added object snaps to, world units along and across the road. <see cref="Off"/>
/// keeps positions to the hundredth a description writes.
/// </summary>
public readonly record struct SnapGrid(float Along, float Across)
{
    public static readonly SnapGrid Off = new(0f, 0f);
    public static readonly SnapGrid Default = new(1f, 0.5f);

    public float SnapAlong(float v) => Snap(v, Along);
    public float SnapAcross(float v) => Snap(v, Across);

    private static float Snap(float v, float step) =>
        step > 0f ? MathF.Round(v / step) * step : MathF.Round(v * 100f) / 100f;
}
