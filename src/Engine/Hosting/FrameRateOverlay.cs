using System.Globalization;
using Doubleroll.Engine.Rendering;
using Raylib_cs;

namespace Doubleroll.Engine.Hosting;

/// <summary>
/// The window host's frame-rate view (F3): frames per second and the frame's work in
/// milliseconds (mean and worst of the last second), then what the last frame drew (renderers
/// drawn and culled, triangles; then the other passes' counts), over everything in raylib's own font.
/// The text is remade twice a second, not every frame. Main thread only.
/// </summary>
internal sealed class FrameRateOverlay
{
    private const int Window = 60;
    private readonly float[] _ms = new float[Window];
    private int _count;
    private int _next;
    private double _sinceText = double.MaxValue;
    private string _text = "";
    private string _drawn = "";
    private string _passes = "";

    public bool Visible { get; set; }

    /// <summary>Adds a frame: <paramref name="workMs"/> of work, <paramref name="intervalSeconds"/> since the previous frame began.</summary>
    public void Add(float workMs, double intervalSeconds, double fps)
    {
        _ms[_next] = workMs;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        _sinceText += intervalSeconds;
        if (!Visible || _sinceText < 0.5) return;
        _sinceText = 0;
        float sum = 0f, max = 0f;
        for (int i = 0; i < _count; i++) { sum += _ms[i]; max = MathF.Max(max, _ms[i]); }
        _text = string.Create(CultureInfo.InvariantCulture, $"{fps:F0} fps  {sum / Math.Max(1, _count):F1} ms  max {max:F1} ms");
        _drawn = string.Create(CultureInfo.InvariantCulture,
            $"{SceneRenderer.DrawnRenderers} drawn  {SceneRenderer.CulledRenderers} culled  {SceneRenderer.DrawnTriangles / 1000f:F1}k tris");
        var p = SceneRenderer.PassCounts;
        _passes = string.Create(CultureInfo.InvariantCulture,
            $"{p.ShadowCasters} shadow casters  {(p.Sky ? "sky  " : "")}{p.Sprites} sprites  {p.ParticleEffects} particle effects  {p.Canvases} canvases");
    }

    public void Draw()
    {
        if (!Visible || _text.Length == 0) return;
        const int size = 20, small = 16, pad = 6, gap = 4;
        int w = Math.Max(Raylib.MeasureText(_text, size), Math.Max(Raylib.MeasureText(_drawn, small), Raylib.MeasureText(_passes, small)));
        Raylib.DrawRectangle(4, 4, w + pad * 2, size + (gap + small) * 2 + pad * 2, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(_text, 4 + pad, 4 + pad, size, new Raylib_cs.Color(120, 255, 140, 255));
        Raylib.DrawText(_drawn, 4 + pad, 4 + pad + size + gap, small, new Raylib_cs.Color(170, 220, 255, 255));
        Raylib.DrawText(_passes, 4 + pad, 4 + pad + size + gap * 2 + small, small, new Raylib_cs.Color(170, 220, 255, 255));
    }
}
