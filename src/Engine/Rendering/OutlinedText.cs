using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Draws outlined text in one pass: each glyph once, its quad as for plain text, from
/// <see cref="FontAtlas.EnsureOutlineTexture"/>, with a shader that lays the glyph (in the vertex
/// colour) over its outline (the colour given to <see cref="Begin"/>) as the eight moved copies
/// under it used to. On software GL the copies cost eight more passes over every pixel of the
/// text. Between <see cref="Begin"/> and <see cref="End"/> the quads go into raylib's batch as
/// usual. Main thread only, while the window's GL context lives.
/// </summary>
internal static class OutlinedText
{
    /// <summary>Which of the sheet's two outline widths.</summary>
    public enum Width { Ui, Label }

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform vec2 outlineChannel;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float fill = t.r * fragColor.a;
            // Eight copies of alpha a whose coverages here sum to c leave 1 - (1 - a)^c when each
            // covers fully or not at all, a c where one covers in part.
            float copies = dot(t.gb, outlineChannel) * 8.0;
            float oa = outlineColor.a;
            float line = 1.0 - (1.0 - oa * min(copies, 1.0)) * exp2(max(copies - 1.0, 0.0) * log2(max(1.0 - oa, 1e-6)));
            float a = fill + line * (1.0 - fill);
            vec3 rgb = (fragColor.rgb * fill + outlineColor.rgb * line * (1.0 - fill)) / max(a, 1e-6);
            finalColor = vec4(rgb, a);
        }
        """;

    private static Shader s_shader;
    private static int s_generation = -1;
    private static int s_colorLoc, s_channelLoc;

    /// <summary>
    /// Starts drawing glyphs outlined in <paramref name="outline"/>: flushes what is queued and
    /// returns the outlined sheet to draw the glyphs' quads from. False (nothing changed) without a window or a sheet.
    /// </summary>
    public static bool Begin(FontAtlas atlas, Color outline, Width width, out Texture2D texture)
    {
        texture = default;
        if (!GpuResources.ContextAlive) return false;
        // Compiled at the first outlined text (while starting up), before its sheet is there.
        if (s_generation != GpuResources.Generation || s_shader.Id == 0)
        {
            s_shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            s_colorLoc = Raylib.GetShaderLocation(s_shader, "outlineColor");
            s_channelLoc = Raylib.GetShaderLocation(s_shader, "outlineChannel");
            s_generation = GpuResources.Generation;
        }
        texture = atlas.EnsureOutlineTexture();
        if (texture.Id == 0) return false;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(s_shader);
        var c = new System.Numerics.Vector4(outline.R, outline.G, outline.B, outline.A);
        var ch = width == Width.Ui ? new System.Numerics.Vector2(1f, 0f) : new System.Numerics.Vector2(0f, 1f);
        // Sets them on the program itself; raylib binds it again when it draws the batch.
        Raylib.SetShaderValue(s_shader, s_colorLoc, c, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s_shader, s_channelLoc, ch, ShaderUniformDataType.Vec2);
        return true;
    }

    /// <summary>Draws the queued glyphs and goes back to raylib's shader.</summary>
    public static void End() => Raylib.EndShaderMode();
}
