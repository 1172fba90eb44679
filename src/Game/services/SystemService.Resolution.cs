using System.Globalization;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    private float renderScale = 1f;
    private int physicalWidth;
    private int physicalHeight;
    private float physicalDpi = Screen.DefaultDpi;

    /// <summary>Render width in pixels: ⌈render scale × width at start⌉.</summary>
    public float ScreenWidth => MathF.Ceiling(renderScale * physicalWidth);

    /// <summary>Render height in pixels: ⌈render scale × height at start⌉.</summary>
    public float ScreenHeight => MathF.Ceiling(renderScale * physicalHeight);

    /// <summary>Effective rendering dpi: the screen's dpi at start times the render scale.</summary>
    public float ScreenDpi => physicalDpi * renderScale;

    /// <summary>Render resolution ÷ screen resolution, at most 1.</summary>
    public float RenderScale => renderScale;

    /// <summary>The screen's dpi at start.</summary>
    public float PhysicalDpi => physicalDpi;

    /// <summary>
    /// Adapts quality to a level's mean frame time (ms): above 55 fps one step up (dpi × 1.1 while
    /// below the screen's dpi, else msaa 1 → 2 → 4); at or below, one step down (msaa 4 → 2 → 1,
    /// else below 24 fps dpi × 0.9). A change is applied and saved.
    /// </summary>
    public void TryChangeResolution(float avgFrameTime)
    {
        var record = saveData;
        if (record is null) return;
        float fps = 1000f / avgFrameTime;
        float storedDpi = record.pipelineDpi;
        int storedMsaa = record.msaa;
        float dpi = storedDpi;
        int msaa = storedMsaa;
        if (fps > 55f)
        {
            if (storedDpi < Screen.Dpi) dpi = storedDpi * 1.1f;
            else if (msaa is 1 or 2) msaa *= 2;
        }
        else
        {
            if (msaa is 4 or 2) msaa /= 2;
            else if (fps < 24f) dpi *= 0.9f;
        }
        Log.Message("TryChangeReso: " + fps.ToString("F2", CultureInfo.InvariantCulture) + " dpi: " + F(storedDpi) + " -> " + F(dpi) + " msaa: " + storedMsaa + " -> " + msaa);
        if (dpi == storedDpi && msaa == storedMsaa) return;
        record.msaa = msaa;
        try
        {
            record.pipelineDpi = UpdateResolution(dpi, msaa);
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e, "SystemService.UpdateResolution");
            record.pipelineDpi = dpi;
        }
        Save();
    }

    /// <summary>
    /// Picks the render scale for <paramref name="dpi"/> (never below <see cref="ResolutionSettings.minVmin"/>
    /// pixels on the shorter side, never above 1), the pipeline settings of the matching size class
    /// and its anti-aliasing, and makes them current. Returns the effective dpi. Only the 3D render
    /// target changes: its size follows the window times the render scale, so the window's size
    /// and mode are never touched. Throws <see cref="InvalidOperationException"/> ("解像度がありえない: ")
    /// when there are no pipeline settings.
    /// </summary>
    public float UpdateResolution(float dpi, int msaa)
    {
        float w = physicalWidth, h = physicalHeight;
        // The diagonal in inches times the wanted dpi, over the diagonal in pixels: dpi ÷ physical
        // dpi. Computed as that one division, so a dpi the screen can show comes back unchanged.
        float scale = dpi / physicalDpi;
        renderScale = scale;
        float sw = scale * w, sh = scale * h;
        int m = resolutionSettings.minVmin;
        if (sw < sh)
        {
            if (sw < m)
            {
                scale = m / w;
                sw = m;
                sh = scale * h;
            }
        }
        else if (sh < m)
        {
            scale = m / h;
            sh = m;
            sw = scale * w;
        }
        renderScale = MathF.Min(scale, 1f);
        float s = MathF.Max(sw, sh);

        var assets = resolutionSettings.pipelineAssets;
        if (assets is null || assets.Length == 0) throw new InvalidOperationException("解像度がありえない: " + F(s));
        int index = -1;
        for (int i = 0; i < assets.Length; i++)
        {
            var a = assets[i];
            if (a is null || !(a.ShadowResolution > s)) continue;
            if (index < 0 || a.ShadowResolution < assets[index].ShadowResolution) index = i;
        }
        int chosen = index;
        if (chosen < 0)
        {
            for (int i = 0; i < assets.Length; i++)
                if (assets[i] is not null && (chosen < 0 || assets[i].ShadowResolution > assets[chosen].ShadowResolution)) chosen = i;
            if (chosen < 0) throw new InvalidOperationException("解像度がありえない: " + F(s));
        }
        var asset = assets[chosen];
        Log.Message("SetReso: physicalDpi=" + F(physicalDpi) + " settingDpi=" + F(dpi) + " " + F(w) + "x" + F(h) + " scale=" + F(renderScale)
            + " shadow=" + asset.ShadowResolution + " msaa=" + msaa + " index=" + index);
        asset.AntiAliasing = msaa switch { 1 => 1, 2 => 2, 3 => 1, 4 => 4, _ => 1 };
        Screen.SetResolution(0, 0);
        asset.RenderScale = renderScale;
        RenderPipelineSettings.Current = asset;
        return physicalDpi * renderScale;
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
