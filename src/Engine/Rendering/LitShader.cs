using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The engine's surface shader: one directional light with an optional shadow map (filtered over
/// nine taps), hemisphere ambient light, a specular highlight with a rim of sky light, linear
/// distance fog, and the procedural surface patterns of <see cref="MaterialPattern"/>; unlit
/// materials skip the lighting. Compiled per variant (pattern, texture or none, shadow received
/// or not, lit or unlit) when a material first needs it. Matrices are built in the game's
/// row-vector convention and sent transposed.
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

    // After the version line and the variant's defines (PATTERN, TEXTURED, SHADOWED, LIT).
    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float specular;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, end, on
        uniform vec2 shadowParams;   // strength, texel size
        uniform vec4 color2;
        uniform vec4 color3;
        uniform vec2 patternScale;   // world units per texture u, v
        uniform vec4 marks;          // road: start, goal (world units along), on
        uniform float time;
        out vec4 finalColor;

        #if SHADOWED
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
                    float d = texture(shadowMap, p.xy + vec2(x, y) * 1.5 * shadowParams.y).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return lit / 9.0;
        }
        #endif

        #if PATTERN == 1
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
        #endif

        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            // The white texture: its sample is exactly 1.
            vec4 base = colDiffuse;
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float specAmount = specular;
            float shininess = 40.0;
        #if PATTERN == 1
            vec2 w = fragTexCoord * patternScale;
            // The slab: its top patterned, its sides in the side colour.
            base.rgb = n.y > 0.5 ? roadTop(base.rgb, w.x, w.y) : color3.rgb * mix(0.78, 1.0, clamp(n.y + 1.0, 0.0, 1.0));
            if (n.y <= 0.5) base.rgb = mix(base.rgb, color2.rgb, 0.2);
        #elif PATTERN == 2
            vec2 w = fragTexCoord * patternScale;
            base.rgb = mix(base.rgb, color2.rgb, 1.0 - step(0.5, fract(w.y / 4.0)));
        #elif PATTERN == 3
            {
                vec2 q = fragPosition.xz;
                float r1 = sin(q.x * 0.11 + time * 0.7) * sin(q.y * 0.09 - time * 0.5);
                float r2 = sin((q.x + q.y) * 0.23 + time * 1.1) * sin((q.x - q.y) * 0.19 - time * 0.8);
                float ripple = r1 * 0.6 + r2 * 0.4;
                base.rgb = mix(base.rgb, color2.rgb, smoothstep(0.35, 0.9, ripple) * 0.55);
                n = normalize(n + vec3(cos(q.x * 0.23 + time) * 0.06, 0.0, cos(q.y * 0.21 - time) * 0.06));
                shininess = 90.0;
            }
        #endif
            vec3 color;
        #if LIT
            {
                vec3 l = normalize(-lightDir);
                float ndl = max(dot(n, l), 0.0);
            #if SHADOWED
                float sh = mix(1.0, shadowFactor(n, l), shadowParams.x);
            #else
                float sh = 1.0;
            #endif
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specAmount : 0.0;
                // A rim of sky light on the silhouette: glossy things read round.
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * specAmount * 0.6;
                color = base.rgb * (ambient + lightColor * ndl * sh) + lightColor * spec * sh + ambientSky * rim + emission;
            #if PATTERN == 3
                color = mix(color, fogColor, pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.6);
            #endif
            }
        #else
            color = base.rgb + emission;
        #endif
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

    // One program per variant: software GL runs both sides of every branch for every pixel, so
    // each variant holds only the code its materials use (pattern, texture, shadow, lighting).
    private const int VariantCount = 4 * 2 * 2 * 2;

    /// <summary>One compiled variant and its uniform locations.</summary>
    private sealed class Program
    {
        public required Shader Shader;
        public int Mvp, Model, Normal, LightVp, Tex0, ShadowMap, ColDiffuse, Emission, Specular;
        public int LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogParams, ShadowParams, NormalOffset;
        public int Color2, Color3, PatternScale, Marks, Time;
        /// <summary>The pass whose shared values it holds.</summary>
        public int Pass;
        public int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    private readonly Program?[] _variants = new Program?[VariantCount];
    private readonly Shader _depth;
    private readonly int _depthMvp;
    private readonly bool[] _prepared = new bool[VariantCount];
    // One triangle, which the zero matrix puts outside the picture.
    private GpuMesh? _offscreen;

    // The pass's shared values, set on each variant the first time it draws in the pass.
    private FrameLighting _lighting;
    private Vector3 _viewPos;
    private Matrix4x4 _lightViewProj;
    private bool _shadowed;
    private int _pass;
    private Program? _bound;

    public LitShader()
    {
        _depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        _depthMvp = Raylib.GetShaderLocation(_depth, "mvp");
    }

    /// <summary>How many variants have been compiled.</summary>
    public int CompiledVariants { get; private set; }

    private static int VariantOf(MaterialPattern pattern, bool textured, bool shadowed, bool lit) =>
        Math.Clamp((int)pattern, 0, 3) | (textured ? 4 : 0) | (shadowed ? 8 : 0) | (lit ? 16 : 0);

    private Program Variant(int v)
    {
        var p = _variants[v];
        if (p is not null) return p;
        var header = $"#version 330\n#define PATTERN {v & 3}\n#define TEXTURED {(v >> 2) & 1}\n#define SHADOWED {(v >> 3) & 1}\n#define LIT {(v >> 4) & 1}\n";
        var shader = Raylib.LoadShaderFromMemory(VertexSource, header + FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) Log.Error($"lit shader variant {v} failed to compile; drawing with raylib's default shader");
        p = new Program { Shader = shader, Pass = -1 };
        p.Mvp = p.Loc("mvp"); p.Model = p.Loc("matModel"); p.Normal = p.Loc("matNormal"); p.LightVp = p.Loc("lightVP");
        p.Tex0 = p.Loc("texture0"); p.ShadowMap = p.Loc("shadowMap"); p.ColDiffuse = p.Loc("colDiffuse"); p.Emission = p.Loc("emission");
        p.Specular = p.Loc("specular"); p.LightDir = p.Loc("lightDir"); p.LightColor = p.Loc("lightColor");
        p.AmbientSky = p.Loc("ambientSky"); p.AmbientGround = p.Loc("ambientGround"); p.ViewPos = p.Loc("viewPos");
        p.FogColor = p.Loc("fogColor"); p.FogParams = p.Loc("fogParams"); p.ShadowParams = p.Loc("shadowParams");
        p.NormalOffset = p.Loc("shadowNormalOffset");
        p.Color2 = p.Loc("color2"); p.Color3 = p.Loc("color3");
        p.PatternScale = p.Loc("patternScale"); p.Marks = p.Loc("marks"); p.Time = p.Loc("time");
        _variants[v] = p;
        CompiledVariants++;
        return p;
    }

    /// <summary>Starts a pass of the lit shader with what is the same for every object in it.</summary>
    public void Begin(in FrameLighting l, Vector3 viewPos, Matrix4x4 lightViewProj, uint shadowTexture)
    {
        _lighting = l;
        _viewPos = viewPos;
        _lightViewProj = lightViewProj;
        _shadowed = shadowTexture != 0;
        _pass++;
        _bound = null;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowTexture != 0 ? shadowTexture : GpuResources.WhiteTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private Program Bind(int v)
    {
        var p = Variant(v);
        if (!ReferenceEquals(p, _bound))
        {
            Rlgl.EnableShader(p.Shader.Id);
            _bound = p;
        }
        if (p.Pass == _pass) return p;
        p.Pass = _pass;
        ref readonly var l = ref _lighting;
        SetInt(p.Tex0, 0);
        SetInt(p.ShadowMap, 1);
        SetVec3(p.LightDir, l.Direction);
        SetVec3(p.LightColor, l.Color);
        SetVec3(p.AmbientSky, l.AmbientSky);
        SetVec3(p.AmbientGround, l.AmbientGround);
        SetVec3(p.ViewPos, _viewPos);
        SetVec3(p.FogColor, l.FogColor);
        SetVec3(p.FogParams, new Vector3(l.FogStart, l.FogEnd, l.Fog ? 1f : 0f));
        SetVec2(p.ShadowParams, new Vector2(l.ShadowStrength, l.ShadowTexel));
        SetMatrix(p.LightVp, _lightViewProj);
        SetFloat(p.NormalOffset, l.ShadowNormalOffset);
        SetFloat(p.Time, l.Time);
        return p;
    }

    private int VariantFor(Material material, uint texture, bool receiveShadows) =>
        VariantOf(material.Pattern, texture != GpuResources.WhiteTexture, _shadowed && receiveShadows, material.Lit);

    /// <summary>Draws one mesh with a material; <paramref name="model"/> and <paramref name="viewProj"/> in row-vector convention.</summary>
    /// <returns>Triangles drawn (chunks outside the frustum are skipped).</returns>
    public int Draw(GpuMesh mesh, Material material, uint texture, in Matrix4x4 model, in Matrix4x4 viewProj, in Frustum frustum, bool receiveShadows)
    {
        var p = Bind(VariantFor(material, texture, receiveShadows));
        SetMatrix(p.Mvp, model * viewProj);
        SetMatrix(p.Model, model);
        Matrix4x4.Invert(model, out var inv);
        SetMatrix(p.Normal, Matrix4x4.Transpose(inv));
        var c = material.Color;
        SetVec4(p.ColDiffuse, new Vector4(c.R, c.G, c.B, c.A));
        var e = material.Emission;
        SetVec3(p.Emission, new Vector3(e.R, e.G, e.B));
        SetFloat(p.Specular, material.Specular);
        if (material.Pattern != MaterialPattern.None)
        {
            var c2 = material.Color2;
            var c3 = material.Color3;
            SetVec4(p.Color2, new Vector4(c2.R, c2.G, c2.B, c2.A));
            SetVec4(p.Color3, new Vector4(c3.R, c3.G, c3.B, c3.A));
            SetVec2(p.PatternScale, material.PatternScale);
            SetVec4(p.Marks, material.Marks);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        return mesh.Draw(frustum, model);
    }

    /// <summary>
    /// Makes ready the variant that <see cref="Draw"/> would use for this material, in both the
    /// opaque and the translucent state, with a triangle that lands outside the picture: software
    /// GL compiles a program at its first draw in each state (tens of ms), which would otherwise
    /// stall the frame where such a material first comes into view. Returns false when it was
    /// ready already. Call inside a pass (after <see cref="Begin"/>) whose depth writes are on.
    /// </summary>
    public bool Prepare(Material material, uint texture, bool receiveShadows)
    {
        int v = VariantFor(material, texture, receiveShadows);
        if (_prepared[v]) return false;
        _prepared[v] = true;
        var p = Bind(v);
        SetMatrix(p.Mvp, default);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        _offscreen ??= GpuMesh.Upload(new Mesh("Offscreen") { Vertices = new Vector3[3], Triangles = [0, 1, 2] });
        _offscreen.Draw(default, Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        _offscreen.Draw(default, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        return true;
    }

    public void End()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bound = null;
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
        foreach (var p in _variants)
            if (p is not null) Raylib.UnloadShader(p.Shader);
        _offscreen?.Dispose();
        Raylib.UnloadShader(_depth);
    }
}
