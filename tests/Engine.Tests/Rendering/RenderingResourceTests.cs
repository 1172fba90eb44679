/*
 * Writes small resource files into the test engine's content folder and loads them through
 * Resources.Load, by a path without its extension. Good files are checked field by field. Bad ones
 * must give null and an error in the log that names the file and the reason, rather than an
 * exception. The pipeline test also goes through the static Screen and
 * RenderPipelineSettings.Current, which outlive a single test.
 */
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>Drawing resources read from the content folder: sprites (pictures and number labels), patterned materials and render-pipeline settings.</summary>
public sealed class RenderingResourceTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_label_sprite_and_a_picture_sprite_load_by_path()
    {
        _f.WriteContent("Sprites/num_8.sprite.json", """{ "label": "8", "labelColor": "#202020" }""");
        // WriteAllBytes creates no folders, so Sprites must exist by now. Four bytes are not a
        // whole picture, yet the sprite loads with its texture's path set, so loading does not
        // depend on decoding the image.
        File.WriteAllBytes(Path.Combine(_f.Content, "Sprites", "icon.png"), [0x89, 0x50, 0x4E, 0x47]);
        var label = Resources.Load<Sprite>("Sprites/num_8");
        Assert.NotNull(label);
        Assert.Equal(("num_8", "8"), (label!.Name, label.Label));
        Assert.Equal(Color.FromBytes(0x20, 0x20, 0x20), label.LabelColor);
        var icon = Resources.Load<Sprite>("Sprites/icon");
        Assert.NotNull(icon?.Texture);
        Assert.EndsWith("icon.png", icon!.Texture!.FilePath);
    }

    /// <summary>
    /// The first case names neither a label nor a texture, since empty strings count as missing.
    /// The second names a texture that has no file.
    /// </summary>
    [Theory]
    [InlineData("""{ "label": "", "texture": "" }""", "needs a")]
    [InlineData("""{ "texture": "Sprites/missing" }""", "not found")]
    public void A_bad_sprite_is_refused_with_the_reason(string json, string reason)
    {
        _f.WriteContent("Sprites/bad.sprite.json", json);
        Assert.Null(Resources.Load<Sprite>("Sprites/bad"));
        // File name and reason must stand in the same entry, so that one log line is enough to
        // find the mistake.
        Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("bad.sprite.json") && l.Text.Contains(reason));
    }

    [Fact]
    public void A_patterned_material_loads_its_pattern_colours_and_scale()
    {
        _f.WriteContent("Materials/Road.mat.json", """{ "color": "#B9B6F5", "pattern": "road", "color2": "#FFFFFF", "color3": [0.2, 0.4, 0.6, 1], "patternScale": [13, 50] }""");
        var m = Resources.Load<Material>("Materials/Road")!;
        Assert.Equal(MaterialPattern.Road, m.Pattern);
        Assert.Equal(Color.White, m.Color2);
        // The file gives an alpha of 1 and the expected colour leaves it out, so this also relies
        // on colours being opaque by default.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), m.Color3);
        Assert.Equal(new System.Numerics.Vector2(13f, 50f), m.PatternScale);
        // A copy keeps the pattern (the game clones materials per ball and level).
        var copy = m.Clone();
        Assert.Equal((m.Pattern, m.Color3, m.PatternScale), (copy.Pattern, copy.Color3, copy.PatternScale));
    }

    /// <summary>
    /// An unknown name, one number where two are needed, and an element that is not a number. For
    /// the last, only the file name is expected in the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "pattern": "stripes" }""", "unknown pattern \"stripes\"")]
    [InlineData("""{ "pattern": "road", "patternScale": [13] }""", "patternScale")]
    [InlineData("""{ "pattern": "kerb", "patternScale": [1, "x"] }""", "bad.mat.json")]
    public void A_bad_pattern_is_refused_with_the_reason(string json, string reason)
    {
        _f.WriteContent("Materials/bad.mat.json", json);
        Assert.Null(Resources.Load<Material>("Materials/bad"));
        Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("bad.mat.json") && l.Text.Contains(reason));
    }

    [Fact]
    public void Pipeline_settings_load_clamped_and_the_current_one_sets_the_render_scale()
    {
        _f.WriteContent("Pipelines/Low.pipeline.json", """{ "shadowResolution": 20000, "antiAliasing": 0, "renderScale": 0.5 }""");
        var low = Resources.Load<RenderPipelineSettings>("Pipelines/Low")!;
        // 20000 is cut to the upper limit of 8192 and 0 is raised to 1, while 0.5 is in range and
        // stays.
        Assert.Equal((8192, 1, 0.5f), (low.ShadowResolution, low.AntiAliasing, low.RenderScale));
        // Current is shared by the whole process, so it is put back in the finally block even when
        // an assertion fails.
        var before = RenderPipelineSettings.Current;
        try
        {
            Screen.Width = 540;
            Screen.Height = 960;
            Screen.SetResolution(0, 0);
            RenderPipelineSettings.Current = low;
            // Half of 540 × 960. Setting RenderScale afterwards changes the result without
            // assigning Current again, so the size is worked out from the live settings object at
            // each call.
            Assert.Equal((270, 480), Screen.RenderTargetSize());
            low.RenderScale = 1f;
            Assert.Equal((540, 960), Screen.RenderTargetSize());
        }
        finally
        {
            RenderPipelineSettings.Current = before;
        }
    }
}
