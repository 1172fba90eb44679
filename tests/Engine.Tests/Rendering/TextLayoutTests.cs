/*
 * Lays out strings at size 32 against a real glyph atlas and checks the returned size and the
 * emitted quads. Tests first call NeedFontsFor, which skips where a needed font is missing, then
 * measure through Lines or TextLayout.Layout, sharing one atlas and one quad list per test
 * instance.
 */
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>Line breaking of UI text: explicit breaks, wrapping at spaces and between CJK characters, alignment.</summary>
public sealed class TextLayoutTests : IDisposable
{
    private readonly TestEngine _f = new();
    private readonly FontAtlas _atlas = new(FontLocator.FindLatin(), FontLocator.FindCjk(), 32);
    private readonly List<TextLayout.Quad> _quads = new();

    /// <summary>Text with Chinese or Japanese is measured only where a font has those glyphs.</summary>
    private static void NeedFontsFor(string text)
    {
        // Called only for its skip; the returned path is not needed.
        SystemFonts.Latin();
        if (text.Any(SystemFonts.IsCjk)) SystemFonts.Cjk();
    }

    public void Dispose()
    {
        _atlas.Dispose();
        _f.Dispose();
    }

    private int Lines(string text, float wrap)
    {
        var size = TextLayout.Layout(_atlas, text, 32f, wrap, 0f, 0f, 1f, _quads);
        // Layout reports no line count, so it is derived from the height: two lines give 2 × 32 ×
        // LineHeightFactor, hence 2, and empty text must have zero height.
        return (int)MathF.Round(size.Y / (32f * TextLayout.LineHeightFactor));
    }

    [SkippableTheory]
    [InlineData("Can't load data\nCheck your connection", 0f, 2)]
    [InlineData("Can't load data", 0f, 1)]
    [InlineData("データを読み込めません\n接続を確認してください", 0f, 2)]
    [InlineData("", 200f, 0)]
    public void Explicit_breaks_make_the_lines(string text, float wrap, int lines)
    {
        NeedFontsFor(text);
        Assert.Equal(lines, Lines(text, wrap));
    }

    [SkippableTheory]
    [InlineData("The quick brown fox jumps over the lazy dog")]
    [InlineData("读取数据失败请检查您的网络连接状态")]
    [InlineData("Supercalifragilisticexpialidocious")]
    public void Wrapped_lines_fit_the_width_and_keep_every_glyph(string text)
    {
        NeedFontsFor(text);
        const float width = 180f;
        var size = TextLayout.Layout(_atlas, text, 32f, width, width, 0f, 1f, _quads);
        Assert.True(size.X <= width, $"widest line {size.X}");
        Assert.True(Lines(text, width) > 1);
        TextLayout.Layout(_atlas, text, 32f, width, width, 0f, 1f, _quads);
        // Spaces emit no quad: the fox sentence leaves 35. The count also needs each Layout call
        // to replace the list's contents, since this is the third.
        Assert.Equal(text.Count(c => c != ' '), _quads.Count);
    }

    [SkippableTheory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Alignment_places_the_line_in_its_box(float align)
    {
        NeedFontsFor("1");
        var size = TextLayout.Layout(_atlas, "1", 32f, 0f, 300f, align, 1f, _quads);
        var q = Assert.Single(_quads);
        float centre = q.X + q.Width / 2f;
        // At align 0.5 the expected centre is 150 whatever the glyph's width; the tolerance of 6
        // allows for ink not centred in its advance.
        Assert.Equal((300f - size.X) * align + size.X / 2f, centre, 6f);
    }
}
