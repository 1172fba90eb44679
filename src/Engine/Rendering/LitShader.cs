using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The engine's surface shader: one directional light with an optional shadow map, hemisphere
/// ambient light, a soft specular highlight and linear distance fog; unlit materials skip the
/// lighting. Matrices are built in the game's row-vector convention and sent transposed.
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
        out vec4 finalColor;

        float shadowFactor(vec3 n, vec3 l)
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.002 * (1.0 - dot(n, l)), 0.0005);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowParams.z).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return lit / 9.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = normalize(-lightDir);
                float ndl = max(dot(n, l), 0.0);
                float sh = shadowParams.x > 0.5 && receiveShadow > 0.5 ? shadowFactor(n, l) : 1.0;
                sh = mix(1.0, sh, shadowParams.y);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = ndl > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) * specular : 0.0;
                color = base.rgb * (ambient + lightColor * ndl * sh) + lightColor * spec * sh + emission;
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
