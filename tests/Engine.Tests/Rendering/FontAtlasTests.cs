using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>
/// The merged glyph atlas: the CJK font here has no Latin glyphs, so a label like "关卡 1" needs
/// its digit from the Latin font and its Chinese from the CJK font, in one atlas. Uses the system
/// fonts the program uses (DejaVu Sans and Droid Sans Fallback, installed by .ci/run); without them the tests skip.
/// </summary>
public sealed class FontAtlasTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up anew at each read. The skip comes out of the getter, so a test that uses it has to
    /// be a Skippable one.
    /// </summary>
    private static string Latin => SystemFonts.Latin();
    private static string Cjk => SystemFonts.Cjk();

    [SkippableTheory]
    [InlineData('1', "Latin")]
    [InlineData('A', "Latin")]
    [InlineData('é', "Latin")]
    [InlineData('关', "Cjk")]
    [InlineData('卡', "Cjk")]
    [InlineData('で', "Cjk")]
    public void Each_codepoint_comes_from_the_font_that_has_it(char c, string expected)
    {
        using var atlas = new FontAtlas(Latin, Cjk, 32);
        Assert.Equal(Enum.Parse<FontAtlas.Source>(expected), atlas.SourceOf(c));
    }

    [SkippableFact]
    public void The_cjk_font_alone_lacks_the_digits()
    {
        // Why the merge exists: were it not so, one font would do.
        var info = TrueTypeInfo.Parse(File.ReadAllBytes(Cjk), out var error);
        Assert.NotNull(info);
        Assert.Null(error);
        Assert.True(info!.HasGlyph('关'));
        Assert.False(info.HasGlyph('1'));
    }

    [SkippableFact]
    public void Mixed_text_gets_inked_glyphs_from_both_fonts()
    {
        using var atlas = new FontAtlas(Latin, Cjk, 32);
        atlas.Request("关卡 1");
        var alpha = atlas.ReadAlpha();
        Assert.NotEmpty(alpha);
        // The space of the requested text is left out, because it has no ink to find.
        foreach (var c in "关卡1")
        {
            Assert.True(atlas.TryGetGlyph(c, out var g), $"no glyph for {c}");
            Assert.True(g.Width > 4 && g.Height > 4, $"glyph {c} is {g.Width} × {g.Height}");
            Assert.True(Ink(alpha, atlas.AtlasWidth, g) > 10, $"glyph {c} has no ink in the atlas");
        }
        Assert.Equal(FontAtlas.Source.Cjk, Glyph(atlas, '关').From);
        Assert.Equal(FontAtlas.Source.Latin, Glyph(atlas, '1').From);
    }

    [SkippableFact]
    public void New_text_extends_the_atlas_once_and_known_text_does_not_rebuild_it()
    {
        using var atlas = new FontAtlas(Latin, Cjk, 32);
        // Build first, so that the count taken next already includes the starting build and later
        // differences come only from Request.
        atlas.EnsureBuilt();
        int builds = atlas.BuildCount;
        atlas.Request("Level 12");
        atlas.EnsureBuilt();
        Assert.Equal(builds, atlas.BuildCount); // ASCII is there from the start
        Assert.False(atlas.TryGetGlyph('读', out _));
        atlas.Request("读取数据失败");
        Assert.True(atlas.TryGetGlyph('读', out _));
        // Six new characters cost one build, not six: a request is added as a whole.
        Assert.Equal(builds + 1, atlas.BuildCount);
        atlas.Request("数据");
        atlas.EnsureBuilt();
        Assert.Equal(builds + 1, atlas.BuildCount);
        Assert.True(atlas.TryGetGlyph('1', out _), "rebuilding must keep the earlier glyphs");
    }

    [SkippableFact]
    public void Without_a_cjk_font_latin_still_draws_and_one_warning_is_logged()
    {
        using var atlas = new FontAtlas(Latin, null, 32);
        atlas.Request("关卡 1");
        // The same two missing characters again in another order. The single warning asserted
        // below covers both requests.
        atlas.Request("卡关 2");
        Assert.True(atlas.TryGetGlyph('1', out _));
        Assert.True(atlas.TryGetGlyph('2', out _));
        Assert.False(atlas.TryGetGlyph('关', out _));
        Assert.Single(_f.Logged, l => l.Type == LogType.Warning && l.Text.Contains("Chinese"));
    }

    [SkippableFact]
    public void A_file_that_is_not_a_font_is_refused_with_a_warning()
    {
        var bogus = Path.Combine(_f.Root, "bogus.ttf");
        // Nine bytes with a font's file name: the content decides, so CjkPath ends up null and the
        // Latin font still serves.
        File.WriteAllBytes(bogus, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        using var atlas = new FontAtlas(Latin, bogus, 32);
        Assert.Null(atlas.CjkPath);
        Assert.Contains(_f.Logged, l => l.Type == LogType.Warning && l.Text.Contains("bogus.ttf"));
        Assert.True(atlas.TryGetGlyph('1', out _));
    }

    /// <summary>
    /// Asserts that the glyph is there before handing it out, so a caller never reads From on a
    /// default value.
    /// </summary>
    private static FontAtlas.Glyph Glyph(FontAtlas atlas, char c)
    {
        Assert.True(atlas.TryGetGlyph(c, out var g));
        return g;
    }

    /// <summary>
    /// Counts the texels above half alpha inside the glyph's rectangle. The alpha array holds one
    /// byte per texel, row after row: in an atlas 512 wide, a glyph at X 10, Y 2 starts at index 2
    /// * 512 + 10 = 1034.
    /// </summary>
    private static int Ink(byte[] alpha, int width, FontAtlas.Glyph g)
    {
        int n = 0;
        for (int y = (int)g.Y; y < (int)(g.Y + g.Height); y++)
            for (int x = (int)g.X; x < (int)(g.X + g.Width); x++)
                if (alpha[y * width + x] > 128) n++;
        return n;
    }

    [Fact]
    public void Characters_asked_for_on_parallel_threads_are_all_kept()
    {
        // The one shared atlas is asked for a scene's words by every game scene built, and tests
        // build scenes side by side: the threads here ask for 500 new codepoints each at once.
        const int Threads = 8, PerThread = 500;
        using var atlas = new FontAtlas(null, null, 32);
        int before = atlas.WantedCount;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        using var together = new Barrier(Threads);
        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            try
            {
                together.SignalAndWait();
                for (int i = 0; i < PerThread; i++) atlas.Request(((char)(0x400 + t * PerThread + i)).ToString());
            }
            catch (Exception e)
            {
                failures.Add($"thread {t}: {e.GetType().Name}: {e.Message}");
            }
        })).ToList();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        Assert.Empty(failures);
        Assert.Equal(before + Threads * PerThread, atlas.WantedCount);
    }

    [SkippableFact]
    public void Each_glyph_of_the_sheet_gets_its_outline_in_both_widths()
    {
        // The game's own sheet (base size 64), Latin and CJK glyphs.
        using var atlas = new FontAtlas(Latin, Cjk);
        atlas.Request("关卡读");
        var px = atlas.OutlinePixels();
        int w = atlas.AtlasWidth;
        foreach (var c in "AgW@_关卡读")
        {
            var g = Glyph(atlas, c);
            // A glyph's box is tight around its ink: two texels above it lies outline only, and
            // the wider one is at least as strong there.
            int ui = 0, label = 0, fill = 0;
            for (int x = (int)g.X; x < (int)(g.X + g.Width); x++)
            {
                int o = (((int)g.Y - 2) * w + x) * 4;
                fill += px[o];
                ui += px[o + 1];
                label += px[o + 2];
            }
            Assert.Equal(0, fill);
            Assert.True(ui > 0, $"'{c}' has no UI outline above it");
            Assert.True(label >= ui, $"'{c}': the label outline ({label}) is weaker than the UI one ({ui})");
        }
    }
}
