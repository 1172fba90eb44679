/*
 * Turns a folder of numbered screenshots into labelled overview images and returns the paths it
 * wrote. Compose picks and sorts the usable files, then handles them in groups: it lays out a
 * background, shrinks each screenshot into its cell, has Label stamp the level number over it, and
 * saves the sheet before starting the next. Label writes straight into the sheet's pixel buffer,
 * so it has to run after the cell is filled.
 */
using Doubleroll.Engine.Imaging;
using System.Globalization;
using System.Numerics;
using Doubleroll.Tools.ContentKit;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// Puts level screenshots ("NNN.png", NNN the 1-based level number) together eight to an image,
/// four across and two down at half size, each with its level number in the top-left corner:
/// "levels-001-008.png" and so on (another prefix for other moments: "mid-001-008.png").
/// </summary>
public static class ContactSheets
{
    private const int Across = 4, Down = 2, PerSheet = Across * Down;

    public static List<string> Compose(string shots, string output, string prefix = "levels")
    {
        // NumberStyles.None accepts digits only, so "012.png" gives 12 while "levels-001-008.png"
        // gives -1 and is dropped. Sheets written into the screenshot folder are therefore not
        // picked up by a later run.
        var files = Directory.GetFiles(shots, "*.png")
            .Select(f => (file: f, level: int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1))
            .Where(f => f.level > 0).OrderBy(f => f.level).ToList();
        if (files.Count == 0) throw new LevelBuildException($"no level screenshots (NNN.png) in {shots}");
        Directory.CreateDirectory(output);
        var written = new List<string>();
        for (int first = 0; first < files.Count; first += PerSheet)
        {
            var group = files.Skip(first).Take(PerSheet).ToList();
            // The group's first screenshot sets the cell size. A larger one is cropped to its
            // top-left part, and a smaller one has its edge pixels repeated.
            var (w0, h0, _) = ImageFile.Load(group[0].file);
            int cw = w0 / 2, ch = h0 / 2, gap = 6;
            // Gaps also run around the outside, hence the + 1: 1280 × 720 screenshots give a sheet
            // of 4 · 640 + 5 · 6 = 2590 by 2 · 360 + 3 · 6 = 738.
            int sw = Across * cw + (Across + 1) * gap, sh = Down * ch + (Down + 1) * gap;
            var sheet = new byte[sw * sh * 4];
            // Alpha is set only here, as later steps write just the three colour channels. Cells
            // left over on a short last sheet keep this background.
            for (int i = 0; i < sheet.Length; i += 4) { sheet[i] = 40; sheet[i + 1] = 44; sheet[i + 2] = 52; sheet[i + 3] = 255; }
            for (int k = 0; k < group.Count; k++)
            {
                var (w, h, px) = ImageFile.Load(group[k].file);
                // k = 5 lands in column 1, row 1.
                int ox = gap + k % Across * (cw + gap), oy = gap + k / Across * (ch + gap);
                for (int y = 0; y < ch; y++)
                    for (int x = 0; x < cw; x++)
                    {
                        // Average of the 2 × 2 source pixels.
                        int d = ((oy + y) * sw + ox + x) * 4;
                        for (int c = 0; c < 3; c++)
                        {
                            int sx = Math.Min(w - 1, 2 * x), sy = Math.Min(h - 1, 2 * y);
                            int sum = px[(sy * w + sx) * 4 + c] + px[(sy * w + Math.Min(w - 1, sx + 1)) * 4 + c]
                                + px[(Math.Min(h - 1, sy + 1) * w + sx) * 4 + c] + px[(Math.Min(h - 1, sy + 1) * w + Math.Min(w - 1, sx + 1)) * 4 + c];
                            sheet[d + c] = (byte)(sum / 4);
                        }
                    }
                Label(sheet, sw, ox + 8, oy + 8, group[k].level.ToString(CultureInfo.InvariantCulture));
            }
            // Named after the first and last level present, so a missing number widens the range.
            var name = Path.Combine(output, $"{prefix}-{group[0].level:000}-{group[^1].level:000}.png");
            ImageFile.WritePng(name, sw, sh, sheet);
            written.Add(name);
        }
        return written;
    }

    /// <summary>Draws <paramref name="text"/> in white on a dark box with its top-left at (x, y).</summary>
    private static void Label(byte[] px, int width, int x0, int y0, string text)
    {
        const float scale = 30f, stroke = 0.2f;
        int w = (int)((DigitFont.TextWidth(text) + 0.6f) * scale), h = (int)(1.6f * scale);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = ((y0 + y) * width + x0 + x) * 4;
                // Image rows run downwards and glyph coordinates upwards, hence h - y; 0.3 units
                // are left as margin.
                var p = new Vector2((x + 0.5f) / scale - 0.3f, (h - y - 0.5f) / scale - 0.3f);
                // Distance in pixels becomes soft coverage: the half stroke is 3 pixels, so 2.5 or
                // nearer is full, 3 is half and 3.5 is none.
                float glyph = Math.Clamp(stroke / 2f * scale - DigitFont.Distance(text, p) * scale + 0.5f, 0f, 1f);
                byte v = (byte)(20 + glyph * 235);
                px[i] = px[i + 1] = px[i + 2] = v;
            }
    }
}
