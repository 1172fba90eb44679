using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Lays text out in lines with the shared <see cref="FontAtlas"/>: explicit line breaks, optional
/// wrapping at spaces and between CJK characters, horizontal alignment per line. Output quads are
/// in text units (the font size is the pixel height of a line's glyphs), y down from the block's
/// top. Reuses its buffers: allocation-free once warm. Main thread only.
/// </summary>
internal static class TextLayout
{
    /// <summary>One glyph to draw: where (dest, text units, y down) and from where in the atlas (source, pixels).</summary>
    public readonly record struct Quad(float X, float Y, float Width, float Height, float SrcX, float SrcY, float SrcWidth, float SrcHeight);

    private readonly record struct Line(int Start, int End, float Width);

    // Scratch per thread: tests run engine contexts side by side on several threads.
    [ThreadStatic] private static List<Line>? t_lines;
    private static List<Line> Lines => t_lines ??= new();

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    /// <summary>
    /// Lays <paramref name="text"/> out into <paramref name="quads"/> (cleared first).
    /// <paramref name="wrapWidth"/> ≤ 0 disables wrapping; <paramref name="align"/> is 0 (left), 0.5 (centre) or 1 (right)
    /// within <paramref name="boxWidth"/> (or the widest line when that is 0). Returns the block's size.
    /// </summary>
    public static Vector2 Layout(FontAtlas atlas, string text, float size, float wrapWidth, float boxWidth, float align, float lineSpacing, List<Quad> quads)
    {
        quads.Clear();
        Lines.Clear();
        if (string.IsNullOrEmpty(text) || !(size > 0f)) return Vector2.Zero;
        atlas.Request(text);
        atlas.EnsureBuilt();
        float k = size / atlas.BaseSize;
        BreakLines(atlas, text, k, wrapWidth);

        float widest = 0f;
        foreach (var l in Lines) widest = MathF.Max(widest, l.Width);
        float box = boxWidth > 0f ? boxWidth : widest;
        float lineHeight = size * LineHeightFactor * lineSpacing;
        float pad = atlas.Padding;
        float src = atlas.BuiltinScale;
        for (int li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            float x = (box - line.Width) * align;
            float top = li * lineHeight + (lineHeight - size) * 0.5f;
            for (int i = line.Start; i < line.End; i++)
            {
                int cp = FontAtlas.NextCodepoint(text, ref i);
                if (!atlas.TryGetGlyph(cp, out var g)) continue;
                if (g.Width > 0 && g.Height > 0 && cp != ' ')
                {
                    float p = g.From == FontAtlas.Source.Builtin ? 0f : pad;
                    quads.Add(new Quad(
                        x + (g.OffsetX - p) * k, top + (g.OffsetY - p) * k,
                        (g.Width * src + 2 * p) * k, (g.Height * src + 2 * p) * k,
                        g.X - p, g.Y - p, g.Width + 2 * p, g.Height + 2 * p));
                }
                x += g.Advance * k;
            }
        }
        return new Vector2(widest, Lines.Count * lineHeight);
    }

    private static void BreakLines(FontAtlas atlas, string text, float k, float wrapWidth)
    {
        int start = 0, lastBreak = -1;
        float width = 0f, widthAtBreak = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int at = i;
            int cp = FontAtlas.NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                Lines.Add(new Line(start, at, width));
                start = i + 1;
                width = 0f;
                lastBreak = -1;
                continue;
            }
            if (cp == '\r') continue;
            float adv = atlas.TryGetGlyph(cp, out var g) ? g.Advance * k : 0f;
            bool cjk = cp >= 0x2E80;
            if (cjk && at > start) { lastBreak = at; widthAtBreak = width; }
            if (wrapWidth > 0f && width + adv > wrapWidth && cp != ' ' && at > start)
            {
                if (lastBreak > start)
                {
                    Lines.Add(new Line(start, lastBreak, widthAtBreak));
                    // Skip the space the line broke at.
                    start = text[lastBreak] == ' ' ? lastBreak + 1 : lastBreak;
                    width = MeasureRange(atlas, text, start, i + 1, k);
                    lastBreak = -1;
                    continue;
                }
                Lines.Add(new Line(start, at, width));
                start = at;
                width = 0f;
                lastBreak = -1;
            }
            if (cp == ' ') { lastBreak = at; widthAtBreak = width; }
            width += adv;
        }
        Lines.Add(new Line(start, text.Length, width));
    }

    private static float MeasureRange(FontAtlas atlas, string text, int from, int to, float k)
    {
        float w = 0f;
        for (int i = from; i < to; i++)
        {
            int cp = FontAtlas.NextCodepoint(text, ref i);
            if (atlas.TryGetGlyph(cp, out var g)) w += g.Advance * k;
        }
        return w;
    }
}
