using System.Globalization;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Nubrak.HyperCasual;

namespace Nubrak;

/// <summary>
/// The frame-rate overlay: the smoothed mean frame rate, the frame rate of the spikes (a power
/// mean of the frame times with exponent <see cref="SpikePower"/>, so single long frames pull it
/// down much more than the mean) and the render resolution. The smoothing runs whether shown or
/// not. Main thread only.
/// </summary>
public sealed class FpsView : Component
{
    [SerializeField] private Text? text;
    [SerializeField] private float spikePower = 8f;
    [SerializeField] private float interpolation = 0.05f;
    private SystemService? systemService;
    private float frameTime;
    private float frameTimePowered;
    private (float avg, float spike, float w, float h, float dpi) _shown = (float.NaN, 0, 0, 0, 0);

    /// <summary>The label the numbers are written to; null until wired (the view then only measures).</summary>
    public Text? Text { get => text; set => text = value; }
    /// <summary>Exponent of the spike measure: the higher, the more a single long frame counts (8 by default).</summary>
    public float SpikePower { get => spikePower; set => spikePower = value; }
    /// <summary>Share of each new frame in the smoothing, 0 to 1 (0.05 by default).</summary>
    public float Interpolation { get => interpolation; set => interpolation = value; }

    /// <summary>Smoothed frame rate, frames per second.</summary>
    public float AverageFps => 1f / frameTime;

    /// <summary>Frame rate of the spikes, frames per second.</summary>
    public float SpikeFps => 1f / MathF.Pow(frameTimePowered, 1f / spikePower);

    /// <summary>True while the label is on screen.</summary>
    public bool Shown => text is not null && text.Enabled;

    /// <summary>Shows the label; the screen size and dpi come from <paramref name="systemService"/>.</summary>
    public void Show(SystemService systemService)
    {
        this.systemService = systemService;
        if (text is not null) text.Enabled = true;
    }

    /// <summary>Hides the label (the measuring goes on).</summary>
    public void Hide()
    {
        if (text is not null) text.Enabled = false;
    }

    /// <summary>Adds one frame of <paramref name="dt"/> seconds to the smoothing and refreshes the text when shown.</summary>
    public void Step(float dt)
    {
        frameTime += (dt - frameTime) * interpolation;
        frameTimePowered += (MathF.Pow(dt, spikePower) - frameTimePowered) * interpolation;
        if (text is null || !text.Enabled) return;
        float avg = MathF.Round(AverageFps, 1), spike = MathF.Round(SpikeFps, 1);
        float w = systemService?.ScreenWidth ?? Screen.Width, h = systemService?.ScreenHeight ?? Screen.Height;
        float dpi = systemService is null ? Screen.Dpi : systemService.PhysicalDpi * systemService.RenderScale;
        var shown = (avg, spike, w, h, dpi);
        // Only a change of the shown numbers builds a new string, so steady frames allocate nothing.
        if (shown.Equals(_shown)) return;
        _shown = shown;
        text.Value = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0} dpi={4}", AverageFps, SpikeFps, w, h, dpi);
    }

    /// <summary>Adds the frame (see <see cref="Step"/>).</summary>
    protected override void Update() => Step(GameTime.UnscaledDeltaTime);
}
