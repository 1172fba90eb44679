using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Paints the sky behind the scene: one screen-covering quad whose pixels turn back into view
/// directions through the inverse view-projection, coloured from the zenith colour overhead to the
/// horizon colour at eye level (and below it, where the fog colour takes over), with a soft glow
/// toward the sun. The quad lies on the far plane and is drawn after the opaque scene, depth-tested
/// without writing depth, so it shades only the pixels nothing covers: on software GL a full-screen
/// pass of it costs about 2 ms at 540 × 960, and the road covers much of the view. Lives while the window's GL context does; main thread only.
/// </summary>
internal sealed unsafe class SkyShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 ndc;
        uniform mat4 invViewProj;
        uniform vec3 viewPos;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 below;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 d = normalize(far.xyz / far.w - viewPos);
            float up = d.y;
            vec3 c = up > 0.0 ? mix(horizon, zenith, pow(smoothstep(0.0, 0.55, up), 0.8)) : mix(horizon, below, smoothstep(0.0, -0.08, up));
            float sun = max(dot(d, -sunDir), 0.0);
            c += sunColor * (pow(sun, 48.0) * 0.6 + pow(sun, 6.0) * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;

    private const int RlQuads = 7;

    private readonly Shader _shader;
    private readonly int _inv, _viewPos, _zenith, _horizon, _below, _sunDir, _sunColor;

    public SkyShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("sky shader failed to compile; the sky is the camera's background colour");
        _inv = Raylib.GetShaderLocation(_shader, "invViewProj");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _zenith = Raylib.GetShaderLocation(_shader, "zenith");
        _horizon = Raylib.GetShaderLocation(_shader, "horizon");
        _below = Raylib.GetShaderLocation(_shader, "below");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
    }

    /// <summary>Draws the sky for a camera behind what is drawn already: call it after the opaque scene, before anything translucent.</summary>
    public void Draw(Camera cam, Vector3 sunDirection, Vector3 sunColor)
    {
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) return;
        var viewProj = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        if (!Matrix4x4.Invert(viewProj, out var inv)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        // The batch binds the program only when it draws: bind it now so the uniforms land on it.
        Rlgl.EnableShader(_shader.Id);
        var invT = Matrix4x4.Transpose(inv);
        Rlgl.SetUniformMatrix(_inv, invT);
        SetVec3(_viewPos, cam.Transform.Position);
        SetVec3(_zenith, Rgb(RenderSettings.SkyZenithColor));
        SetVec3(_horizon, Rgb(RenderSettings.SkyHorizonColor));
        SetVec3(_below, Rgb(RenderSettings.FogColor));
        SetVec3(_sunDir, sunDirection);
        SetVec3(_sunColor, sunColor);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // z = 1 is the far plane: the cleared depth, which the depth test (less or equal) lets through.
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        if (!GpuResources.ContextAlive) return;
        Raylib.UnloadShader(_shader);
    }
}
