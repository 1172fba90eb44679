using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The engine's surface shader: one directional light with an optional shadow map (filtered over
/// nine taps), hemisphere ambient light, a specular highlight with a rim of sky light, linear
/// distance fog, and the procedural surface patterns of <see cref="MaterialPattern"/>; unlit
/// materials skip the lighting. Draws each material with its variant (<see cref="LitShaderVariants"/>:
/// pattern, texture or none, shadow received or not, lit or unlit), compiled from
/// <see cref="LitShaderSource"/> when a material first needs it. Matrices are built in the game's
/// row-vector convention and sent transposed.
/// Lives while the window's GL context does; main thread only.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly LitShaderVariants _variants = new();
    private readonly Shader _depth;
    private readonly int _depthMvp;
    // One triangle, which the zero matrix puts outside the picture.
    private GpuMesh? _offscreen;

    // The pass's shared values, set on each variant the first time it draws in the pass.
    private FrameLighting _lighting;
    private Vector3 _viewPos;
    private Matrix4x4 _lightViewProj;
    private bool _shadowed;
    private int _pass;
    private LitShaderVariants.Program? _bound;

    public LitShader()
    {
        _depth = Raylib.LoadShaderFromMemory(LitShaderSource.DepthVertexSource, LitShaderSource.DepthFragmentSource);
        _depthMvp = Raylib.GetShaderLocation(_depth, "mvp");
    }

    /// <summary>How many variants have been compiled.</summary>
    public int CompiledVariants => _variants.Compiled;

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

    private LitShaderVariants.Program Bind(int v)
    {
        var p = _variants.Get(v);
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
        LitShaderVariants.Of(material.Pattern, texture != GpuResources.WhiteTexture, _shadowed && receiveShadows, material.Lit);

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
        if (!_variants.MarkPrepared(v)) return false;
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
        _variants.Dispose();
        _offscreen?.Dispose();
        Raylib.UnloadShader(_depth);
    }
}
