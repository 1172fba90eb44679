using System.Numerics;
using Doubleroll.Engine.Rendering;
using Raylib_cs;

namespace Doubleroll.Engine.UI;

/// <summary>
/// Draws every canvas over the window, lowest <see cref="Canvas.SortingOrder"/> first, each in
/// hierarchy order. Needs the window's GL context; allocation-free once its buffers are warm.
/// Main thread only.
/// </summary>
internal static class UiRenderer
{
    // Scratch per thread: tests run engine contexts side by side on several threads.
    [ThreadStatic] private static List<Canvas>? t_canvases;
    private static List<Canvas> Canvases => t_canvases ??= new();
    [ThreadStatic] private static List<TextLayout.Quad>? t_quads;
    private static List<TextLayout.Quad> Quads => t_quads ??= new();

    /// <summary>Draws every canvas over a window of the given size; returns how many there were.</summary>
    public static int Draw(int screenWidth, int screenHeight)
    {
        UiRaycaster.CollectCanvases(Canvases);
        foreach (var canvas in Canvases)
        {
            var ctx = new UiDrawContext(canvas.ScaleFor(screenWidth, screenHeight), screenHeight);
            DrawTree(canvas.SceneObject, ctx);
        }
        Rlgl.DrawRenderBatchActive();
        return Canvases.Count;
    }

    private static void DrawTree(SceneObject obj, in UiDrawContext ctx)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) g.Render(ctx);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].SceneObject, ctx);
    }

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>Draws text inside a window-pixel rectangle (y down) at a glyph height of <paramref name="sizePx"/> pixels.</summary>
    public static void DrawText(string text, Rectangle rect, Color color, float sizePx, TextAnchor anchor, float lineSpacing, bool wrap, Color outline)
    {
        if (string.IsNullOrEmpty(text) || sizePx < 1f) return;
        var atlas = FontAtlas.Shared;
        float alignH = (int)anchor % 3 * 0.5f;
        float alignV = (int)anchor / 3 * 0.5f;
        var size = TextLayout.Layout(atlas, text, sizePx, wrap ? rect.Width : 0f, rect.Width, alignH, lineSpacing, Quads);
        var tex = atlas.EnsureTexture();
        if (tex.Id == 0) return;
        float x0 = rect.X, y0 = rect.Y + (rect.Height - size.Y) * alignV;
        if (outline.A > 0f)
        {
            // From a glyph height of 20 pixels on the outline is a twentieth of it, as the sheet holds it.
            if (sizePx * FontAtlas.UiOutlineWidth >= 1f && OutlinedText.Begin(atlas, outline with { A = outline.A * color.A }, OutlinedText.Width.Ui, out var sheet))
            {
                DrawQuads(sheet, x0, y0, ToRaylib(color));
                OutlinedText.End();
                return;
            }
            var oc = ToRaylib(outline with { A = outline.A * color.A });
            float o = MathF.Max(1f, sizePx * FontAtlas.UiOutlineWidth);
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                DrawQuads(tex, x0 + MathF.Cos(ang) * o, y0 + MathF.Sin(ang) * o, oc);
            }
        }
        DrawQuads(tex, x0, y0, ToRaylib(color));
    }

    private static void DrawQuads(Texture2D tex, float x0, float y0, Raylib_cs.Color color)
    {
        foreach (var q in Quads)
            Raylib.DrawTexturePro(tex, new Rectangle(q.SrcX, q.SrcY, q.SrcWidth, q.SrcHeight),
                new Rectangle(x0 + q.X, y0 + q.Y, q.Width, q.Height), Vector2.Zero, 0f, color);
    }
}
