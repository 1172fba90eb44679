using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The engine's surface shader: one directional light with an optional shadow map (filtered over
/// nine taps), hemisphere ambient light, a specular highlight with a rim of sky light, linear
/// distance fog, and the procedural surface patterns of <see cref="MaterialPattern"/>; unlit
/// materials skip the lighting. Matrices are built in the game's row-vector convention and sent transposed.
/// Lives while the window's GL context does; main thread only.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragShadowPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            // Look the shadow up a little off the surface: keeps lit faces free of acne.
            fragShadowPos = lightVP * vec4(world.xyz + fragNormal * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float lit;
        uniform float specular;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, end, on
        uniform vec3 shadowParams;   // on, strength, texel size
        uniform float receiveShadow;
        uniform float pattern;       // 0 none, 1 road, 2 kerb, 3 water
        uniform vec4 color2;
        uniform vec4 color3;
        uniform vec2 patternScale;   // world units per texture u, v
        uniform vec4 marks;          // road: start, goal (world units along), on
        uniform float time;
        out vec4 finalColor;

        float shadowFactor(vec3 n, vec3 l)
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.002 * (1.0 - dot(n, l)), 0.0005);
            // 3 x 3 taps 1.5 texels apart: a soft edge about four texels wide.
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * 1.5 * shadowParams.z).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return lit / 9.0;
        }

        // 1 inside a band of a repeating pattern, 0 outside, with an edge one pixel wide.
        float band(float x, float period, float width)
        {
            float f = fract(x / period);
            float w = max(fwidth(x / period), 1e-4);
            return smoothstep(0.0, w, f) * (1.0 - smoothstep(width - w, width, f));
        }

        vec3 roadTop(vec3 base, float x, float s)
        {
            // Soft tiles: the surface reads as moving past even where nothing else is near.
            float tile = mod(floor(s / 4.0) + floor(x / 3.25 + 100.0), 2.0);
            vec3 c = mix(base, base * 0.93, tile);
            // Chevrons that point along the road: direction and speed at a glance.
            c = mix(c, color2.rgb, 0.3 * band(s - abs(x) * 0.6, 9.0, 0.12));
            if (marks.z > 0.5)
            {
                // The start line: a chequered band across the road just ahead of the ball.
                float ds = s - marks.x;
                if (ds > 1.6 && ds < 3.6)
                {
                    float chk = mod(floor(ds / 1.0) + floor(x / 1.0 + 100.0), 2.0);
                    c = mix(vec3(1.0), vec3(0.16, 0.16, 0.22), chk);
                }
                // The approach to the goal: bold golden arrows.
                float dg = marks.y - s;
                if (dg > 1.0 && dg < 32.0)
                    c = mix(c, vec3(1.0, 0.8, 0.2), 0.85 * band(s - abs(x) * 0.8, 6.0, 0.2) * smoothstep(32.0, 26.0, dg));
            }
            return c;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float specAmount = specular;
            float shininess = 40.0;
            vec2 w = fragTexCoord * patternScale;
            if (pattern > 0.5 && pattern < 1.5)
            {
                // The slab: its top patterned, its sides in the side colour.
                base.rgb = n.y > 0.5 ? roadTop(base.rgb, w.x, w.y) : color3.rgb * mix(0.78, 1.0, clamp(n.y + 1.0, 0.0, 1.0));
                if (n.y <= 0.5) base.rgb = mix(base.rgb, color2.rgb, 0.2);
            }
            else if (pattern > 1.5 && pattern < 2.5)
            {
                base.rgb = mix(base.rgb, color2.rgb, 1.0 - step(0.5, fract(w.y / 4.0)));
            }
            else if (pattern > 2.5)
            {
                vec2 q = fragPosition.xz;
                float r1 = sin(q.x * 0.11 + time * 0.7) * sin(q.y * 0.09 - time * 0.5);
                float r2 = sin((q.x + q.y) * 0.23 + time * 1.1) * sin((q.x - q.y) * 0.19 - time * 0.8);
                float ripple = r1 * 0.6 + r2 * 0.4;
                base.rgb = mix(base.rgb, color2.rgb, smoothstep(0.35, 0.9, ripple) * 0.55);
                n = normalize(n + vec3(cos(q.x * 0.23 + time) * 0.06, 0.0, cos(q.y * 0.21 - time) * 0.06));
                shininess = 90.0;
            }
            vec3 color;
            if (lit > 0.5)
            {
                vec3 l = normalize(-lightDir);
                float ndl = max(dot(n, l), 0.0);
                float sh = shadowParams.x > 0.5 && receiveShadow > 0.5 ? shadowFactor(n, l) : 1.0;
                sh = mix(1.0, sh, shadowParams.y);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specAmount : 0.0;
                // A rim of sky light on the silhouette: glossy things read round.
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * specAmount * 0.6;
                color = base.rgb * (ambient + lightColor * ndl * sh) + lightColor * spec * sh + ambientSky * rim + emission;
                if (pattern > 2.5) color = mix(color, fogColor, pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.6);
            }
            else
            {
                color = base.rgb + emission;
            }
            if (fogParams.z > 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    private const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly Shader _shader;
    private readonly Shader _depth;
    private readonly int _mvp, _model, _normal, _lightVp, _tex0, _shadowMap, _colDiffuse, _emission, _lit, _specular;
    private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _viewPos, _fogColor, _fogParams, _shadowParams;
    private readonly int _depthMvp, _normalOffset, _receive;
    private readonly int _pattern, _color2, _color3, _patternScale, _marks, _time;

    public LitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("lit shader failed to compile; drawing with raylib's default shader");
        _mvp = Loc("mvp"); _model = Loc("matModel"); _normal = Loc("matNormal"); _lightVp = Loc("lightVP");
        _tex0 = Loc("texture0"); _shadowMap = Loc("shadowMap"); _colDiffuse = Loc("colDiffuse"); _emission = Loc("emission");
        _lit = Loc("lit"); _specular = Loc("specular"); _lightDir = Loc("lightDir"); _lightColor = Loc("lightColor");
        _ambientSky = Loc("ambientSky"); _ambientGround = Loc("ambientGround"); _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor"); _fogParams = Loc("fogParams"); _shadowParams = Loc("shadowParams");
        _normalOffset = Loc("shadowNormalOffset");
        _receive = Loc("receiveShadow");
        _pattern = Loc("pattern"); _color2 = Loc("color2"); _color3 = Loc("color3");
        _patternScale = Loc("patternScale"); _marks = Loc("marks"); _time = Loc("time");
        _depthMvp = Raylib.GetShaderLocation(_depth, "mvp");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    /// <summary>Enables the lit shader and sets what is the same for every object of the pass.</summary>
    public void Begin(in FrameLighting l, Vector3 viewPos, Matrix4x4 lightViewProj, uint shadowTexture)
    {
        Rlgl.EnableShader(_shader.Id);
        SetInt(_tex0, 0);
        SetInt(_shadowMap, 1);
        SetVec3(_lightDir, l.Direction);
        SetVec3(_lightColor, l.Color);
        SetVec3(_ambientSky, l.AmbientSky);
        SetVec3(_ambientGround, l.AmbientGround);
        SetVec3(_viewPos, viewPos);
        SetVec3(_fogColor, l.FogColor);
        SetVec3(_fogParams, new Vector3(l.FogStart, l.FogEnd, l.Fog ? 1f : 0f));
        SetVec3(_shadowParams, new Vector3(shadowTexture != 0 ? 1f : 0f, l.ShadowStrength, l.ShadowTexel));
        SetMatrix(_lightVp, lightViewProj);
        SetFloat(_normalOffset, l.ShadowNormalOffset);
        SetFloat(_time, l.Time);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowTexture != 0 ? shadowTexture : GpuResources.WhiteTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws one mesh with a material; <paramref name="model"/> and <paramref name="viewProj"/> in row-vector convention.</summary>
    /// <returns>Triangles drawn (chunks outside the frustum are skipped).</returns>
    public int Draw(GpuMesh mesh, Material material, uint texture, in Matrix4x4 model, in Matrix4x4 viewProj, in Frustum frustum, bool receiveShadows)
    {
        SetFloat(_receive, receiveShadows ? 1f : 0f);
        SetMatrix(_mvp, model * viewProj);
        SetMatrix(_model, model);
        Matrix4x4.Invert(model, out var inv);
        SetMatrix(_normal, Matrix4x4.Transpose(inv));
        var c = material.Color;
        SetVec4(_colDiffuse, new Vector4(c.R, c.G, c.B, c.A));
        var e = material.Emission;
        SetVec3(_emission, new Vector3(e.R, e.G, e.B));
        SetFloat(_lit, material.Lit ? 1f : 0f);
        SetFloat(_specular, material.Specular);
        SetFloat(_pattern, (float)material.Pattern);
        if (material.Pattern != MaterialPattern.None)
        {
            var c2 = material.Color2;
            var c3 = material.Color3;
            SetVec4(_color2, new Vector4(c2.R, c2.G, c2.B, c2.A));
            SetVec4(_color3, new Vector4(c3.R, c3.G, c3.B, c3.A));
            SetVec2(_patternScale, material.PatternScale);
            SetVec4(_marks, material.Marks);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        return mesh.Draw(frustum, model);
    }

    public void End()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void BeginDepth() => Rlgl.EnableShader(_depth.Id);

    public void DrawDepth(GpuMesh mesh, in Matrix4x4 model, in Matrix4x4 viewProj, in Frustum frustum)
    {
        SetMatrix(_depthMvp, model * viewProj);
        mesh.Draw(frustum, model);
    }

    private static void SetMatrix(int loc, Matrix4x4 rowVector)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    }

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec2(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    private static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void SetFloat(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetInt(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void Dispose()
    {
        if (!GpuResources.ContextAlive) return;
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_depth);
    }
}
