using System.Numerics;
using Doubleroll.Engine.Rendering.Passes;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Draws the frame of every enabled camera (in depth order) at
/// <see cref="Screen.RenderTargetSize"/> pixels: straight into the window's framebuffer when that
/// is its size, else into one render target scaled over the window; then the UI over the window.
/// Per frame the loaded scenes are walked once (<see cref="FrameLists"/>: mesh renderers, sprite
/// renderers, particle effects, the light) and the passes run in order over those lists, each
/// with its own state and counts: the light's shadow map (<see cref="ShadowPass"/>, with a shadow
/// resolution above 0 in the current <see cref="RenderPipelineSettings"/>), then per camera the
/// opaque meshes (<see cref="OpaquePass"/>, frustum-culled, the background ones last), the sky
/// behind them (<see cref="SkyPass"/>, first camera), sprites, labels and particles
/// (<see cref="BillboardPass"/>) and the translucent meshes far to near
/// (<see cref="TranslucentPass"/>); last the canvases (<see cref="UiPass"/>).
/// Life cycle (main thread): <see cref="Initialize"/> after the window opens,
/// <see cref="RenderFrame"/> each frame between BeginDrawing and EndDrawing, <see cref="Shutdown"/> before it closes.
/// Allocation-free in steady state.
/// </summary>
public static class SceneRenderer
{
    // One engine context's drawing state: what the frame collected, the passes, the shader and
    // the render target. A window's GL objects only live on its thread, which is the main thread
    // of the context that opened it.
    private sealed class State
    {
        public readonly List<Camera> Cameras = new();
        public readonly FrameLists Lists = new();
        public readonly ShadowPass Shadow = new();
        public readonly OpaquePass Opaque = new();
        public readonly TranslucentPass Translucent = new();
        public readonly UiPass Ui = new();
        public SkyPass? Sky;
        public BillboardPass? Billboards;
        public LitShader? Shader;
        public RenderTexture2D Target;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Renderers drawn in the last frame (all cameras).</summary>
    public static int DrawnRenderers => S.Opaque.DrawnRenderers + S.Translucent.DrawnRenderers;

    /// <summary>Renderers skipped by culling in the last frame (all cameras).</summary>
    public static int CulledRenderers => S.Opaque.CulledRenderers;

    /// <summary>Triangles drawn by the cameras in the last frame (shadow pass not counted).</summary>
    public static int DrawnTriangles => S.Opaque.DrawnTriangles + S.Translucent.DrawnTriangles;

    /// <summary>What the other passes drew in the last frame: shadow casters, sprites and labels, particle effects, canvases, and whether the sky was drawn.</summary>
    internal static (int ShadowCasters, int Sprites, int ParticleEffects, int Canvases, bool Sky) PassCounts
    {
        get
        {
            var st = S;
            return (st.Shadow.Casters, st.Billboards?.Sprites ?? 0, st.Billboards?.ParticleEffects ?? 0, st.Ui.Canvases, st.Sky?.Drawn ?? false);
        }
    }

    /// <summary>Loads the shaders and helper textures; the window must be open.</summary>
    public static void Initialize()
    {
        var st = S;
        if (st.Shader is not null) return;
        GpuResources.ContextCreated();
        st.Shader = new LitShader();
        st.Sky = new SkyPass();
        st.Billboards = new BillboardPass();
    }

    /// <summary>Releases every GPU resource of the drawing layer (meshes, textures, targets, shaders).</summary>
    public static void Shutdown()
    {
        var st = S;
        if (st.Shader is null) return;
        if (st.Target.Id != 0) Raylib.UnloadRenderTexture(st.Target);
        st.Target = default;
        st.Shadow.Release();
        st.Billboards?.Release();
        st.Billboards = null;
        FontAtlas.Shared.ReleaseTexture();
        st.Shader.Dispose();
        st.Shader = null;
        st.Sky?.Dispose();
        st.Sky = null;
        GpuResources.ReleaseAll();
        st.Lists.Clear();
        st.Cameras.Clear();
    }

    /// <summary>
    /// Draws the frame over the whole window: the shadow map first, then the scene, straight into
    /// the window's framebuffer when the 3D target is the framebuffer's size, else into the render
    /// target, which is then scaled over the window; then the UI. Without a camera the 3D picture
    /// is black. Call between BeginDrawing and EndDrawing, before the overlays.
    /// </summary>
    /// <param name="windowWidth">Window width in screen coordinates (what the scaled target and the UI cover).</param>
    /// <param name="windowHeight">Window height in screen coordinates.</param>
    /// <param name="loadsAhead">
    /// How many textures, and how many shader variants, that the scene's renderers and sprites
    /// use, in view or not, may be made ready ahead of being seen in this frame (reading a texture
    /// costs 4–10 ms on software GL, a variant's first draws 10–30 ms: a number sprite first seen
    /// as the goal comes into view would stall that frame). The host lets the start-up frames
    /// take them all and each later frame one of each; what is in view is made ready when it is
    /// drawn in any case.
    /// </param>
    public static void RenderFrame(int windowWidth, int windowHeight, int loadsAhead = 1)
    {
        var st = S;
        if (st.Shader is null) throw new InvalidOperationException("SceneRenderer.Initialize has not run");
        var (w, h) = Screen.RenderTargetSize();
        // A target of the framebuffer's own size would only be copied over it: a full-screen
        // pass (and the clear under it) that costs 1.5 ms a frame on software GL.
        bool direct = w == Raylib.GetRenderWidth() && h == Raylib.GetRenderHeight();
        if (!direct) EnsureTarget(st, w, h);
        st.Lists.Collect();
        if (loadsAhead > 0) st.Lists.PrepareTextures(loadsAhead);
        Camera.GetAllCameras(st.Cameras);
        st.Opaque.BeginFrame();
        st.Translucent.BeginFrame();
        st.Billboards!.BeginFrame();
        st.Sky!.BeginFrame();
        var lighting = FrameLighting.Gather(st.Lists.Light);

        var pipeline = RenderPipelineSettings.Current;
        if (st.Cameras.Count > 0 && lighting.CastShadows && RenderSettings.Shadows && pipeline.ShadowResolution > 0)
        {
            st.Shadow.Run(st.Lists, st.Shader, st.Cameras[0], lighting.Direction, pipeline.ShadowResolution);
            lighting.ShadowTexel = 1f / st.Shadow.Size;
            lighting.ShadowNormalOffset = 2f * RenderSettings.ShadowDistance / st.Shadow.Size;
        }
        else
        {
            st.Shadow.Skip();
        }

        if (direct)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, w, h);
        }
        else
        {
            Raylib.BeginTextureMode(st.Target);
        }
        Raylib.ClearBackground(st.Cameras.Count > 0 ? UI.UiRenderer.ToRaylib(st.Cameras[0].BackgroundColor with { A = 1f }) : Raylib_cs.Color.Black);
        for (int i = 0; i < st.Cameras.Count; i++) DrawCamera(st, st.Cameras[i], lighting, i == 0 && RenderSettings.Sky, i == 0 ? loadsAhead : 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        if (direct)
        {
            // Back to the 2D state BeginDrawing left for the overlays (framebuffer pixels).
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, w, h, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        else
        {
            Raylib.EndTextureMode();
            Present(st, windowWidth, windowHeight);
        }
        st.Ui.Run(windowWidth, windowHeight);
    }

    /// <summary>Shader variants compiled since <see cref="Initialize"/>.</summary>
    internal static int ShaderVariantsCompiled => S.Shader?.CompiledVariants ?? 0;

    // One camera's passes over the frame's lists: opaque, sky, billboards, translucent.
    private static void DrawCamera(State st, Camera cam, in FrameLighting lighting, bool sky, int variantsAhead)
    {
        var view = new CameraView(cam);
        Rlgl.DrawRenderBatchActive();
        view.LoadMatrices();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var shader = st.Shader!;
        st.Translucent.BeginCamera();
        st.Opaque.Run(st.Lists, shader, view, lighting, st.Shadow, st.Translucent, variantsAhead);
        if (sky) st.Sky!.Run(view, lighting);
        st.Billboards!.Run(st.Lists, view);
        st.Translucent.Run(st.Lists, shader, view, lighting, st.Shadow);
    }

    /// <summary>Draws the scene target stretched over the window.</summary>
    private static void Present(State st, int windowWidth, int windowHeight)
    {
        var tex = st.Target.Texture;
        // Translucent draws leave alpha below 1 in the target; it is opaque all the same.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void EnsureTarget(State st, int w, int h)
    {
        if (st.Target.Id != 0 && st.Target.Texture.Width == w && st.Target.Texture.Height == h) return;
        if (st.Target.Id != 0) Raylib.UnloadRenderTexture(st.Target);
        st.Target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(st.Target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Left-handed orthographic projection for OpenGL depth (−1…1), row-vector convention.</summary>
    internal static Matrix4x4 Orthographic(float l, float r, float b, float t, float n, float f) => new(
        2f / (r - l), 0, 0, 0,
        0, 2f / (t - b), 0, 0,
        0, 0, 2f / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);
}
